using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// What components ask of sound: effects by name (placed on screen for pan and distance), the
/// held tone, the island's soundscape, volumes and mute. Each play gets a little random pitch
/// and volume so repeats never sound the same. Requests go to the sink: a device's mixer, or
/// the silent sink of a run without one. Tests can record every request.
/// </summary>
public sealed class Audio
{
    private readonly Runtime runtime;
    private readonly Random variation;
    private readonly Dictionary<string, double> lastPlayed = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);
    private readonly List<SoundRequest> requests = new();
    private ISoundSink sink = SilentSink.Instance;
    private SoundLibrary library = SoundLibrary.Empty;
    private ToneSpec? tone;
    private float toneLevel;
    private bool toneAsked, toneSounding;
    private bool startMuted, pausedDuck, focusDuck;
    private int themeIndex = -1;
    private bool sinkDucked;

    internal Audio(Runtime runtime, int? seed)
    {
        this.runtime = runtime;
        variation = seed is int s ? new Random(s ^ 0x50D) : new Random();
        Settings = new AudioSettings(runtime.Store, ApplyVolumes);
    }

    public AudioSettings Settings { get; }

    public SoundLibrary Library
    {
        get => library;
        set
        {
            library = value ?? SoundLibrary.Empty;
            // Each effect gets its entry on its first play, which must not grow the table in the middle of play.
            lastPlayed.EnsureCapacity(library.Effects.Count);
            warnedUnknown.Clear();
            sink.Library(library);
            if (themeIndex >= 0) sink.Theme(ThemeAt(themeIndex));
        }
    }

    public ISoundSink Sink
    {
        get => sink;
        set
        {
            sink = value ?? SilentSink.Instance;
            sink.Library(library);
            ApplyVolumes();
            sink.MusicDucked(sinkDucked);
            if (themeIndex >= 0) sink.Theme(ThemeAt(themeIndex));
        }
    }

    /// <summary>When true every request is kept in Requests (tests); off by default so a long run keeps nothing.</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<SoundRequest> Requests => requests;

    /// <summary>The held tone's level (0–1) as asked this frame, 0 when none is held.</summary>
    public float ToneLevel => toneSounding ? toneLevel : 0f;
    public float TonePitch { get; private set; }
    public float ToneVolume { get; private set; }

    /// <summary>Muted for this run (--mute, or M) whatever the stored setting says.</summary>
    public bool Muted => startMuted || Settings.Muted;

    public int ThemeIndex => themeIndex;

    /// <summary>Starts the run muted without touching the stored setting.</summary>
    public void MuteThisRun()
    {
        startMuted = true;
        ApplyVolumes();
    }

    /// <summary>M: mute or unmute, remembered.</summary>
    public void ToggleMute()
    {
        var mute = !Muted;
        startMuted = false;
        Settings.Muted = mute;
        ApplyVolumes();
        runtime.Log.Write(mute ? "Sound muted" : "Sound unmuted");
    }

    /// <summary>Hears the stored settings again after something else wrote them (the settings panel).</summary>
    public void ReloadSettings() => ApplyVolumes();

    /// <summary>The pause screen lowers the music while it shows (a paused game does so by itself).</summary>
    public void SetMusicDucked(bool ducked)
    {
        pausedDuck = ducked;
        sinkDucked = pausedDuck || focusDuck;
        sink.MusicDucked(sinkDucked);
    }

    /// <summary>The window host lowers the music while the window is out of focus.</summary>
    public void SetFocusLost(bool lost)
    {
        focusDuck = lost;
        sinkDucked = pausedDuck || focusDuck;
        sink.MusicDucked(sinkDucked);
    }

    /// <summary>An effect from the middle of the screen (interface sounds).</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f, float delay = 0f) =>
        Request(name, 0f, volume, pitch, delay);

    /// <summary>An effect from a point in the world: panned by where it shows on screen, quieter further from the camera.</summary>
    public void PlayAt(string name, Vector3 world, float volume = 1f, float pitch = 1f, float delay = 0f)
    {
        var camera = Camera.MainOf(runtime);
        if (camera == null)
        {
            Request(name, 0f, volume, pitch, delay);
            return;
        }
        var screen = camera.WorldToScreenPoint(world);
        var width = Math.Max(1, runtime.Input.ScreenWidth);
        var pan = Math.Clamp(screen.X / width * 2f - 1f, -1f, 1f) * library.PanWidth;
        var distance = MathF.Max(screen.Z, 0f);
        var falloff = distance <= library.FalloffDistance ? 1f : MathF.Max(library.FalloffFloor, library.FalloffDistance / distance);
        Request(name, pan, volume * falloff, pitch, delay);
    }

    private void Request(string name, float pan, float volume, float pitch, float delay)
    {
        if (!library.Effects.TryGetValue(name, out var effect))
        {
            // Content without sounds at all (test scenes) is silent without a word.
            if (library.Effects.Count > 0 && warnedUnknown.Add(name)) runtime.Log.Warn($"No sound named \"{name}\" in the content; it stays silent");
            return;
        }
        var now = runtime.Time.Now + delay;
        if (effect.MinInterval > 0f && lastPlayed.TryGetValue(name, out var last) && now - last < effect.MinInterval) return;
        lastPlayed[name] = now;
        var semitones = (float)(variation.NextDouble() * 2.0 - 1.0) * effect.PitchVariation;
        var loudness = 1f + (float)(variation.NextDouble() * 2.0 - 1.0) * effect.VolumeVariation;
        var request = new SoundRequest(name, pitch * MathF.Pow(2f, semitones / 12f), pan, Math.Clamp(volume * loudness, 0f, 2f), delay, runtime.Time.Now);
        if (Recording) requests.Add(request);
        sink.Play(effect, request);
    }

    /// <summary>Keeps the named tone sounding at a level from 0 to 1 for this frame; it fades when no longer asked.</summary>
    public void Tone(string name, float level)
    {
        if (!library.Tones.TryGetValue(name, out var asked))
        {
            if (library.Tones.Count > 0 && warnedUnknown.Add(name)) runtime.Log.Warn($"No tone named \"{name}\" in the content; it stays silent");
            return;
        }
        tone = asked;
        toneLevel = Math.Clamp(level, 0f, 1f);
        toneAsked = true;
    }

    /// <summary>The island's soundscape by level: themes repeat when there are more levels than themes.</summary>
    public void SetTheme(int index)
    {
        if (index < 0) index = 0;
        if (index == themeIndex) return;
        themeIndex = index;
        sink.Theme(ThemeAt(index));
    }

    /// <summary>The pitch of the n-th step of a rising ladder (each coin of a burst): up a major pentatonic scale, an octave every five steps, two octaves at most.</summary>
    public static float LadderPitch(int n)
    {
        ReadOnlySpan<int> steps = [0, 2, 4, 7, 9];
        n = Math.Clamp(n, 0, 10);
        return MathF.Pow(2f, (12 * (n / 5) + steps[n % 5]) / 12f);
    }

    /// <summary>The soundscape named by an island's theme; an unknown name keeps the one playing and is reported once.</summary>
    public void SetTheme(string name)
    {
        for (var i = 0; i < library.Themes.Count; i++)
        {
            if (library.Themes[i].Name != name) continue;
            SetTheme(i);
            return;
        }
        if (library.Themes.Count > 0 && warnedUnknown.Add(name)) runtime.Log.Warn($"No sound theme named \"{name}\" in the content; the island keeps the one playing");
    }

    public SoundTheme? ThemeAt(int index) => library.Themes.Count == 0 ? null : library.Themes[index % library.Themes.Count];

    /// <summary>End of frame: the M key, and the held tone follows what was asked this frame.</summary>
    internal void EndFrame()
    {
        if (runtime.Input.IsKeyPressed(Key.M) && !runtime.Input.TextEntry) ToggleMute();
        var display = runtime.Display;
        var ducked = pausedDuck || focusDuck || runtime.Time.Paused || !display.Focused || display.Minimised;
        if (ducked != sinkDucked)
        {
            sinkDucked = ducked;
            sink.MusicDucked(ducked);
        }
        if (toneAsked)
        {
            TonePitch = tone!.PitchAt(toneLevel);
            ToneVolume = tone.VolumeAt(toneLevel);
            sink.Tone(tone, TonePitch, ToneVolume);
            toneSounding = true;
        }
        else if (toneSounding)
        {
            toneSounding = false;
            ToneVolume = 0f;
            sink.Tone(tone, TonePitch, 0f);
        }
        toneAsked = false;
    }

    private void ApplyVolumes() =>
        sink.Volumes(Settings.MasterVolume / 100f, Settings.MusicVolume / 100f, Settings.EffectsVolume / 100f, Muted);
}
