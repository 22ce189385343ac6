using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// Plays the engine's mixer through raylib's audio device: one float stereo stream, refilled a
/// block at a time by its own thread, so slow or paused frames never starve it. Opened only
/// where a sound server or a sound card exists: elsewhere the system's audio library floods the
/// terminal with errors that no log level silences, and the game is quietly silent instead.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    // About 23 ms a block: short enough that an effect follows its action at once, long enough to ride out a busy moment.
    private const int BlockFrames = 1024;

    private readonly Mixer mixer;
    private readonly Thread feeder;
    private readonly float[] block = new float[BlockFrames * 2];
    private AudioStream stream;
    private volatile bool running = true;

    private AudioDevice(Mixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
        feeder = new Thread(Feed) { IsBackground = true, Name = "Sound feeder", Priority = ThreadPriority.AboveNormal };
    }

    /// <summary>Why there is no sound on this machine, or null when a device may be opened.</summary>
    public static string? WhyNoDevice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (SoundServerReachable() && NativeLibrary.TryLoad("libpulse.so.0", out var pulse))
        {
            NativeLibrary.Free(pulse);
            return null;
        }
        if (SoundCardPresent()) return null;
        return "no sound server or sound card found";
    }

    // A socket left behind by a server that died would send the device to the system's fallback
    // (and its noise), so a server counts only when it answers.
    private static bool SoundServerReachable()
    {
        var server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(server)) return true;
        foreach (var socket in ServerSockets())
            if (Answers(socket)) return true;
        return false;
    }

    private static IEnumerable<string> ServerSockets()
    {
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)) yield return Path.Combine(runtimeDir, "pulse", "native");
        // A server started outside a login session (as CI starts it) keeps its socket here.
        var home = Environment.GetEnvironmentVariable("HOME");
        var config = home == null ? null : Path.Combine(home, ".config", "pulse");
        if (config != null && Directory.Exists(config))
            foreach (var dir in Directory.EnumerateDirectories(config, "*-runtime")) yield return Path.Combine(dir, "native");
    }

    private static bool Answers(string socketPath)
    {
        try
        {
            if (!File.Exists(socketPath)) return false;
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool SoundCardPresent()
    {
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens the device and starts the stream, or returns null (and says why) when there is no sound here.</summary>
    public static AudioDevice? Open(Mixer mixer, out string? whyNot)
    {
        whyNot = WhyNoDevice();
        if (whyNot != null) return null;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            whyNot = "the sound device could not be opened";
            return null;
        }
        RL.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = RL.LoadAudioStream(Synth.SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            whyNot = "the sound stream could not be opened";
            return null;
        }
        var device = new AudioDevice(mixer, stream);
        // Two blocks ready before it starts, so the first thing heard is not a gap.
        device.Fill();
        device.Fill();
        RL.PlayAudioStream(stream);
        device.feeder.Start();
        return device;
    }

    private void Feed()
    {
        while (running)
        {
            if (RL.IsAudioStreamProcessed(stream)) Fill();
            else Thread.Sleep(2);
        }
    }

    private unsafe void Fill()
    {
        mixer.Render(block);
        fixed (float* p = block) RL.UpdateAudioStream(stream, p, BlockFrames);
    }

    public void Dispose()
    {
        if (!running) return;
        running = false;
        if (feeder.IsAlive) feeder.Join();
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
