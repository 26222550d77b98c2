using Raylib_cs;
using RotorMech.Engine.Audio;

namespace RotorMech.Engine.Desktop.Audio;

/// <summary>
/// Plays the mixer's output through one raylib audio stream, refilled from the main thread each
/// frame. Without a sound device it hands back the silent backend (one info line says so).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int SampleRate = 44100;
    // ~46 ms per chunk: enough slack for a slow frame on the software renderer.
    const int ChunkFrames = 2048;

    readonly AudioStream stream;
    readonly float[] buffer = new float[ChunkFrames * 2];
    bool paused;

    RaylibAudioBackend(AudioStream stream) { this.stream = stream; }

    public bool IsAudible => true;

    public static IAudioBackend Create()
    {
        if (OperatingSystem.IsLinux() && !LinuxMayHaveSound())
        {
            // Asking anyway only fills the console with the sound library's complaints.
            Log.Info("No sound device found; playing silently");
            return new SilentAudioBackend();
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device found; playing silently");
            return new SilentAudioBackend();
        }
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        var s = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(s))
        {
            Raylib.CloseAudioDevice();
            Log.Info("The sound device refused a stream; playing silently");
            return new SilentAudioBackend();
        }
        Raylib.PlayAudioStream(s);
        return new RaylibAudioBackend(s);
    }

    /// <summary>False only when there is clearly nothing to play through: no sound card nodes and
    /// no PulseAudio or PipeWire server socket.</summary>
    static bool LinuxMayHaveSound()
    {
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }

    public void Update(AudioSystem system, float realDelta)
    {
        if (paused) return;
        // Both halves of the stream's buffer may want filling after a long frame.
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            system.Mix(buffer, ChunkFrames, SampleRate);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        }
    }

    /// <summary>Holds the sound while the window is in the background.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        if (value) Raylib.PauseAudioStream(stream); else Raylib.ResumeAudioStream(stream);
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
