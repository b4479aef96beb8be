using System.Globalization;
using System.Text;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Random selection, weighted selection, shuffling, lookups with fallbacks, array editing and
/// joining to text. Chance comes from the shared <see cref="GameRandom"/>.
/// </summary>
public static class CollectionTools
{
    // ---- Random selection ----

    /// <summary>One uniform pick; the default of <typeparamref name="T"/> for a missing or empty sequence.</summary>
    public static T? GetRandomElement<T>(IEnumerable<T> enumerable)
    {
        if (enumerable == null) return default;
        var list = enumerable as IList<T> ?? new List<T>(enumerable);
        return list.Count == 0 ? default : list[UniformIndex(list.Count)];
    }

    /// <summary>One uniform pick; <paramref name="defaultValue"/> for a missing or empty list.</summary>
    public static T RandomElement<T>(IList<T> list, T defaultValue)
    {
        if (list == null || list.Count == 0) return defaultValue;
        return list[UniformIndex(list.Count)];
    }

    /// <summary>Weighted pick: each element with probability odds / sum of odds.</summary>
    public static T RandomElement<T>(IList<T> list, IList<float> odds, T defaultValue)
    {
        if (list == null || odds == null || list.Count != odds.Count)
        {
            Log.Warning("EngineTools.RandomElement: List element count differs from odds count");
            return defaultValue;
        }
        if (list.Count == 0)
        {
            Log.Warning("EngineTools.RandomElement: List is empty");
            return defaultValue;
        }
        var starts = new float[odds.Count];
        float total = 0f;
        for (int i = 0; i < odds.Count; i++)
        {
            starts[i] = total;
            total += odds[i];
        }
        return ElementFromGradient(list, starts, total * GameRandom.Value, true, defaultValue);
    }

    /// <summary>Up to <paramref name="elementCount"/> elements from distinct positions, in the order drawn.</summary>
    public static List<T> RandomAggregate<T>(IEnumerable<T> list, int elementCount)
    {
        var result = new List<T>();
        if (list == null)
        {
            Log.Error("CollectionTools.RandomAggregate: no list given");
            return result;
        }
        var pool = new List<T>(list);
        int count = pool.Count;
        for (int i = 0; i < elementCount && i < count; i++)
        {
            int j = GameRandom.Range(0, pool.Count);
            result.Add(pool[j]);
            pool.RemoveAt(j);
        }
        return result;
    }

    /// <summary>
    /// The draw of <see cref="RandomAggregate{T}(IEnumerable{T}, int)"/>, added to <paramref name="into"/>
    /// with <paramref name="scratch"/> as the shrinking pool: the same picks in the same order, and
    /// nothing allocated once both lists are big enough.
    /// </summary>
    public static void RandomAggregate<T>(IReadOnlyList<T> list, int elementCount, List<T> into, List<T> scratch)
    {
        if (list == null)
        {
            Log.Error("CollectionTools.RandomAggregate: no list given");
            return;
        }
        scratch.Clear();
        for (int i = 0; i < list.Count; i++) scratch.Add(list[i]);
        int count = scratch.Count;
        for (int i = 0; i < elementCount && i < count; i++)
        {
            int j = GameRandom.Range(0, scratch.Count);
            into.Add(scratch[j]);
            scratch.RemoveAt(j);
        }
        scratch.Clear();
    }

    /// <summary>
    /// Up to <paramref name="numberOfElements"/> uniform picks; with <paramref name="distinct"/>
    /// each element is picked at most once, so the result is no longer than the source.
    /// </summary>
    public static List<T> GetRandomSubset<T>(IEnumerable<T> sourceEnumerable, int numberOfElements, bool distinct)
    {
        var result = new List<T>();
        if (sourceEnumerable == null)
        {
            Log.Error("CollectionTools.GetRandomSubset: no sequence given");
            return result;
        }
        var pool = new List<T>(sourceEnumerable);
        for (int i = 0; i < numberOfElements && pool.Count > 0; i++)
        {
            int j = UniformIndex(pool.Count);
            result.Add(pool[j]);
            if (distinct) pool.RemoveAt(j);
        }
        return result;
    }

    /// <summary>
    /// Shuffles uniformly. With <paramref name="generateNewList"/> the list is left as it is and a
    /// new shuffled list is returned; without, the list itself is reordered and a copy of the new order is returned.
    /// </summary>
    public static List<T> RandomizeList<T>(List<T> list, bool generateNewList)
    {
        var result = new List<T>();
        if (list == null)
        {
            Log.Error("CollectionTools.RandomizeList: no list given");
            return result;
        }
        var pool = new List<T>(list);
        if (!generateNewList) list.Clear();
        while (pool.Count > 0)
        {
            // Remove by the drawn position, not by equality: equal-but-distinct objects must
            // each appear once.
            int j = UniformIndex(pool.Count);
            var x = pool[j];
            pool.RemoveAt(j);
            result.Add(x);
            if (!generateNewList) list.Add(x);
        }
        return result;
    }

