namespace com.quorvane.SDK;

/// <summary>
/// Attribution without a network: the start-up is written to the event journal. The key and the
/// app identifier are only noted as given or not; their values never leave this object.
/// </summary>
public sealed class OfflineAttributionSdk : IAttributionSdk
{
    public const string StartRecord = "sdk.attributionStart";

    private readonly EventJournal journal;
    private bool developerKeySet;
    private bool appIdentifierSet;
    private bool debugMode;

    public OfflineAttributionSdk(EventJournal journal) => this.journal = journal;

    public bool Started { get; private set; }

    public void SetDeveloperKey(string developerKey) => developerKeySet = !string.IsNullOrEmpty(developerKey);

    public void SetDebugMode(bool enabled) => debugMode = enabled;

    public void SetAppIdentifier(string appIdentifier) => appIdentifierSet = !string.IsNullOrEmpty(appIdentifier);

    public void Start(string developerKey, string callbackReceiver)
    {
        Started = true;
        journal.Append(StartRecord, null, new Dictionary<string, object?>
        {
            ["key set"] = YesNo(developerKeySet || !string.IsNullOrEmpty(developerKey)),
            ["app identifier set"] = YesNo(appIdentifierSet),
            ["debug mode"] = debugMode ? "on" : "off",
            ["callback receiver"] = callbackReceiver,
        });
    }

    private static string YesNo(bool value) => value ? "yes" : "no";
}
