namespace Grove.Engine;

/// <summary>
/// Sums playing effects, the held tone, the ambient bed and the music into interleaved stereo,
/// then limits the sum so it never clips. One thread renders (the audio feeder, or a test);
/// the game thread starts sounds and sets levels; both go through one short lock. Nothing is
/// allocated while playing: voices come from a fixed pool.
/// </summary>
public sealed class Mixer
{
    private const int Rate = Synth.SampleRate;
    private const int MaxVoices = 32;
    private const float LimitAt = 0.89f;

    // Per-sample smoothing of levels (about 20 ms), so a change of volume never clicks.
    private static readonly float Smooth = 1f - MathF.Exp(-1f / (0.02f * Rate));
    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.25f * Rate));

    private readonly object gate = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly LoopPlayer ambience = new();
    private readonly LoopPlayer music = new();
    private readonly HeldTone tone = new();
    private float limiterGain = 1f;

    private float master = 0.8f, musicVolume = 0.6f, effectsVolume = 0.8f;
    private bool muted, volumesSet;
    private float masterNow, musicNow, effectsNow;
    private float duckTarget = 1f, duck = 1f;
    private bool ducked;
    private int jingleFrames;

    public Mixer()
    {
        for (var i = 0; i < MaxVoices; i++) voices[i] = new Voice();
    }

    /// <summary>How far the music drops under the jingle or when the game is paused or out of focus.</summary>
    public float DuckLevel { get; set; } = 0.3f;

    public int PlayingVoices
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (var v in voices) if (v.Data != null) n++;
                return n;
            }
        }
    }

    public void SetVolumes(float master, float music, float effects, bool muted)
    {
        lock (gate)
        {
            this.master = Math.Clamp(master, 0f, 1f);
            musicVolume = Math.Clamp(music, 0f, 1f);
            effectsVolume = Math.Clamp(effects, 0f, 1f);
            this.muted = muted;
            // The first levels hold from the first sample; later changes glide.
            if (volumesSet) return;
            volumesSet = true;
            masterNow = muted ? 0f : this.master;
            musicNow = musicVolume;
            effectsNow = effectsVolume;
        }
    }

    public void SetMusicDucked(bool value)
    {
        lock (gate) ducked = value;
    }

    /// <summary>Starts a rendered effect; pan -1 (left) to 1 (right), pitch as a rate (1 as rendered).</summary>
    public void Play(float[] samples, float volume, float pan, float pitch, float delaySeconds = 0f, bool ducksMusic = false)
    {
        lock (gate)
        {
            var v = FreeVoice();
            v.Data = samples;
            v.Position = 0;
            v.Rate = Math.Clamp(pitch, 0.25f, 4f);
            v.Delay = (int)(Math.Max(0f, delaySeconds) * Rate);
            pan = Math.Clamp(pan, -1f, 1f);
            v.Left = volume * MathF.Sqrt(0.5f * (1f - pan)) * MathF.Sqrt(2f);
            v.Right = volume * MathF.Sqrt(0.5f * (1f + pan)) * MathF.Sqrt(2f);
            if (ducksMusic) jingleFrames = Math.Max(jingleFrames, v.Delay + (int)(samples.Length / v.Rate) + Rate / 2);
        }
    }

    /// <summary>The held tone aims at this pitch and loudness; a loudness of 0 fades it out.</summary>
    public void SetTone(float frequency, float volume, float cutoff, float vibratoRate, float vibratoDepth)
    {
        lock (gate) tone.Set(frequency, volume, cutoff, vibratoRate, vibratoDepth);
    }

    /// <summary>Crossfades to another bed and music (null for none) over a couple of seconds.</summary>
    public void SetLoops(float[]? ambienceLoop, float[]? musicLoop)
    {
        lock (gate)
        {
            ambience.Switch(ambienceLoop);
            music.Switch(musicLoop);
        }
    }

    // The oldest voice gives way when all are busy: the newest sound matters most.
    private Voice FreeVoice()
    {
        Voice? oldest = null;
        foreach (var v in voices)
        {
            if (v.Data == null) return v;
            if (oldest == null || v.Position > oldest.Position) oldest = v;
        }
        return oldest!;
    }

    /// <summary>Fills interleaved stereo frames (left, right); every sample stays inside ±1.</summary>
    public void Render(Span<float> output)
    {
        lock (gate)
        {
            output.Clear();
            var frames = output.Length / 2;
            var targetMaster = muted ? 0f : master;
            for (var i = 0; i < frames; i++)
            {
                masterNow += (targetMaster - masterNow) * Smooth;
                musicNow += (musicVolume - musicNow) * Smooth;
                effectsNow += (effectsVolume - effectsNow) * Smooth;
                duckTarget = ducked || jingleFrames > 0 ? DuckLevel : 1f;
                // The duck comes down in a quarter second and back up over about a second.
                duck += (duckTarget - duck) * (duckTarget < duck ? 4f : 1f) / Rate;
                if (jingleFrames > 0) jingleFrames--;

                float l = 0f, r = 0f;
                ambience.Next(ref l, ref r, effectsNow);
                music.Next(ref l, ref r, musicNow * duck);
                var fx = 0f;
                var fxL = 0f;
                var fxR = 0f;
                foreach (var v in voices)
                {
                    if (v.Data == null) continue;
                    if (v.Delay > 0)
                    {
                        v.Delay--;
                        continue;
                    }
                    fx = v.Sample();
                    fxL += fx * v.Left;
                    fxR += fx * v.Right;
                }
                var t = tone.Next();
                fxL += t;
                fxR += t;
                l = (l + fxL * effectsNow) * masterNow;
                r = (r + fxR * effectsNow) * masterNow;
                output[2 * i] = l;
                output[2 * i + 1] = r;
            }
            Limit(output);
        }
    }

    // Instant attack on the very sample that would pass the threshold, slow release: the sum stays
    // below full scale without squashing quiet passages.
    private void Limit(Span<float> output)
    {
        for (var i = 0; i < output.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(output[i]), MathF.Abs(output[i + 1]));
            var needed = peak * limiterGain > LimitAt ? LimitAt / peak : 1f;
            if (needed < limiterGain) limiterGain = needed;
            else limiterGain += (1f - limiterGain) * LimiterRelease;
            var g = MathF.Min(limiterGain, peak > 0f ? LimitAt / peak : 1f);
            output[i] *= g;
            output[i + 1] *= g;
        }
    }

    private sealed class Voice
    {
        public float[]? Data;
        public double Position;
        public float Rate = 1f;
        public int Delay;
        public float Left, Right;

        public float Sample()
        {
            var data = Data!;
            var i = (int)Position;
            if (i + 1 >= data.Length)
            {
                Data = null;
                return 0f;
            }
            var f = (float)(Position - i);
            Position += Rate;
            return data[i] + (data[i + 1] - data[i]) * f;
        }
    }

    /// <summary>Plays a stereo loop round and round; a new one fades in while the old fades out.</summary>
    private sealed class LoopPlayer
    {
        private const float FadeSeconds = 2f;
        private float[]? current, previous;
        private int at, previousAt;
        private float fade = 1f;

        public void Switch(float[]? loop)
        {
            if (ReferenceEquals(loop, current)) return;
            previous = current;
            previousAt = at;
            current = loop;
            at = 0;
            fade = previous == null ? 1f : 0f;
        }

        public void Next(ref float l, ref float r, float gain)
        {
            if (fade < 1f)
            {
                fade = MathF.Min(1f, fade + 1f / (FadeSeconds * Rate));
                if (previous != null)
                {
                    var g = gain * (1f - fade);
                    l += previous[previousAt] * g;
                    r += previous[previousAt + 1] * g;
                    previousAt += 2;
                    if (previousAt >= previous.Length) previousAt = 0;
                }
                if (fade >= 1f) previous = null;
            }
            if (current == null) return;
            var cg = gain * fade;
            l += current[at] * cg;
            r += current[at + 1] * cg;
            at += 2;
            if (at >= current.Length) at = 0;
        }
    }

    /// <summary>A soft bowed tone: a sine with a little second and third partial through a lowpass, gliding to its target.</summary>
    private sealed class HeldTone
    {
        private float targetFreq = 200f, targetVolume, cutoff = 1800f, vibRate, vibDepth;
        private float freq = 200f, volume;
        private double phase, vibPhase;
        private SvFilter filter = new(FilterKind.Lowpass, 1800f, 0.7f, Rate);

        public void Set(float frequency, float volume, float cutoff, float vibratoRate, float vibratoDepth)
        {
            if (this.volume <= 1e-4f && targetVolume <= 0f) freq = frequency;
            targetFreq = frequency;
            targetVolume = Math.Max(0f, volume);
            this.cutoff = cutoff;
            vibRate = vibratoRate;
            vibDepth = vibratoDepth;
        }

        public float Next()
        {
            volume += (targetVolume - volume) * Smooth * 0.5f;
            if (volume < 1e-5f && targetVolume <= 0f) return 0f;
            freq += (targetFreq - freq) * Smooth;
            vibPhase += vibRate / Rate;
            if (vibPhase >= 1.0) vibPhase -= 1.0;
            var f = freq * (1f + vibDepth * MathF.Sin(MathF.Tau * (float)vibPhase));
            phase += f / Rate;
            if (phase >= 1.0) phase -= 1.0;
            var p = MathF.Tau * (float)phase;
            var x = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.12f * MathF.Sin(3f * p);
            filter.SetCutoff(cutoff, Rate);
            return filter.Process(x) * volume;
        }
    }
}
