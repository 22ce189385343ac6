using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The first-run tutorial: an animated hand shows the throw (a tap on the seed), then the pull
/// (a drag away from the first fruit), each until the player has done it once. The marks are
/// stored; the settings can clear them to show the tutorial again. Its hand is a ghost of the
/// player's glove and keeps out of the glove's way: it is not shown while the player holds a fruit
/// or where it would cover the glove.
/// </summary>
[UpdateOrder(FrameOrder.AfterGlove)]
public sealed class TutorialHand : Component
{
    public UiImage? hand;
    public HandGrabVisual? glove;
    public UiText? caption;
    public Camera? cam;
    public float loopSeconds = 1.6f;
    public float dragPixels = 260f;

    private static readonly Vector2 DragCaptionSpot = new(0, 290);

    // A wide window's camera closes in on the grown tree, whose foot then stands low: the words go under it.
    private static readonly Vector2 WideDragCaptionSpot = new(0, 110);
    private static readonly Sprite Open = Sprite.Named("hand_open");
    private static readonly Sprite Pressing = Sprite.Named("hand_grab");

    private enum Step { None, Throw, Drag }

    private Step step;
    private int fruitsOnTreeAtStart = -1;
    private LeafAttributes? shown;
    private readonly List<LeafAttributes> fruits = new();

    public bool Showing => step != Step.None;

    protected override void OnUpdate()
    {
        var game = Runtime.Unique<GameManagement>();
        var seed = Runtime.Unique<SeedThrowingSystem>();
        if (!Alive(game) || !Alive(seed) || !Alive(hand)) return;
        step = NextStep(game!, seed!);
        var visible = step != Step.None;
        hand!.SceneObject.SetActive(visible);
        // The throw has its words already: the level's own "Tap to throw" hint. A second line
        // beside it would only stack two captions, so the throw is shown by the hand alone.
        if (Alive(caption)) caption!.SceneObject.SetActive(step == Step.Drag);
        if (!visible) return;
        // Game time: the hand holds still under a pause screen, so a still screen stays still.
        var t = (float)(Time.Now % loopSeconds) / loopSeconds;
        if (step == Step.Throw) ShowThrow(seed!, t);
        else ShowDrag(t);
        if (InTheGlovesWay()) hand.SceneObject.SetActive(false);
    }

    private bool InTheGlovesWay()
    {
        if (!Alive(glove) || !glove!.Drawn) return false;
        if (Alive(Runtime.Unique<RaycastingSystem>()!.currentLeafAttr)) return true;
        return hand!.ScreenRect.Overlaps(glove.HandImage.ScreenRect);
    }

    private Step NextStep(GameManagement game, SeedThrowingSystem seed)
    {
        if (!Store.HasKey(Tutorial.ThrowDone))
        {
            if (seed.SeedThrown) Store.SetInt(Tutorial.ThrowDone, 1);
            else return game.SeedState ? Step.Throw : Step.None;
        }
        if (Store.HasKey(Tutorial.DragDone) || !game.TreeState)
        {
            fruitsOnTreeAtStart = -1;
            return Step.None;
        }
        if (fruitsOnTreeAtStart < 0) fruitsOnTreeAtStart = game.currentFruitsOnTree;
        // A fruit torn off by the player: the pull has been learnt.
        if (game.currentFruitsOnTree < fruitsOnTreeAtStart)
        {
            Store.SetInt(Tutorial.DragDone, 1);
            return Step.None;
        }
        return Step.Drag;
    }

    private void ShowThrow(SeedThrowingSystem seed, float t)
    {
        var at = ScreenOf(seed.seedObj?.Transform.Position ?? Vector3.Zero) ?? new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.3f);
        // A tap: the hand comes down onto the seed and lifts again.
        var lift = MathF.Abs(MathF.Sin(t * MathF.PI * 2f)) * 60f;
        Place(at + new Vector2(0, lift * Scale), t < 0.5f);
    }

    private void ShowDrag(float t)
    {
        if (!Alive(shown) || shown!.FallenState || !SceneObject.Alive(shown.HitBox) || !shown.HitBox!.ActiveInHierarchy) shown = FirstFruit();
        if (shown == null) return;
        var from = ScreenOf(shown.HitBox!.Transform.Position);
        if (from == null) return;
        // Press on the fruit, draw away and down, let go.
        var e = Math.Clamp((t - 0.15f) / 0.7f, 0f, 1f);
        var side = from.Value.X < Input.ScreenWidth * 0.5f ? 1f : -1f;
        var offset = new Vector2(side * 0.7f, -0.7f) * dragPixels * Scale * e * e * (3 - 2 * e);
        Place(from.Value + offset, t > 0.1f && t < 0.9f);
        if (!Alive(caption)) return;
        caption!.text = InputHints.For(InputHints.Drag, Input.LastDevice);
        // The hand works among the branches; words there would hide the fruit being shown, so they
        // stand low on the island, under the resting hand.
        caption.anchor = new Vector2(0.5f, 0f);
        caption.position = DragCaptionSpot;
        caption.landscape ??= new UiPlacement();
        caption.landscape.anchor = caption.anchor;
        caption.landscape.pivot = caption.pivot;
        caption.landscape.size = caption.size;
        caption.landscape.position = WideDragCaptionSpot;
    }

    private LeafAttributes? FirstFruit()
    {
        var tree = Runtime.Unique<GameManagement>()!.currentTreeAlive;
        if (!SceneObject.Alive(tree)) return null;
        fruits.Clear();
        tree!.GetComponentsInChildren(fruits);
        foreach (var f in fruits)
            if (!f.FallenState && SceneObject.Alive(f.HitBox) && f.HitBox!.ActiveInHierarchy && ScreenOf(f.HitBox.Transform.Position) != null) return f;
        return null;
    }

    private float Scale => UiLayout.Scale(Input.ScreenWidth, Input.ScreenHeight);

    private Vector2? ScreenOf(Vector3 world)
    {
        if (!Alive(cam)) return null;
        var s = cam!.WorldToScreenPoint(world);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > Input.ScreenWidth || s.Y > Input.ScreenHeight) return null;
        return new Vector2(s.X, s.Y);
    }

    private void Place(Vector2 screen, bool pressing)
    {
        hand!.anchor = Vector2.Zero;
        hand.position = screen / Scale;
        hand.sprite = pressing ? Pressing : Open;
    }
}
