using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Base64 of memory streams.</summary>
public static class StreamTools
{
    /// <summary>
    /// Base64 of the first <paramref name="_Length"/> bytes of the stream's buffer; −1 (or any
    /// negative length) encodes everything written. Never encodes unwritten capacity.
    /// </summary>
    public static string EncodeStreamToBase64(MemoryStream _Stream, int _Length)
    {
        if (_Stream == null)
        {
            Log.Error("StreamTools.EncodeStreamToBase64: no stream given");
            return string.Empty;
        }
        int written = (int)_Stream.Length;
        int count = _Length < 0 ? written : _Length;
        if (count > written)
        {
            // The buffer beyond the written bytes is spare capacity, not content.
            Log.Warning("StreamTools.EncodeStreamToBase64: length " + _Length + " exceeds the " + written + " bytes written; encoding those");
            count = written;
        }
        if (_Stream.TryGetBuffer(out var buffer)) return Convert.ToBase64String(buffer.Array!, buffer.Offset, count);
        return Convert.ToBase64String(_Stream.ToArray(), 0, count);
    }

    /// <summary>A new stream at position 0 over the decoded bytes; null with an error line for invalid base64.</summary>
    public static MemoryStream? DecodeStreamfromBase64(string _Base64String)
    {
        if (_Base64String == null)
        {
            Log.Error("StreamTools.DecodeStreamfromBase64: no text given");
            return null;
        }
        try
        {
            return new MemoryStream(Convert.FromBase64String(_Base64String));
        }
        catch (FormatException e)
        {
            Log.Error(e.Message + " (" + _Base64String + ")");
            return null;
        }
    }
}
