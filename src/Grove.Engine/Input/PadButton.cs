namespace Grove.Engine;

/// <summary>Gamepad buttons the game reads, named by where they sit on a common pad; hosts map their own codes onto these.</summary>
public enum PadButton
{
    None,
    /// <summary>The lower face button: presses and holds.</summary>
    A,
    /// <summary>The right face button: goes back.</summary>
    B,
    X,
    Y,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
}
