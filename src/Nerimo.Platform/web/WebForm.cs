using System.Text;

namespace Nerimo.Platform;

/// <summary>
/// Named fields kept in the order they were added; encodes them as a URL-encoded form body or a
/// query. Names and values are percent-encoded as UTF-8; a null value counts as empty.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>The fields in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public int Count => _fields.Count;

    /// <summary>Adds a field; a field of the same name may be added again and is sent twice.</summary>
    public void AddField(string? name, string? value) => _fields.Add(new(name ?? string.Empty, value ?? string.Empty));

    /// <summary>The value of the first field of the name, or null.</summary>
    public string? GetValue(string name)
    {
        for (int i = 0; i < _fields.Count; i++)
            if (string.Equals(_fields[i].Key, name, StringComparison.Ordinal)) return _fields[i].Value;
        return null;
    }

    public bool HasField(string name) => GetValue(name) != null;

    /// <summary>A copy with the same fields in the same order.</summary>
    public WebForm Copy()
    {
        var copy = new WebForm();
        copy._fields.AddRange(_fields);
        return copy;
    }

    /// <summary>"name=value" pairs joined by "&amp;", as a form body (application/x-www-form-urlencoded).</summary>
    public string ToUrlEncoded()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _fields.Count; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(Encode(_fields[i].Key)).Append('=').Append(Encode(_fields[i].Value));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Percent-encodes a text as UTF-8, keeping only the unreserved characters (letters, digits,
    /// "-._~"). An unpaired surrogate is sent as U+FFFD rather than failing the request.
    /// </summary>
    public static string Encode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var bytes = Encoding.UTF8.GetBytes(text); // replaces unpaired surrogates
        var sb = new StringBuilder(bytes.Length);
        foreach (var b in bytes)
        {
            char c = (char)b;
            if ((c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z') || (c >= '0' && c <= '9') || c == '-' || c == '.' || c == '_' || c == '~')
                sb.Append(c);
            else
                sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
        }
        return sb.ToString();
    }
}
