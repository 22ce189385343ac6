namespace Grove.Engine;

/// <summary>The soundscape of one island: how much wind, birds and water its bed has, and its music's key and pace.</summary>
public sealed class SoundTheme
{
    public required string Name;
    public float Wind = 0.5f;
    public float Birds = 0.3f;
    public float Water = 0.3f;

    /// <summary>Seconds of the ambient loop.</summary>
    public float AmbienceLength = 12f;

    /// <summary>MIDI note of the music's key (60 is middle C).</summary>
    public int Root = 60;
    public bool Minor;
    public float Tempo = 72f;
    public int Bars = 8;

    /// <summary>Chords by scale degree (1–7), one a bar, repeated to fill the bars.</summary>
    public int[] Chords = [1, 6, 4, 5];
    // Under the effects: a picked fruit must not sink into the music at the default volumes.
    public float MusicVolume = 0.3f;
    public float AmbienceVolume = 0.4f;
}

/// <summary>Seamless stereo loops (interleaved left, right) for a theme's bed and music.</summary>
public sealed class ThemeLoops
{
    public required SoundTheme Theme;
    public required float[] Ambience;
    public required float[] Music;
}
