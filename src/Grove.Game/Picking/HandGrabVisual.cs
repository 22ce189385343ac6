using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The glove on the interface while a tree is ready to pick: it is the pointer then, an open white
/// hand whose fingertip follows the pointer all the time, turning into a yellow grabbing hand while a
/// fruit is held; the system arrow is hidden meanwhile. In a menu or with the pointer outside the
/// window the arrow is back. It shows the restart button for as long as the tree phase lasts. Its
/// object's world position is in screen pixels; the image is laid out on it.
/// </summary>
public sealed class HandGrabVisual : Component
{
    [Required] public Camera cam = null!;
    public Sprite? HandOpen;
    public Sprite? HandGrabbed;
    [Required] public UiImage HandImage = null!;
    // Where the object stood before its first frame; the glove itself always stands on the pointer.
    public Vector3 defaultPos;

    // Part of the record; nothing uses it.
    [Content] private Vector3 newPos = Vector3.Zero;

    public bool handEnabled;

    // Designer value; nothing uses it.
    public Color[] colors = [];

    protected override void OnStart()
    {
        defaultPos = Transform.Position;
        HandImage.sprite = HandOpen;
        handEnabled = true;
        HandImage.SceneObject.SetActive(false);
    }

    /// <summary>True while the glove is drawn: it stands for the pointer.</summary>
    public bool Drawn => handEnabled && HandImage.SceneObject.ActiveInHierarchy;

    protected override void OnUpdate()
    {
        if (Runtime.Unique<GameManagement>()!.TreeState)
        {
            ShowGrip(Component.Alive(Runtime.Unique<RaycastingSystem>()!.currentLeafAttr));
            if (!handEnabled) Show();
        }
        else if (handEnabled) Hide();

        FollowPointer();
        var drawn = handEnabled && PointerOnTheGame();
        HandImage.SceneObject.SetActive(drawn);
        Runtime.Display.GameCursor = drawn;
        PlaceImage();
    }

    // The glove sits on the pointer itself: the raise that keeps a finger off its fruit belongs to
    // the selection, and a glove drawn above the arrow's place would seem to lag off to one side.
    private void FollowPointer()
    {
        var input = Input;
        var p = input.PointerPosition;
        var screen = new Vector3(p.X * input.ScreenWidth, p.Y * input.ScreenHeight, 0f);
        Transform.Position = cam.ScreenToViewportPoint(screen);
    }

    private bool PointerOnTheGame()
    {
        var shell = Runtime.Unique<GameShell>();
        return Runtime.Display.PointerInside && !(Alive(shell) && shell!.OpenCount > 0);
    }

    private void ShowGrip(bool holding)
    {
        HandImage.sprite = holding ? HandGrabbed : HandOpen;
        HandImage.color = holding ? Color.Yellow : Alive(Runtime.Unique<Shop>()) ? Runtime.Unique<Shop>()!.HandColor : Color.White;
    }

    private void Show()
    {
        handEnabled = true;
        Runtime.Unique<UiManaging>()!.EnableRestartButton();
    }

    private void Hide()
    {
        handEnabled = false;
        Runtime.Unique<UiManaging>()!.DisableRestartButton();
    }

    // A screen that hides the level's interface hides the glove with it: the arrow comes back.
    protected override void OnDisable() => Runtime.Display.GameCursor = false;

    // Another scene has no glove: the arrow must come back with it.
    protected override void OnDestroyed() => Runtime.Display.GameCursor = false;

    // The interface lays elements out in reference pixels from the screen's lower-left corner.
    private void PlaceImage()
    {
        var input = Input;
        var scale = UiLayout.Scale(input.ScreenWidth, input.ScreenHeight);
        var p = Transform.Position;
        HandImage.anchor = Vector2.Zero;
        HandImage.position = new Vector2(p.X, p.Y) / scale;
    }
}
