using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Every hint that names an input, in the words for each way of playing: the pointer's, the
/// keyboard's and the pad's. Hints ask here with the device the player last used.
/// </summary>
public static class InputHints
{
    public const string Throw = "throw";
    public const string Drag = "drag";
    public const string PullFurther = "pull-further";

    private static readonly Dictionary<string, (string Pointer, string Keyboard, string Pad)> Words = new()
    {
        [Throw] = ("Tap to throw", "Press Space to throw", "Press A to throw"),
        [Drag] = ("Drag a fruit until it snaps off", "Hold Space until it snaps off", "Hold A until it snaps off"),
        [PullFurther] = ("Pull further", "Hold Space longer", "Hold A longer"),
    };

    public static IEnumerable<string> Names => Words.Keys;

    /// <summary>The hint's words for a device; an unknown hint is its own name, so a typo shows on screen.</summary>
    public static string For(string hint, InputDevice device)
    {
        if (!Words.TryGetValue(hint, out var words)) return hint;
        return device switch
        {
            InputDevice.Keyboard => words.Keyboard,
            InputDevice.Pad => words.Pad,
            _ => words.Pointer,
        };
    }
}
