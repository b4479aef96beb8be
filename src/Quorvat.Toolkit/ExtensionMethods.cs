using System.Globalization;
using System.Text;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Dictionary copy and merge, and a one-line text of a float list.</summary>
public static class ExtensionMethods
{
    /// <summary>Each value followed by one space, the last one included: 1, 2.5 give "1 2.5 ".</summary>
    public static string ToStringOneRow(this List<float> list)
    {
        if (list == null) return string.Empty;
        var builder = new StringBuilder();
        foreach (var value in list) builder.Append(value.ToString(CultureInfo.InvariantCulture)).Append(' ');
        return builder.ToString();
    }

    /// <summary>A new dictionary with the same pairs and comparer; keys and values are shared.</summary>
    public static Dictionary<K, V> Copy<K, V>(this Dictionary<K, V> dict) where K : notnull => new(dict, dict.Comparer);

    /// <summary>Adds the pair; a key already present is kept and reported.</summary>
    public static void Add<K, V>(this Dictionary<K, V> dict, KeyValuePair<K, V> kvp) where K : notnull
    {
        if (kvp.Key == null)
        {
            Log.Error("ExtensionMethods.Add: the pair has no key");
            return;
        }
        if (!dict.TryAdd(kvp.Key, kvp.Value)) Log.Error("ExtensionMethods.Add: key already present: " + kvp.Key);
    }

    /// <summary>Adds every pair of <paramref name="source"/> in its order.</summary>
    public static void AddRange<K, V>(this Dictionary<K, V> dict, IEnumerable<KeyValuePair<K, V>> source) where K : notnull
    {
        if (source == null) return;
        foreach (var kvp in source) dict.Add(kvp);
    }
}
