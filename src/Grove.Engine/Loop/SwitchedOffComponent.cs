namespace Grove.Engine;

/// <summary>A component the runtime stopped calling: where it was, what it was doing and what it threw.</summary>
public sealed record SwitchedOffComponent(string ObjectPath, string Component, string Operation, string Error)
{
    public override string ToString() => $"{ObjectPath}.{Component}.{Operation}: {Error}";
}