    /// <summary>
    /// Walks the values from position 1 and stops before the first one past the threshold (above
    /// it when rising, below it when falling); returns the element where the walk stopped.
    /// </summary>
    public static T ElementFromGradient<T>(IList<T> list, IList<float> values, float threshold, bool raisingGradient, T defaultValue)
    {
        if (list == null || values == null || list.Count != values.Count)
        {
            Log.Warning("EngineTools.ElementFromGradient: List element count differs from values count");
            return defaultValue;
        }
        if (list.Count == 0)
        {
            Log.Warning("EngineTools.ElementFromGradient: List is empty");
            return defaultValue;
        }
        int i = 0;
        while (i + 1 < list.Count)
        {
            float b = values[i + 1];
            if (raisingGradient ? threshold < b : b < threshold) break;
            i++;
        }
        return list[i];
    }

    // ---- Lookups ----

    /// <summary>The element at <paramref name="index"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public static T GetElementAtOrDefault<T>(int index, IEnumerable<T> enumerable, T defaultValue)
    {
        if (enumerable == null || index < 0) return defaultValue;
        if (enumerable is IList<T> list) return index < list.Count ? list[index] : defaultValue;
        foreach (var element in enumerable)
        {
            if (index == 0) return element;
            index--;
        }
        return defaultValue;
    }

    /// <summary>The element at <paramref name="index"/>, or the last one when the index is at or beyond the count.</summary>
    public static T? GetElementAtOrLast<T>(int index, IEnumerable<T> enumerable)
    {
        var list = enumerable == null ? null : enumerable as IList<T> ?? new List<T>(enumerable);
        if (list == null || list.Count == 0)
        {
            Log.Warning("CollectionTools.GetElementAtOrLast: sequence is empty");
            return default;
        }
        if (index < 0)
        {
            Log.Warning("CollectionTools.GetElementAtOrLast: negative index " + index);
            return default;
        }
        return index < list.Count ? list[index] : list[list.Count - 1];
    }

    /// <summary>The largest <paramref name="func"/> value over the sequence; <paramref name="defaultvalue"/> when it is empty.</summary>
    public static int Max<T>(IEnumerable<T> list, Func<T, int> func, int defaultvalue)
    {
        if (list == null || func == null) return defaultvalue;
        bool any = false;
        int max = 0;
        foreach (var element in list)
        {
            int value = func(element);
            if (!any || value > max) max = value;
            any = true;
        }
        return any ? max : defaultvalue;
    }

    // ---- Conversions ----

    /// <summary>A new list with the array's elements in order.</summary>
    public static List<T> ListFromArray<T>(T[] a) => a == null ? new List<T>() : new List<T>(a);

    /// <summary>The elements of all arrays in order; with <paramref name="distinct"/> repeats are skipped.</summary>
    public static List<T> ListFromArrays<T>(IEnumerable<T[]> arrays, bool distinct)
    {
        var result = new List<T>();
        if (arrays == null) return result;
        foreach (var array in arrays)
        {
            if (array == null) continue;
            foreach (var element in array)
                if (!distinct || !result.Contains(element)) result.Add(element);
        }
        return result;
    }

    /// <summary>Each element followed by "-": 1, 2, 3 give "1-2-3-".</summary>
    public static string ArrayToString<T>(T[] arr) => ArrayToString(arr, "-");

    /// <summary>Each element's text followed by <paramref name="delimiter"/>, the last one included.</summary>
    public static string ArrayToString<T>(T[] arr, string delimiter)
    {
        if (arr == null) return string.Empty;
        var builder = new StringBuilder();
        foreach (var element in arr) builder.Append(Convert.ToString(element, CultureInfo.InvariantCulture)).Append(delimiter);
        return builder.ToString();
    }

    // ---- Array editing: arrays by reference, a length change replaces the caller's array ----

    /// <summary>Inserts <paramref name="_Element"/> at <paramref name="_Position"/>; the old length appends.</summary>
    public static void Array_InsertElementAt<T>(ref T[] _Array, T _Element, int _Position)
    {
        _Array ??= Array.Empty<T>();
        if (_Position < 0 || _Position > _Array.Length)
        {
            Log.Error("CollectionTools.Array_InsertElementAt: position " + _Position + " outside 0.." + _Array.Length);
            return;
        }
        var result = new T[_Array.Length + 1];
        Array.Copy(_Array, 0, result, 0, _Position);
        result[_Position] = _Element;
        Array.Copy(_Array, _Position, result, _Position + 1, _Array.Length - _Position);
        _Array = result;
    }

