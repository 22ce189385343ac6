/*
 * Fills one canvas with a fixed layout of images and labels for the benchmark to draw. Build makes
 * each element through Image or Text; both call Element to create and place it under the canvas,
 * then add the sprite or the text. Counter and Hand are null until Build has run, and a second run
 * points them at the new elements.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.RenderBench;

/// <summary>An interface as busy as the game's: counter bar, level card, buttons, hints and the hand cursor.</summary>
internal static class RenderBenchUi
{
    public static UiText Counter { get; private set; } = null!;
    public static UiImage Hand { get; private set; } = null!;

    public static void Build(Runtime runtime, bool withElements)
    {
        var canvas = runtime.CreateObject("Canvas");
        // Only the canvas is switched off when withElements is false; the elements below are still
        // created, so Counter and Hand are set either way.
        canvas.SetActive(withElements);
        Image(runtime, canvas, "panel", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(520, 150));
        Image(runtime, canvas, "coin", new Vector2(0.5f, 1), new Vector2(-150, -50), new Vector2(130, 130));
        Counter = Text(runtime, canvas, "0", new Vector2(0.5f, 1), new Vector2(60, -50), new Vector2(300, 130), 96);
        Image(runtime, canvas, "board", new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(800, 260));
        Text(runtime, canvas, "Level 12", new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(760, 100), 64).color = new Color(0.3f, 0.2f, 0.1f);
        for (var i = 0; i < 3; i++)
        {
            // Centres the row on its anchor: i of 0, 1 and 2 gives -330, 0 and 330, leaving 30
            // units between buttons 300 wide.
            var x = (i - 1) * 330f;
            Image(runtime, canvas, "button", new Vector2(0.5f, 0), new Vector2(x, 120), new Vector2(300, 150)).color = new Color(0.35f, 0.8f, 0.3f);
            Text(runtime, canvas, "PLAY", new Vector2(0.5f, 0), new Vector2(x, 130), new Vector2(300, 130), 60);
        }
        // Steps of 110 from 60 put the last star at 500, with 10 units between stars 100 wide.
        for (var i = 0; i < 5; i++)
            Image(runtime, canvas, "star", new Vector2(0, 1), new Vector2(60 + i * 110, -240), new Vector2(100, 100)).color = new Color(1f, 0.85f, 0.2f);
        Image(runtime, canvas, "glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600)).color = new Color(1, 1, 0.6f, 0.4f);
        Text(runtime, canvas, "Drag the fruit until it tears off\nEach fruit pays coins", new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(1000, 200), 48);
        Hand = Image(runtime, canvas, "hand_open", Vector2.Zero, new Vector2(540, 900), new Vector2(180, 180));
    }

    private static UiImage Image(Runtime runtime, SceneObject canvas, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Element<UiImage>(runtime, canvas, sprite, anchor, position, size);
        image.sprite = Sprite.Named(sprite);
        return image;
    }

    private static UiText Text(Runtime runtime, SceneObject canvas, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Element<UiText>(runtime, canvas, "Text", anchor, position, size);
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }

    private static T Element<T>(Runtime runtime, SceneObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement, new()
    {
        var e = runtime.CreateObject(name, canvas.Transform).AddComponent<T>();
        e.anchor = anchor;
        // With the pivot equal to the anchor, position is the offset between matching points: the
        // panel at (0.5, 1) is placed by its own top centre.
        e.pivot = anchor;
        e.position = position;
        e.size = size;
        return e;
    }
}
