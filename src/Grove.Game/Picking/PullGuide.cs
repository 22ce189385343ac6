using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Shows the pull its way: while a fruit is held a band of beads joins the glove to the fruit,
/// thinning and reddening as the tension rises; a drag let go before the tear is answered: the fruit
/// springs back with a wobble and a soft sound, and the first times in a save a short hint says to
/// pull further.
/// </summary>
public sealed class PullGuide : Component
{
    /// <summary>Stored: how many times the hint has been shown.</summary>
    public const string HintsShownKey = "pullHintsShown";

    [ValueRange(2, 64)] public int beads = 12;
    [ValueRange(0, 1000)] public float beadSize = 22f;
    public Color slackColor = new(1f, 1f, 1f, 0.9f);
    public Color tautColor = new(1f, 0.35f, 0.2f, 0.95f);
    [ValueRange(0, 10)] public int hintTimes = 2;
    [ValueRange(0, 60)] public float hintSeconds = 2f;

    // Below this a release was a touch, not a pull: a tap (easy picking's too) is not told off.
    [ValueRange(0, 1)] public float pulledTension = 0.1f;

    private static readonly Sprite Bead = Sprite.Named("circle");

    private readonly List<UiImage> band = new();
    private LeafAttributes? held;
    private float heldTension;

    protected override void OnStart()
    {
        for (var i = 0; i < beads; i++)
        {
            var bead = Runtime.CreateObject("Bead", Transform).AddComponent<UiImage>();
            bead.sprite = Bead;
            bead.anchor = Vector2.Zero;
            bead.sortOrder = 95;
            bead.SceneObject.SetActive(false);
            band.Add(bead);
        }
    }

    protected override void OnUpdate()
    {
        var picker = Runtime.Unique<RaycastingSystem>();
        var fruit = Alive(picker) && picker!.GotFruit && Alive(picker.currentLeafAttr) && !picker.currentLeafAttr!.FallenState ? picker.currentLeafAttr : null;
        if (fruit == null && Alive(held) && !held!.FallenState && heldTension >= pulledTension) LetGoEarly(held);
        held = fruit;
        heldTension = fruit != null ? picker!.Tension : 0f;
        if (fruit != null) ShowBand(fruit, picker!);
        else HideBand();
    }

    private void ShowBand(LeafAttributes fruit, RaycastingSystem picker)
    {
        var input = Input;
        var scale = UiLayout.Scale(input.ScreenWidth, input.ScreenHeight);
        var at = picker.cam.WorldToScreenPoint(fruit.orange.Transform.Position);
        var from = input.PointerPosition;
        var to = new Vector2(at.X, at.Y);
        var tension = picker.Tension;
        var color = Color.Lerp(slackColor, tautColor, tension);
        // The band thins as it stretches, down to half its beads' size when about to tear.
        var size = beadSize * (1f - 0.5f * tension);
        for (var i = 0; i < band.Count; i++)
        {
            var bead = band[i];
            var t = (i + 0.5f) / band.Count;
            bead.SceneObject.SetActive(at.Z > 0f);
            bead.pivot = new Vector2(0.5f, 0.5f);
            bead.position = Vector2.Lerp(from, to, t) / scale;
            bead.size = new Vector2(size);
            bead.color = color;
        }
    }

    private void HideBand()
    {
        for (var i = 0; i < band.Count; i++)
            if (band[i].SceneObject.ActiveSelf) band[i].SceneObject.SetActive(false);
    }

    private void LetGoEarly(LeafAttributes fruit)
    {
        Runtime.Audio.PlayAt("letgo", fruit.orange.Transform.Position);
        fruit.GetComponent<TensionCue>()?.SpringBack();
        Runtime.Unique<GameManagement>()?.CountALetGo();
        var shown = Store.GetInt(HintsShownKey);
        if (shown >= hintTimes) return;
        Store.SetInt(HintsShownKey, shown + 1);
        Runtime.Notices.Show(InputHints.For(InputHints.PullFurther, Input.LastDevice), hintSeconds);
    }
}
