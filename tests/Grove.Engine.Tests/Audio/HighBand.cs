namespace Grove.Engine.Tests;

/// <summary>
/// How much of a sound lies above 8 kHz, in dB of its whole: over a whole sound (Hann-windowed
/// blocks), or in the 5 ms after a note starts (the band cut in the frequency domain from a long
/// stretch around it, so the cut does not smear the window's own edges into the band).
/// </summary>
internal static class HighBand
{
    public const float SplitHz = 8000f;
    public const int OnsetFrames = Synth.SampleRate / 200;
    private const int Block = 8192;

    /// <summary>The share of the sound's energy above the split, over all of it.</summary>
    public static double ShareDb(float[] samples, int channels)
    {
        var frames = samples.Length / channels;
        var window = Hann(Block);
        double high = 0, all = 0;
        var re = new double[Block];
        var im = new double[Block];
        for (var ch = 0; ch < channels; ch++)
            for (var start = -Block / 2; start < frames; start += Block / 2)
            {
                for (var i = 0; i < Block; i++)
                {
                    var at = start + i;
                    re[i] = at >= 0 && at < frames ? samples[at * channels + ch] * window[i] : 0;
                    im[i] = 0;
                }
                Fft(re, im, inverse: false);
                for (var k = 1; k < Block / 2; k++)
                {
                    var power = re[k] * re[k] + im[k] * im[k];
                    all += power;
                    if (k * (double)Synth.SampleRate / Block >= SplitHz) high += power;
                }
            }
        return Db(high, all);
    }

    /// <summary>The share above the split in the 5 ms from <paramref name="frame"/>; a loop is read round its end.</summary>
    public static double OnsetShareDb(float[] samples, int channels, int frame, bool looped)
    {
        var frames = samples.Length / channels;
        var window = Hann(Block);
        var first = frame - Block / 2;
        double high = 0, all = 0;
        var re = new double[Block];
        var im = new double[Block];
        for (var ch = 0; ch < channels; ch++)
        {
            for (var i = 0; i < Block; i++)
            {
                var at = looped ? ((first + i) % frames + frames) % frames : first + i;
                re[i] = at >= 0 && at < frames ? samples[at * channels + ch] * window[i] : 0;
                im[i] = 0;
            }
            var plain = (double[])re.Clone();
            Fft(re, im, inverse: false);
            for (var k = 0; k < Block; k++)
            {
                var bin = Math.Min(k, Block - k);
                if (bin * (double)Synth.SampleRate / Block < SplitHz) re[k] = im[k] = 0;
            }
            Fft(re, im, inverse: true);
            for (var i = Block / 2; i < Block / 2 + OnsetFrames; i++)
            {
                high += re[i] * re[i];
                all += plain[i] * plain[i];
            }
        }
        return Db(high, all);
    }

    private static double Db(double part, double whole) => 10 * Math.Log10(Math.Max(part, 1e-30) / Math.Max(whole, 1e-30));

    private static double[] Hann(int n)
    {
        var w = new double[n];
        for (var i = 0; i < n; i++) w[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
        return w;
    }

    /// <summary>In-place radix-2 transform; the inverse is scaled by 1/n.</summary>
    private static void Fft(double[] re, double[] im, bool inverse)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = (inverse ? 2 : -2) * Math.PI / len;
            var (wr, wi) = (Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
        if (!inverse) return;
        for (var i = 0; i < n; i++)
        {
            re[i] /= n;
            im[i] /= n;
        }
    }
}
