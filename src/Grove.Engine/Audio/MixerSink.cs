using System.Diagnostics;

namespace Grove.Engine;

/// <summary>
/// Sends the game's requests to a mixer that a device pulls from. Effects are rendered when the
/// library arrives; a theme's loops are rendered on a worker thread the first time the theme is
/// asked for and crossfade in when ready, so nothing waits for them.
/// </summary>
public sealed class MixerSink : ISoundSink
{
    private readonly Dictionary<string, float[]> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<ThemeLoops>> themes = new(StringComparer.Ordinal);
    private readonly int seed;
    private SoundLibrary? library;
    private string? wantedTheme;

    public MixerSink(int seed) => this.seed = seed;

    public Mixer Mixer { get; } = new();

    /// <summary>Wall time the last library's effects took to render.</summary>
    public TimeSpan EffectsRenderTime { get; private set; }

    /// <summary>Renders every effect of the library now and waits for it (tools and tests).</summary>
    public void Load(SoundLibrary lib) => Library(lib, background: false);

    /// <summary>Renders the library's effects on a worker; until they are ready a request plays nothing.</summary>
    public void Library(SoundLibrary library) => Library(library, background: true);

    /// <summary>Finishes when the latest library's effects are rendered.</summary>
    public Task EffectsReady { get; private set; } = Task.CompletedTask;

    private void Library(SoundLibrary lib, bool background)
    {
        if (ReferenceEquals(lib, library)) return;
        library = lib;
        lock (themes) themes.Clear();
        void Render()
        {
            var watch = Stopwatch.StartNew();
            var rendered = lib.RenderEffects();
            lock (effects)
            {
                if (!ReferenceEquals(lib, library)) return;
                effects.Clear();
                foreach (var (k, v) in rendered) effects[k] = v;
            }
            EffectsRenderTime = watch.Elapsed;
        }
        if (background) EffectsReady = Task.Run(Render);
        else Render();
    }

    public void Play(SoundEffect effect, in SoundRequest request)
    {
        float[]? samples;
        lock (effects) effects.TryGetValue(effect.Name, out samples);
        if (samples == null) return;
        Mixer.Play(samples, request.Volume, request.Pan, request.Pitch, request.Delay, effect.DucksMusic);
    }

    public void Tone(ToneSpec? tone, float frequency, float volume)
    {
        if (tone == null) Mixer.SetTone(frequency, 0f, 1800f, 0f, 0f);
        else Mixer.SetTone(frequency, volume, tone.Cutoff, tone.VibratoRate, tone.VibratoDepth);
    }

    public void Theme(SoundTheme? theme)
    {
        if (theme == null)
        {
            wantedTheme = null;
            Mixer.SetLoops(null, null);
            return;
        }
        wantedTheme = theme.Name;
        Task<ThemeLoops> task;
        lock (themes)
        {
            if (!themes.TryGetValue(theme.Name, out task!))
            {
                task = Task.Run(() => Soundscape.Render(theme, seed));
                themes[theme.Name] = task;
            }
        }
        task.ContinueWith(t =>
        {
            // A later theme asked for meanwhile wins; a theme that failed to render stays silent.
            if (t.IsCompletedSuccessfully && wantedTheme == t.Result.Theme.Name) Mixer.SetLoops(t.Result.Ambience, t.Result.Music);
        }, TaskScheduler.Default);
    }

    public void Volumes(float master, float music, float effects, bool muted) => Mixer.SetVolumes(master, music, effects, muted);

    public void MusicDucked(bool ducked) => Mixer.SetMusicDucked(ducked);
}
