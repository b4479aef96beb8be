/*
 * Builds a whole WAV file in memory, a fixed header followed by the samples in little-endian
 * order, which Write then passes to AtomicFile, turning the expected file errors into a false
 * result.
 */
using System.Buffers.Binary;

namespace Nerimo.Platform;

/// <summary>Writes 16-bit mono PCM as a WAV file, for music streams and for listening to sounds.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(short[] samples, int sampleRate)
    {
        // Null counts as no samples and gives a bare header with a data length of 0.
        samples ??= Array.Empty<short>();
        int dataBytes = samples.Length * 2;
        var wav = new byte[HeaderSize + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, so 44 - 8 = 36 plus the data: 3 samples
        // give 42.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // Length of the format fields, from offset 20 up to "data" at 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second at 2 bytes a sample: 22050 Hz gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], samples[i]);
        return wav;
    }

    /// <summary>Writes the file; returns false and logs when it cannot.</summary>
    public static bool Write(string path, short[] samples, int sampleRate)
    {
        // Exceptions outside the filter below still reach the caller.
        try
        {
            AtomicFile.ReplaceAllBytes(path, Encode(samples, sampleRate));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("WavEncoder: cannot write " + path + ": " + e.Message);
            return false;
        }
    }
}