    /// <summary>Inserts at position 0.</summary>
    public static void Array_InsertElementBefore<T>(ref T[] _Array, T _Element) => Array_InsertElementAt(ref _Array, _Element, 0);

    /// <summary>Inserts before the first element equal to <paramref name="_NextElement"/>; appends when there is none.</summary>
    public static void Array_InsertElementBefore<T>(ref T[] _Array, T _Element, T _NextElement)
    {
        _Array ??= Array.Empty<T>();
        int index = Array.IndexOf(_Array, _NextElement);
        Array_InsertElementAt(ref _Array, _Element, index < 0 ? _Array.Length : index);
    }

    /// <summary>Appends.</summary>
    public static void Array_InsertElementBehind<T>(ref T[] _Array, T _Element)
    {
        _Array ??= Array.Empty<T>();
        Array_InsertElementAt(ref _Array, _Element, _Array.Length);
    }

    /// <summary>Removes the element at <paramref name="_Index"/>.</summary>
    public static void Array_RemoveElement<T>(ref T[] _Array, int _Index)
    {
        if (_Array == null || _Index < 0 || _Index >= _Array.Length)
        {
            Log.Error("CollectionTools.Array_RemoveElement: index " + _Index + " outside the array of length " + (_Array?.Length ?? 0));
            return;
        }
        var result = new T[_Array.Length - 1];
        Array.Copy(_Array, 0, result, 0, _Index);
        Array.Copy(_Array, _Index + 1, result, _Index, _Array.Length - _Index - 1);
        _Array = result;
    }

    /// <summary>Removes the first element equal to <paramref name="_Element"/>; nothing when there is none.</summary>
    public static void Array_RemoveFirstElement<T>(ref T[] _Array, T _Element)
    {
        if (_Array == null) return;
        int index = Array.IndexOf(_Array, _Element);
        if (index >= 0) Array_RemoveElement(ref _Array, index);
    }

    /// <summary>
    /// Copies <paramref name="length"/> source elements from <paramref name="sourceIndex"/> over the
    /// destination from <paramref name="destinationIndex"/> on (they overwrite, nothing moves),
    /// lengthening the destination when it is too short. False, and nothing changes, when the
    /// source range does not exist.
    /// </summary>
    public static bool Array_InsertArrayAt<T>(ref T[] _DestinationArray, T[]? _SourceArray, int destinationIndex, int sourceIndex, int length)
    {
        if (_SourceArray == null || destinationIndex < 0 || sourceIndex < 0 || length < 0)
        {
            Log.Error("CollectionTools.Array_InsertArrayAt: invalid source or range");
            return false;
        }
        if (sourceIndex + length > _SourceArray.Length) return false;
        _DestinationArray ??= Array.Empty<T>();
        if (_DestinationArray.Length < destinationIndex + length)
        {
            var longer = new T[destinationIndex + length];
            Array.Copy(_DestinationArray, longer, _DestinationArray.Length);
            _DestinationArray = longer;
        }
        Array.Copy(_SourceArray, sourceIndex, _DestinationArray, destinationIndex, length);
        return true;
    }

    /// <summary>Copies the whole source over the destination from <paramref name="destinationIndex"/> on.</summary>
    public static void Array_InsertArrayAt<T>(ref T[] destinationArray, T[] sourceArray, int destinationIndex)
    {
        Array_InsertArrayAt(ref destinationArray, sourceArray, destinationIndex, 0, sourceArray?.Length ?? 0);
    }

    /// <summary>Copies the source from <paramref name="sourceIndex"/> to its end over the destination from <paramref name="destinationIndex"/> on.</summary>
    public static void Array_InsertArrayAt<T>(ref T[] destinationArray, T[]? sourceArray, int destinationIndex, int sourceIndex)
    {
        int length = sourceArray == null ? 0 : sourceArray.Length - sourceIndex;
        if (length < 0)
        {
            Log.Error("CollectionTools.Array_InsertArrayAt: source index " + sourceIndex + " beyond the source length " + sourceArray!.Length); // length < 0 needs a source
            return;
        }
        Array_InsertArrayAt(ref destinationArray, sourceArray, destinationIndex, sourceIndex, length);
    }

    /// <summary>True when both arrays have the same length and equal elements at every position.</summary>
    public static bool Array_Compare<T>(T[] _destArr, T[] _srcArr)
    {
        if (_destArr == null || _srcArr == null) return _destArr == _srcArr;
        if (_destArr.Length != _srcArr.Length) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < _destArr.Length; i++)
            if (!comparer.Equals(_destArr[i], _srcArr[i])) return false;
        return true;
    }

    // r = 1 would index one past the end; it belongs to the last element.
    private static int UniformIndex(int count)
    {
        int index = (int)(GameRandom.Value * count);
        return index >= count ? count - 1 : index;
    }
}
