namespace Grove.Engine;

/// <summary>
/// How AddForce and AddTorque read their vector. Force and Acceleration act over one fixed
/// step (Δv = F·step/m, Δv = a·step); Impulse and VelocityChange act at once (Δv = F/m, Δv = F).
/// </summary>
public enum ForceMode
{
    Force,
    Impulse,
    VelocityChange,
    Acceleration,
}
