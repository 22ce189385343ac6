/*
 * Checks what the game asks of the audio, without any sound being played. The first class plays
 * one level with request recording on, then compares the recorded requests with the fruits and
 * tensions gathered frame by frame. The second swaps in a sink that remembers the volume levels
 * and works the settings panel.
 */
using com.quorvane.SDK;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>Plays a level of the real content headless and reads what the silent sink was asked to play.</summary>
public sealed class SoundRequestTests
{
    [Fact]
    public void A_level_asks_for_the_sound_of_each_action_and_the_stretch_tone_follows_the_tension()
    {
        GameTypes.Register();
        var content = ContentLoader.Load(ShippedContent.Folder);
        var dataDir = Path.Combine(Path.GetTempPath(), "grove-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        using var log = new Log { EchoToConsole = false };
        log.StartCapture();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3, Log = log, DataDirectory = dataDir, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(runtime, content);
        // Switched on before the scene loads, so that requests made during loading are recorded as
        // well.
        runtime.Audio.Recording = true;
        runtime.LoadSceneNow(0);

        var player = new AutoPlayer(plays: true, levelsToPlay: 1);
        var fruits = new HashSet<LeafAttributes>();
        var host = new HeadlessHost(runtime, 1080, 1920) { BeforeFrame = player.Drive };
        var tensions = new List<(float Tension, float Tone)>();
        // At most 10,800 frames; the assertion after the loop tells a finished level from a stuck
        // one.
        while (!runtime.QuitRequested && host.Frames < 60 * 60 * 3)
        {
            host.Step();
            foreach (var f in runtime.FindAll<LeafAttributes>()) fruits.Add(f);
            // Both values are read after the same step, so they can be compared pair by pair.
            tensions.Add((runtime.Unique<RaycastingSystem>()!.Tension, runtime.Audio.ToneLevel));
        }
        Assert.True(runtime.QuitRequested, "the level did not finish");
        Directory.Delete(dataDir, recursive: true);

        var asked = runtime.Audio.Requests;
        // Where keeps the order in which the requests were made.
        List<SoundRequest> Of(string name) => asked.Where(r => r.Name == name).ToList();
        Assert.All(asked, r => Assert.True(content.Sounds.Effects.ContainsKey(r.Name), $"\"{r.Name}\" is not in sounds.json"));
        Assert.All(asked, r => Assert.InRange(r.Pan, -content.Sounds.PanWidth, content.Sounds.PanWidth));
        Assert.All(asked, r => Assert.True(r.Pitch > 0f && r.Volume > 0f));

        Assert.Single(Of("throw"));
        Assert.Single(Of("land"));
        Assert.True(Of("land")[0].Time > Of("throw")[0].Time);
        Assert.NotEmpty(Of("creak"));
        Assert.NotEmpty(Of("rustle"));
        // The counts are held against the fruits seen during play, not a fixed number, so the test
        // follows the level's tree.
        Assert.Equal(fruits.Count, Of("pluck").Count);
        Assert.Equal(fruits.Count, Of("snap").Count);
        Assert.True(Of("thud").Count >= 1, "a fallen fruit lands with a thud");
        Assert.NotEmpty(Of("tick"));

        // Each fruit's coins: one chime a coin, each later and higher than the one before.
        var coins = Of("coin");
        // A fruit's chimes are requested at one moment and spread out by Delay, so equal times
        // mean one fruit: five requests at 4.0 and five at 7.5 make two ladders. Two fruits paid
        // at the same moment would merge into one and fail the count.
        var ladders = coins.GroupBy(c => c.Time).ToList();
        Assert.Equal(fruits.Count, ladders.Count);
        foreach (var ladder in ladders)
        {
            var steps = ladder.OrderBy(c => c.Delay).ToList();
            Assert.True(steps.Count >= 5);
            for (var i = 1; i < steps.Count; i++) Assert.True(steps[i].Pitch > steps[i - 1].Pitch, "the chimes climb");
        }

        var jingle = Assert.Single(Of("jingle"));
        // Time is when a sound was requested and leaves out its Delay, so the jingle may share the
        // moment of the last ladder.
        Assert.True(jingle.Time >= coins.Max(c => c.Time), "the jingle comes with the last coins");

        // The tone sounds exactly while a fruit is held, at the fruit's tension, and climbs to near 1 before each tear.
        Assert.All(tensions, t => Assert.Equal(t.Tension, t.Tone, 5));
        // Together with the next line this shows the tension really rose through its range; the
        // comparison above would also pass if both values stayed at 0.
        Assert.Contains(tensions, t => t.Tension > 0.8f);
        Assert.Contains(tensions, t => t.Tension is > 0.1f and < 0.6f);
    }
}

public sealed class SoundSettingsTests
{
    /// <summary>
    /// Keeps the last levels it was given and ignores the other calls.
    /// </summary>
    private sealed class LevelSink : ISoundSink
    {
        public (float Master, float Music, float Effects, bool Muted) Levels;
        public void Library(SoundLibrary library) { }
        public void Play(SoundEffect effect, in SoundRequest request) { }
        public void Tone(ToneSpec? tone, float frequency, float volume) { }
        public void Theme(SoundTheme? theme) { }
        public void Volumes(float master, float music, float effects, bool muted) => Levels = (master, music, effects, muted);
        public void MusicDucked(bool ducked) { }
    }

    [Fact]
    public void The_settings_panel_s_volumes_and_mute_are_heard_at_once()
    {
        using var g = new Shell.ShellGame();
        var sink = new LevelSink();
        g.Runtime.Audio.Sink = sink;
        g.Tap("Shell/Title/Settings");
        // The slider is moved through the panel, so the value has to travel from the interface to
        // the sink; three decimals allow for rounding on the way.
        Shell.SettingsTests.SlideTo(g, "Music", 0.6f);
        Assert.Equal(0.6f, sink.Levels.Music, 3);
        g.Tap("Shell/Settings/Mute");
        Assert.True(sink.Levels.Muted);
    }
}
