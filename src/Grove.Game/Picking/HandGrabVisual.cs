using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The hand on the interface while a tree is ready to pick: an open white hand on the finger that
/// turns into a yellow grabbing hand while a fruit is held. It shows the restart button for as long
/// as the tree phase lasts. Its object's world position is in screen pixels; the image is laid
/// out on it.
/// </summary>
public sealed class HandGrabVisual : Component
{
    [Required] public Camera cam = null!;
    public Sprite? HandOpen;
    public Sprite? HandGrabbed;
    [Required] public UiImage HandImage = null!;
    public Vector3 defaultPos;

    // Part of the record; nothing uses it.
    [Content] Vector3 newPos = Vector3.Zero;

    public bool handEnabled;

    /// <summary>Where the hand rests when shown, as a fraction of the screen's height; it is always centred across.</summary>
    public float restHeight = 0.27f;

    // Designer value; nothing uses it.
    public Color[] colors = [];

    protected override void OnStart()
    {
        defaultPos = Transform.Position;
        HandImage.sprite = HandOpen;
        handEnabled = true;
        HandImage.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Input.PointerHeld) FollowPointer();

        if (Runtime.Unique<GameManagement>()!.TreeState)
        {
            ShowGrip(Component.Alive(Runtime.Unique<RaycastingSystem>()!.currentLeafAttr));
            if (!handEnabled) Show();
        }
        else if (handEnabled) Hide();

        PlaceImage();
    }

    void FollowPointer()
    {
        var input = Input;
        var p = Runtime.Unique<MouseInputSystem>()!.mouseTouchPosition;
        var screen = new Vector3(p.X * input.ScreenWidth, p.Y * input.ScreenHeight, 0f);
        Transform.Position = cam.ScreenToViewportPoint(screen);
    }

    void ShowGrip(bool holding)
    {
        HandImage.sprite = holding ? HandGrabbed : HandOpen;
        HandImage.color = holding ? Color.Yellow : Alive(Runtime.Unique<Shop>()) ? Runtime.Unique<Shop>()!.HandColor : Color.White;
    }

    void Show()
    {
        HandImage.SceneObject.SetActive(true);
        handEnabled = true;
        Runtime.Unique<UiManaging>()!.EnableRestartButton();
        // Centred in whatever shape the window has now.
        defaultPos = new Vector3(Input.ScreenWidth * 0.5f, Input.ScreenHeight * restHeight, 0f);
        Transform.Position = defaultPos;
    }

    void Hide()
    {
        HandImage.SceneObject.SetActive(false);
        handEnabled = false;
        Runtime.Unique<UiManaging>()!.DisableRestartButton();
    }

    // The interface lays elements out in reference pixels from the screen's lower-left corner.
    void PlaceImage()
    {
        var input = Input;
        var scale = UiLayout.Scale(input.ScreenWidth, input.ScreenHeight);
        var p = Transform.Position;
        HandImage.anchor = Vector2.Zero;
        HandImage.position = new Vector2(p.X, p.Y) / scale;
    }
}
