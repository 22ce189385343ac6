namespace Grove.Engine;

/// <summary>
/// A pressable rectangle: a press on it is taken by the button (the game does not see it as a
/// tap), and a release over it calls the bound operation. While held it sinks in; let go, it
/// springs back with a small overshoot.
/// </summary>
public sealed class UiButton : UiElement
{
    /// <summary>How much smaller the button draws when fully pressed in.</summary>
    public const float PressedShrink = 0.08f;

    // A stiff, lightly damped spring: in within a few frames, back with one small bounce.
    private const float Stiffness = 900f;
    private const float Damping = 30f;
    private const float KeyPressSeconds = 0.07f;

    public OperationBinding? onClick;
    public bool interactable = true;

    /// <summary>Whether a press shows by sinking in; off for a backdrop that only catches presses beside a panel's buttons.</summary>
    public bool sinks = true;

    /// <summary>Code listeners beside the scene binding.</summary>
    public event Action? Clicked;

    public int ClickCount { get; private set; }

    /// <summary>How far the button is pressed in: 0 up, 1 fully in; just below 0 while it springs back.</summary>
    public float PressAmount { get; private set; }

    /// <summary>The draw scale the press gives the button and what it holds.</summary>
    public float PressScale => 1f - PressedShrink * PressAmount;

    private float pressVelocity;
    private float keyPress;

    internal bool Held { get; set; }

    /// <summary>True while a press that began on this button is held: a slider follows the pointer then.</summary>
    public bool IsHeld => Held;

    public void Click()
    {
        ClickCount++;
        // A click from the keyboard or a tap too quick to see still shows a press.
        if (sinks && PressAmount < 0.5f) keyPress = KeyPressSeconds;
        if (IsAttached && SceneObject.Runtime is { } runtime) runtime.Audio.Play("button");
        onClick?.Invoke();
        Clicked?.Invoke();
    }

    /// <summary>Moves the press spring on by real seconds (menus move while the game is paused); true while it moves.</summary>
    internal bool AdvancePress(float dt)
    {
        if (dt <= 0f || (PressAmount == 0f && pressVelocity == 0f && (!sinks || (!Held && keyPress <= 0f)))) return false;
        var target = sinks && (Held || keyPress > 0f) ? 1f : 0f;
        keyPress = MathF.Max(0f, keyPress - dt);
        // Small sub-steps keep the spring steady at any frame time.
        var steps = Math.Clamp((int)MathF.Ceiling(dt / 0.005f), 1, 20);
        var h = MathF.Min(dt, 0.1f) / steps;
        for (var i = 0; i < steps; i++)
        {
            pressVelocity += (Stiffness * (target - PressAmount) - Damping * pressVelocity) * h;
            PressAmount += pressVelocity * h;
        }
        if (target == 0f && MathF.Abs(PressAmount) < 1e-3f && MathF.Abs(pressVelocity) < 1e-2f)
        {
            PressAmount = 0f;
            pressVelocity = 0f;
        }
        // Held in and settled, nothing moves until it is let go; coming to rest at 0 is the last frame that moved.
        var heldStill = target == 1f && MathF.Abs(pressVelocity) < 1e-2f && MathF.Abs(1f - PressAmount) < 1e-3f;
        return !heldStill;
    }
}
