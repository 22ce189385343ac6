/*
 * Writes a 44-byte header, with sizes worked out from the sample count, and then the samples into
 * one array of exactly the final size.
 */
namespace Grove.Engine;

/// <summary>16-bit PCM WAV bytes from float samples (interleaved when stereo), for export and for playback loaders.</summary>
public static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate = Synth.SampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        // BinaryWriter writes little-endian, as WAV requires; the stream cannot grow beyond the
        // array.
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var x in samples) w.Write(ToPcm(x));
        return bytes;
    }

    /// <summary>
    /// Clamping comes first so that loud samples flatten instead of wrapping round; −1 maps to
    /// −32767.
    /// </summary>
    public static short ToPcm(float x) => (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
}
