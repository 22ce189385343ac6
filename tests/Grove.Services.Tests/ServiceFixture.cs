/*
 * Gives each service test its own runtime, data directory, memory store and captured log. The
 * constructor creates the directory and starts the log capture before it builds the runtime on top
 * of them, and Dispose takes them down in the reverse order. The Use methods register a scripted
 * SDK for this runtime and return it for inspection; without them Sdks supplies its offline
 * services. CreateFacebookManager builds the object tree the manager needs and puts it into the
 * runtime.
 */
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Services.Tests;

/// <summary>A headless runtime over a fresh data directory, with a captured log.</summary>
internal sealed class ServiceFixture : IDisposable
{
    public ServiceFixture()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "grove-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        // Started before the runtime exists, so that messages from its construction are captured
        // too.
        Log.StartCapture();
        // Component errors are not caught, so an exception inside a component fails the test
        // instead of ending up in the log.
        Runtime = new Runtime(new RuntimeOptions
        {
            CatchComponentErrors = false,
            DataDirectory = DataDirectory,
            Store = Store,
            Log = Log,
        });
    }

    public string DataDirectory { get; }
    public MemoryStore Store { get; } = new();
    public Log Log { get; } = Log.Null;
    public Runtime Runtime { get; }

    public string JournalPath => Path.Combine(DataDirectory, EventJournal.FileName);

    public string PicturePath => Path.Combine(DataDirectory, "userFacebookInfoFolder", "userFacebookProfilePicture.png");

    public IReadOnlyList<string> LogLines => Log.Captured;

    public ScriptedSocialSdk UseScriptedSocial()
    {
        var sdk = new ScriptedSocialSdk();
        Sdks.UseSocial(Runtime, sdk);
        return sdk;
    }

    public ScriptedAttributionSdk UseScriptedAttribution()
    {
        var sdk = new ScriptedAttributionSdk();
        Sdks.UseAttribution(Runtime, sdk);
        return sdk;
    }

    public void WriteSettings(string json) => File.WriteAllText(Path.Combine(DataDirectory, ServiceSettings.FileName), json);

    /// <summary>
    /// A journal that was never written counts as empty, so tests can assert that nothing was
    /// recorded.
    /// </summary>
    public string[] JournalLines() => File.Exists(JournalPath) ? File.ReadAllLines(JournalPath) : [];

    /// <summary>A manager object with its interface texts and picture as children, the way content sets it up.</summary>
    public FacebookManager CreateFacebookManager(string appUrl = "https://example.com/grove")
    {
        var manager = new FacebookManager { appURL_Android = appUrl };
        var obj = new SceneObject("Profile");
        manager.userProfilePicture = AddChild<UiImage>(obj, "Picture");
        manager.userID = AddChild<UiText>(obj, "UserId");
        manager.userName = AddChild<UiText>(obj, "UserName");
        manager.userEmail = AddChild<UiText>(obj, "UserEmail");
        manager.userPermission = AddChild<UiText>(obj, "Permissions");
        manager.errorDisplay = AddChild<UiText>(obj, "Messages");
        // Attached after its references are set, so the manager finds its texts and picture when
        // it starts.
        obj.AddComponent(manager);
        Runtime.InstantiateMany([obj], null);
        return Runtime.FindFirst<FacebookManager>()!;
    }

    private static T AddChild<T>(SceneObject parent, string name) where T : Component, new()
    {
        var child = new SceneObject(name);
        child.SetParent(parent, false);
        return child.AddComponent<T>();
    }

    public void Dispose()
    {
        // The runtime goes first, so that it is no longer using the directory when that is
        // deleted.
        Runtime.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }
}
