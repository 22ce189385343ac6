namespace Grove.Engine;

public sealed class RuntimeOptions
{
    public int? Seed { get; init; }
    public Log? Log { get; init; }
    public IKeyValueStore? Store { get; init; }
    public string? DataDirectory { get; init; }

    /// <summary>The notice line, when something made before the runtime (the store) already posted to it.</summary>
    public Notices? Notices { get; init; }

    /// <summary>Named switches of the run, read by the game (see Runtime.Flags).</summary>
    public IEnumerable<string>? Flags { get; init; }

    /// <summary>
    /// When true (the game) an exception in a component is logged and the frame goes on; when
    /// false (tests) it propagates so that the fault is seen where it happens.
    /// </summary>
    public bool CatchComponentErrors { get; init; } = true;
}
