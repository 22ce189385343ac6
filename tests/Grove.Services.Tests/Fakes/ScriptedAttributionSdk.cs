/*
 * Stands in for the attribution SDK in tests: a call does nothing but append its name and
 * arguments to one list, so a test can compare values and order together.
 */
using com.quorvane.SDK;

namespace Grove.Services.Tests;

/// <summary>Records the attribution calls in order, as text.</summary>
internal sealed class ScriptedAttributionSdk : IAttributionSdk
{
    public readonly List<string> Calls = [];

    public void SetDeveloperKey(string developerKey) => Calls.Add($"key {developerKey}");

    public void SetDebugMode(bool enabled) => Calls.Add($"debug {enabled}");

    public void SetAppIdentifier(string appIdentifier) => Calls.Add($"app {appIdentifier}");

    public void Start(string developerKey, string callbackReceiver) => Calls.Add($"start {developerKey} {callbackReceiver}");
}
