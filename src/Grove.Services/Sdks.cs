using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// Where the service wrappers find their SDKs and settings: in their runtime's services, so two
/// runtimes in one process never share them. Tests set scripted fakes on a runtime; anything left
/// unset becomes the offline implementation over that runtime's data directory the first time a
/// wrapper asks.
/// </summary>
public static class Sdks
{
    public static void UseSocial(Runtime runtime, ISocialSdk sdk) => runtime.Services.Set(sdk);

    public static void UseAttribution(Runtime runtime, IAttributionSdk sdk) => runtime.Services.Set(sdk);

    public static ISocialSdk SocialFor(Runtime runtime)
    {
        Fill(runtime);
        return runtime.Services.Get<ISocialSdk>()!;
    }

    public static IAttributionSdk AttributionFor(Runtime runtime)
    {
        Fill(runtime);
        return runtime.Services.Get<IAttributionSdk>()!;
    }

    public static ServiceSettings SettingsFor(Runtime runtime)
    {
        Fill(runtime);
        return runtime.Services.Get<ServiceSettings>()!;
    }

    private static void Fill(Runtime runtime)
    {
        var services = runtime.Services;
        var settings = services.GetOrAdd(() => ServiceSettings.Load(runtime.DataDirectory, runtime.Log));
        if (services.Get<ISocialSdk>() != null && services.Get<IAttributionSdk>() != null) return;
        var journal = services.GetOrAdd(() => new EventJournal(runtime.DataDirectory, runtime.Log));
        services.GetOrAdd<ISocialSdk>(() => new OfflineSocialSdk(settings.Profile, journal));
        services.GetOrAdd<IAttributionSdk>(() => new OfflineAttributionSdk(journal));
    }
}
