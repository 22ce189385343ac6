/*
 * Walks the engine's Key values once at type initialisation and pairs each with its raylib
 * counterpart; the input pump, the input watch and the key callback's lookup all go by this table.
 */
namespace Grove.Render;

/// <summary>raylib's key for each engine key, built once.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var rl = ToRaylib(key);
            // Keys without a counterpart stay out, so raylib isn't polled for Null.
            if (rl != KeyboardKey.Null) list.Add((key, rl));
        }
        return list.ToArray();
    }

    /// <summary>
    /// The ranges need both enums to run in the same order without gaps: Key.C is Key.A + 2 and
    /// gives KeyboardKey.A + 2.
    /// </summary>
    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        _ => KeyboardKey.Null,
    };
}
