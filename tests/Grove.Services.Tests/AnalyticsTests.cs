/*
 * Checks what the analytics and attribution wrappers pass on. With a scripted SDK from
 * ServiceFixture the calls are recorded in memory and compared; without one the offline SDK writes
 * a journal, which is read back as one JSON record per line. The scripted SDK has to be in place
 * before the wrapper is used, and attribution only starts when the runtime steps a frame. The last
 * tests load a scene twice and run two runtimes side by side to pin down how many wrappers live
 * and how often they start.
 */
using System.Text.Json;
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Services.Tests;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The ad row ignores its level: the value sent is a fixed 1, not the 0 given.
    /// </summary>
    [Theory]
    [InlineData("start", 1, "Level Start", 1f)]
    [InlineData("complete", 12, "Level Achieved", 12f)]
    [InlineData("ad", 0, "RewardedVideoAd_", 1f)]
    public void EachOperationSendsOneAppEventWithoutParameters(string operation, int level, string name, float value)
    {
        var sdk = fx.UseScriptedSocial();
        var analytics = fx.Runtime.CreateObject("Analytics").AddComponent<FacebookAnalyticsManager>();

        switch (operation)
        {
            case "start": analytics.FBALevelStart(level); break;
            case "complete": analytics.FBALevelComplete(level); break;
            default: analytics.FBRewardedVideoAd(""); break;
        }

        // Single fails on none as well as on two, so a doubled event would be noticed.
        var sent = Assert.Single(sdk.AppEvents);
        Assert.Equal((name, (float?)value), (sent.Name, sent.Value));
        Assert.Null(sent.Parameters);
    }

    [Fact]
    public void TextFromOutsideCannotForgeAJournalLine()
    {
        var journal = new EventJournal(fx.DataDirectory, fx.Log);
        // Holds a line feed, a carriage return, the Unicode line separator and an escape
        // character, together with text shaped like a record of its own.
        const string name = "ad\n{\"time\":\"forged\"}\r\u2028\u001b[2J";
        journal.Append(name, null, new Dictionary<string, object?> { ["id"] = "x\ny" });

        // Had the line feed been written raw, there would be two lines here.
        var line = Assert.Single(fx.JournalLines());
        using var parsed = JsonDocument.Parse(line);
        // The full name comes back, so the characters are escaped rather than dropped.
        Assert.Equal(name, parsed.RootElement.GetProperty("name").GetString());
        Assert.Equal("x\ny", parsed.RootElement.GetProperty("parameters").GetProperty("id").GetString());
        // JSON allows this separator unescaped inside a string, but some readers end a line at it,
        // so it must not appear raw.
        Assert.DoesNotContain('\u2028', line);
    }

    [Fact]
    public void OfflineLevelEventsAreJournaledWithTheLevelNumber()
    {
        // No scripted SDK is set up here, which is what sends these events to the journal.
        var analytics = fx.Runtime.CreateObject("Analytics").AddComponent<FacebookAnalyticsManager>();

        analytics.FBALevelStart(3);
        analytics.FBALevelComplete(3);

        var lines = fx.JournalLines().Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["Level Start", "Level Achieved"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l =>
        {
            Assert.Equal(3f, l.GetProperty("value").GetSingle());
            Assert.Equal(JsonValueKind.Null, l.GetProperty("parameters").ValueKind);
            var time = l.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time);
            Assert.True(DateTimeOffset.TryParse(time, out var parsed));
            // Five minutes of slack allow for a slow run while still catching a local time written
            // with a Z.
            Assert.True(Math.Abs((DateTimeOffset.UtcNow - parsed).TotalMinutes) < 5);
        });
    }

    [Fact]
    public void AttributionStartsOnceBeforeTheFirstFrameInOrder()
    {
        var sdk = fx.UseScriptedAttribution();
        var wrapper = fx.Runtime.CreateObject("Attribution").AddComponent<AppsFlyerManager>();
        wrapper.appDevKey = "designer-key";
        wrapper.bundleIdForAndroid = "com.example.app";
        // Adding the component must not call the SDK yet, because the key and identifier are
        // filled in only after it is added.
        Assert.Empty(sdk.Calls);

        fx.Runtime.Step(1 / 60f);
        // The second frame would expose a start that repeats.
        fx.Runtime.Step(1 / 60f);

        // The whole list is compared, so key, debug mode and identifier must all come before the
        // start, and nothing may be called twice.
        Assert.Equal(
            ["key designer-key", "debug True", "app com.example.app", "start designer-key AppsFlyerTrackerCallbacks"],
            sdk.Calls);
    }

    [Fact]
    public void SettingsSupplyTheKeyAndIdentifier()
    {
        // Written before the component is added. The wrapper's own fields stay unset, so both
        // values can only come from the settings.
        fx.WriteSettings("""{ "attribution": { "developerKey": "settings-key", "appIdentifier": "com.example.fromsettings" } }""");
        var sdk = fx.UseScriptedAttribution();
        fx.Runtime.CreateObject("Attribution").AddComponent<AppsFlyerManager>();

        fx.Runtime.Step(1 / 60f);

        Assert.Equal(
            ["key settings-key", "debug True", "app com.example.fromsettings", "start settings-key AppsFlyerTrackerCallbacks"],
            sdk.Calls);
    }

    [Fact]
    public void OfflineStartNeverWritesTheKeyOrIdentifierToLogOrJournal()
    {
        const string key = "dev-KEY-5f3a9c";
        const string app = "com.example.secretapp";
        // With two dollar signs only double braces are filled in; the single ones stay part of the
        // JSON.
        fx.WriteSettings($$"""{ "attribution": { "developerKey": "{{key}}", "appIdentifier": "{{app}}" } }""");
        fx.Runtime.CreateObject("Attribution").AddComponent<AppsFlyerManager>();

        fx.Runtime.Step(1 / 60f);

        var journal = File.ReadAllText(fx.JournalPath);
        var record = JsonDocument.Parse(fx.JournalLines().Single()).RootElement;
        Assert.Equal(OfflineAttributionSdk.StartRecord, record.GetProperty("name").GetString());
        // The record says that a key was present, not which one.
        Assert.Equal("yes", record.GetProperty("parameters").GetProperty("key set").GetString());
        Assert.Equal("AppsFlyerTrackerCallbacks", record.GetProperty("parameters").GetProperty("callback receiver").GetString());
        foreach (var secret in new[] { key, app })
        {
            // The raw journal text is searched, so a value would be found in whatever field it had
            // slipped into.
            Assert.DoesNotContain(secret, journal);
            Assert.DoesNotContain(fx.LogLines, l => l.Contains(secret));
        }
    }

    [Fact]
    public void SecondSceneLoadKeepsTheFirstWrappersAndStartsAttributionOnce()
    {
        var sdk = fx.UseScriptedAttribution();
        fx.UseScriptedSocial();
        // The scene brings its own pair of wrappers, so the second load meets the ones already
        // living.
        fx.Runtime.AddScene(SceneDefinition.FromCode("game", roots =>
        {
            var o = new SceneObject("Services");
            o.AddComponent(new FacebookAnalyticsManager());
            o.AddComponent(new AppsFlyerManager { appDevKey = "k" });
            roots.Add(o);
        }));

        fx.Runtime.LoadSceneNow(0);
        fx.Runtime.Step(1 / 60f);
        var analytics = fx.Runtime.Unique<FacebookAnalyticsManager>();
        var attribution = fx.Runtime.Unique<AppsFlyerManager>();
        fx.Runtime.LoadSceneNow(0);
        fx.Runtime.Step(1 / 60f);

        Assert.NotNull(analytics);
        Assert.Same(analytics, fx.Runtime.Unique<FacebookAnalyticsManager>());
        Assert.Same(attribution, fx.Runtime.Unique<AppsFlyerManager>());
        // Finding a single one shows that the newcomer is gone, not merely passed over by Unique.
        Assert.Same(analytics, Assert.Single(fx.Runtime.FindAll<FacebookAnalyticsManager>()));
        Assert.Same(attribution, Assert.Single(fx.Runtime.FindAll<AppsFlyerManager>()));
        // Counted over both loads: the wrapper that stays must not start again with the new scene.
        Assert.Single(sdk.Calls, c => c.StartsWith("start "));
    }

    [Fact]
    public void A_second_runtime_in_the_process_gets_wrappers_of_its_own_while_the_first_still_runs()
    {
        var sdk = fx.UseScriptedAttribution();
        fx.UseScriptedSocial();
        fx.Runtime.CreateObject("Attribution").AddComponent(new AppsFlyerManager { appDevKey = "k" });
        fx.Runtime.Step(1 / 60f);
        var first = fx.Runtime.Unique<AppsFlyerManager>();
        using var second = new Runtime(new RuntimeOptions { CatchComponentErrors = false, DataDirectory = fx.DataDirectory, Log = Log.Null });
        // Both runtimes report to the same scripted SDK, so their starts add up in one list.
        Sdks.UseAttribution(second, sdk);

        var own = second.CreateObject("Attribution").AddComponent(new AppsFlyerManager { appDevKey = "k" });
        second.Step(1 / 60f);

        Assert.True(own.IsAlive);
        Assert.Same(own, second.Unique<AppsFlyerManager>());
        Assert.NotSame(own, first);
        Assert.Same(first, fx.Runtime.Unique<AppsFlyerManager>());
        // One start for each runtime; a wrapper shared across the process would give only one.
        Assert.Equal(2, sdk.Calls.Count(c => c.StartsWith("start ", StringComparison.Ordinal)));
    }
}
