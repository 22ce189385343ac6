/*
 * Gives the engine tests a quiet, repeatable runtime and a component that records the order of its
 * hooks. Component errors are not caught, so an exception in a hook reaches the test instead of
 * being swallowed.
 */
using Grove.Engine;

namespace Grove.Engine.Tests;

internal static class TestRuntime
{
    public static Runtime Create(int? seed = 1)
    {
        var log = new Log { EchoToConsole = false };
        log.StartCapture();
        return new Runtime(new RuntimeOptions { CatchComponentErrors = false, Seed = seed, Log = log });
    }
}

/// <summary>Writes every hook call to a shared journal, for order tests.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Static, so Recorders in different runtimes append to the same list, told apart only by
    /// label.
    /// </summary>
    public static List<string> Journal { get; set; } = new();
    public string label = "";

    protected override void OnCreate() => Journal.Add($"{label}.create");
    protected override void OnStart() => Journal.Add($"{label}.start");
    protected override void OnUpdate() => Journal.Add($"{label}.update");
    protected override void OnLateUpdate() => Journal.Add($"{label}.late");
    protected override void OnDestroyed() => Journal.Add($"{label}.destroyed");

    public void Ping() => Journal.Add($"{label}.ping");
}
