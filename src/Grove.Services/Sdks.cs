using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// Where the service wrappers find their SDKs and settings. The executable may call
/// <see cref="UseOffline"/>; tests set scripted fakes. Anything left unset becomes the offline
/// implementation over the runtime's data directory the first time a wrapper asks.
/// </summary>
public static class Sdks
{
    static EventJournal? journal;

    // The data directory of the offline services made here, and whether the settings were read here.
    static string? filledFor;
    static bool settingsFilled;

    public static ISocialSdk? Social { get; set; }

    public static IAttributionSdk? Attribution { get; set; }

    public static ServiceSettings? Settings { get; set; }

    /// <summary>Offline SDKs over settings.json and events.jsonl in <paramref name="dataDirectory"/>, replacing whatever was set.</summary>
    public static void UseOffline(string dataDirectory, Log log)
    {
        Reset();
        Fill(dataDirectory, log);
    }

    /// <summary>Forgets every SDK and setting; the next wrapper to ask gets the offline ones again.</summary>
    public static void Reset()
    {
        Social = null;
        Attribution = null;
        Settings = null;
        journal = null;
        filledFor = null;
        settingsFilled = false;
    }

    public static ISocialSdk SocialFor(Runtime runtime)
    {
        Fill(runtime.DataDirectory, runtime.Log);
        return Social!;
    }

    public static IAttributionSdk AttributionFor(Runtime runtime)
    {
        Fill(runtime.DataDirectory, runtime.Log);
        return Attribution!;
    }

    public static ServiceSettings SettingsFor(Runtime runtime)
    {
        Fill(runtime.DataDirectory, runtime.Log);
        return Settings!;
    }

    static void Fill(string dataDirectory, Log log)
    {
        // Offline services made for another run's data directory must not write there from this one;
        // what was set from outside (scripted fakes) stays.
        if (filledFor != null && filledFor != dataDirectory) ForgetOffline();
        if (Settings == null)
        {
            Settings = ServiceSettings.Load(dataDirectory, log);
            settingsFilled = true;
            filledFor = dataDirectory;
        }
        if (Social != null && Attribution != null) return;
        journal ??= new EventJournal(dataDirectory, log);
        filledFor = dataDirectory;
        Social ??= new OfflineSocialSdk(Settings.Profile, journal);
        Attribution ??= new OfflineAttributionSdk(journal);
    }

    static void ForgetOffline()
    {
        if (Social is OfflineSocialSdk) Social = null;
        if (Attribution is OfflineAttributionSdk) Attribution = null;
        if (settingsFilled) Settings = null;
        settingsFilled = false;
        journal = null;
        filledFor = null;
    }
}
