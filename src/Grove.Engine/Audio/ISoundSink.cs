namespace Grove.Engine;

/// <summary>One sound the game asked for, with the pitch, pan and volume worked out for it.</summary>
public readonly record struct SoundRequest(string Name, float Pitch, float Pan, float Volume, float Delay, double Time);

/// <summary>Where the game's sound requests end up: a device's mixer, or nowhere.</summary>
public interface ISoundSink
{
    /// <summary>The sounds content defines; a new library (a reload) replaces the old.</summary>
    public void Library(SoundLibrary library);

    public void Play(SoundEffect effect, in SoundRequest request);

    /// <summary>The held tone's aim this frame; a volume of 0 lets it fade out.</summary>
    public void Tone(ToneSpec? tone, float frequency, float volume);

    public void Theme(SoundTheme? theme);

    public void Volumes(float master, float music, float effects, bool muted);

    public void MusicDucked(bool ducked);
}

/// <summary>A run without a sound device: nothing is heard, nothing fails.</summary>
public sealed class SilentSink : ISoundSink
{
    public static readonly SilentSink Instance = new();

    public void Library(SoundLibrary library) { }
    public void Play(SoundEffect effect, in SoundRequest request) { }
    public void Tone(ToneSpec? tone, float frequency, float volume) { }
    public void Theme(SoundTheme? theme) { }
    public void Volumes(float master, float music, float effects, bool muted) { }
    public void MusicDucked(bool ducked) { }
}
