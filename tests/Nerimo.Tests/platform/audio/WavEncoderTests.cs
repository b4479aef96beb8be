/*
 * Checks WavEncoder from both ends: the bytes from Encode are read back field by field at their
 * RIFF header offsets, and Write must answer a path it cannot open with false and a logged warning
 * instead of an exception.
 */
using System.Buffers.Binary;
using System.Text;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Audio;

public class WavEncoderTests
{
    [Fact]
    public void EncodesA16BitMonoPcmFileThatReadsBack()
    {
        // Covers zero, both signs and both 16-bit extremes, where a wrong byte order or a lost
        // sign would show.
        short[] samples = { 0, 1, -1, short.MaxValue, short.MinValue, 12345 };
        var wav = WavEncoder.Encode(samples, 22050);
        var s = wav.AsSpan();

        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the tag and the size field itself: 56 bytes in all give 48.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[28..])); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    [Fact]
    public void WriteToABadPathLogsAndReturnsFalse()
    {
        Log.ToConsole = false;
        // The parent folder has a fresh GUID in its name and is never created, so opening the file
        // fails.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "x.wav");
        Assert.False(WavEncoder.Write(path, new short[] { 1, 2 }, 22050));
        Assert.True(Log.Contains(LogLevel.Warning, "WavEncoder: cannot write " + path));
    }
}
