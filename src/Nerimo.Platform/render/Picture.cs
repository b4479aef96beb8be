/*
 * Keeps an image as one flat RGB byte array and encodes it as PNG using only the platform's zlib
 * stream. The pixel methods and any holder of the array change the same bytes, and encoding reads
 * them as they are at that moment. The encoder passes header, compressed rows and end marker in
 * that order through one chunk writer, which adds the length and a checksum from a table built
 * once for the type.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Nerimo.Platform;

/// <summary>An RGB picture with 8 bits a channel, rows from the top; saves as PNG.</summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 3 bytes, row after row from the top.</summary>
    public byte[] Pixels { get; }

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Picture size must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
    }

    public void Fill(Color c)
    {
        // Alpha is dropped, as a pixel has only three bytes.
        for (int i = 0; i < Pixels.Length; i += 3) { Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; }
    }

    public (byte R, byte G, byte B) GetPixel(int x, int y)
    {
        // With Width 4, pixel (1, 2) starts at (2 * 4 + 1) * 3 = 27. Callers must keep x within
        // 0..Width-1, because only the array's bounds are checked.
        int i = (y * Width + x) * 3;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b)
    {
        int i = (y * Width + x) * 3;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b;
    }

    /// <summary>The picture as a PNG file (RGB, 8 bits).</summary>
    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        // Bit depth 8 and colour type 2 (RGB); the last three bytes stay 0 for standard
        // compression, standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        WriteChunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read below, since disposing writes the
            // remaining compressed data and the zlib trailer.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = Width * 3;
                for (int y = 0; y < Height; y++)
                {
                    // PNG expects a filter type before each row; 0 means the bytes are stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(Pixels, y * stride, stride);
                }
            }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    public void SavePng(string path) => AtomicFile.WriteAllBytes(path, EncodePng());

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value carries over
        // and is inverted once at the end.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static readonly uint[] _crcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bits are taken lowest first, which must match the right shift in Crc32.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
