using System.Buffers.Binary;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Audio;

/// <summary>
/// Writes what the mixer plays to a WAV file: 16-bit PCM, stereo, <see cref="SampleRate"/> Hz.
/// The samples go to a temporary file beside the target, which takes the real name only when the
/// capture ends, so an interrupted run never leaves half a WAV under the name asked for.
/// </summary>
internal sealed class WavCapture : IDisposable
{
    public const int SampleRate = 44100;
    const int Channels = 2, BytesPerSample = 2, HeaderBytes = 44;
    /// <summary>The format's sizes are 32-bit: stop well before they overflow (about three hours).</summary>
    const long MaxDataBytes = 2L * 1024 * 1024 * 1024 - HeaderBytes;

    readonly string path, temp;
    FileStream? file;
    readonly byte[] bytes = new byte[8192];
    long dataBytes;
    bool full;

    WavCapture(string path, string temp, FileStream file)
    {
        this.path = path;
        this.temp = temp;
        this.file = file;
    }

    public static WavCapture? Open(string path)
    {
        string full = Path.GetFullPath(path);
        string temp = AtomicFile.UniqueTempName(full);
        try
        {
            var f = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            f.Write(new byte[HeaderBytes]);
            return new WavCapture(full, temp, f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the sound to {full}: {e.Message}");
            return null;
        }
    }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => dataBytes / (double)(SampleRate * Channels * BytesPerSample);

    /// <summary>Interleaved stereo samples from −1 to 1.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (file is null || full) return;
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, bytes.Length / BytesPerSample);
            if (dataBytes + n * BytesPerSample > MaxDataBytes)
            {
                full = true;
                Log.Warning($"The sound written to {path} reached the WAV format's size limit; the rest is not written");
                return;
            }
            for (int i = 0; i < n; i++)
            {
                short s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * BytesPerSample), s);
            }
            try { file.Write(bytes, 0, n * BytesPerSample); }
            catch (IOException e)
            {
                Log.Error($"Writing the sound to {path} failed: {e.Message}");
                Abandon();
                return;
            }
            dataBytes += n * BytesPerSample;
            samples = samples[n..];
        }
    }

    /// <summary>Completes the header and puts the file in place. False (logged) if that failed.</summary>
    public bool Finish()
    {
        if (file is null) return false;
        try
        {
            Span<byte> h = stackalloc byte[HeaderBytes];
            "RIFF"u8.CopyTo(h);
            BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
            "WAVEfmt "u8.CopyTo(h[8..]);
            BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
            BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
            BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
            BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SampleRate);
            BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SampleRate * Channels * BytesPerSample);
            BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BytesPerSample);
            BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
            "data"u8.CopyTo(h[36..]);
            BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
            file.Position = 0;
            file.Write(h);
            file.Flush(flushToDisk: true);
            file.Dispose();
            file = null;
            File.Move(temp, path, overwrite: true);
            Log.Info($"Sound written to {path} ({Seconds:0.00} s)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the sound to {path}: {e.Message}");
            Abandon();
            return false;
        }
    }

    void Abandon()
    {
        file?.Dispose();
        file = null;
        try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Abandon();
}
