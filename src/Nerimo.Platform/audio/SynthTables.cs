namespace Nerimo.Platform;

/// <summary>Single-cycle wavetables; a table lookup is far cheaper than Math.Sin per sample.</summary>
internal static class SynthTables
{
    public const int Size = 4096;
    public const int Mask = Size - 1;

    public static readonly float[] Sine = Build(1f);

    /// <summary>A warm, rounded tone: the first harmonics of a saw with a steep roll-off.</summary>
    public static readonly float[] Soft = Build(1f, 0.42f, 0.2f, 0.1f, 0.05f, 0.025f);

    /// <summary>Band-limited square: odd harmonics only, for beeps and buzzers.</summary>
    public static readonly float[] Square = Build(1f, 0f, 1f / 3f, 0f, 1f / 5f, 0f, 1f / 7f, 0f, 1f / 9f);

    /// <summary>Hollow, reedy tone for the fanfare.</summary>
    public static readonly float[] Brass = Build(1f, 0.7f, 0.5f, 0.35f, 0.22f, 0.14f, 0.08f, 0.04f);

    /// <summary>
    /// Phase in cycles. The mask wraps whole cycles away, so callers can let the phase grow
    /// (up to about half a million cycles) instead of wrapping it themselves.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float Lookup(float[] table, double phase) => table[(int)(long)(phase * Size) & Mask];

    private static float[] Build(params float[] harmonics)
    {
        var t = new float[Size];
        float peak = 0f;
        for (int i = 0; i < Size; i++)
        {
            double x = 2.0 * Math.PI * i / Size;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
                if (harmonics[h] != 0f) v += harmonics[h] * Math.Sin((h + 1) * x);
            t[i] = (float)v;
            peak = Math.Max(peak, Math.Abs(t[i]));
        }
        for (int i = 0; i < Size; i++) t[i] /= peak;
        return t;
    }
}
