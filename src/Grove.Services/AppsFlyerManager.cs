using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// Starts the install-attribution SDK once per run, before its first frame. The key and app
/// identifier come from the settings file when it has them (content should leave them empty);
/// neither is ever logged. A copy made by a later scene load removes its own object.
/// </summary>
[Unique(KeptForRun = true)]
public sealed class AppsFlyerManager : Component
{
    private const string CallbackReceiver = "AppsFlyerTrackerCallbacks";

    public string appDevKey = "";
    public string bundleIdForAndroid = "";

    protected override void OnStart()
    {
        // A copy's object goes only at the end of its first frame, after starts have run.
        if (Runtime.Unique<AppsFlyerManager>() != this) return;
        TakeIdentityFromSettings();
        var sdk = Sdks.AttributionFor(Runtime);
        sdk.SetDeveloperKey(appDevKey);
        sdk.SetDebugMode(true);
        sdk.SetAppIdentifier(bundleIdForAndroid);
        sdk.Start(appDevKey, CallbackReceiver);
    }

    private void TakeIdentityFromSettings()
    {
        var settings = Sdks.SettingsFor(Runtime).Attribution;
        if (settings.DeveloperKey.Length > 0) appDevKey = settings.DeveloperKey;
        if (settings.AppIdentifier.Length > 0) bundleIdForAndroid = settings.AppIdentifier;
    }
}
