/*
 * Render builds a fresh instance for each buffer and feeds it through Process sample by sample, so
 * no tail carries over between calls. Process sums four parallel delay loops, then sends the sum
 * through two more in series. Delay contents, positions and filter memories persist from sample to
 * sample, so input must arrive in order.
 */
namespace Nerimo.Platform;

/// <summary>
/// A small mono room: four damped feedback combs in parallel, then two all-passes.
/// Cheap enough to run over whole songs at start-up.
/// </summary>
internal sealed class SchroederReverb
{
    private static readonly int[] CombDelays = { 557, 593, 641, 677 };
    private static readonly int[] AllPassDelays = { 223, 111 };

    private readonly float[][] _combs = new float[4][];
    private readonly float[] _combStore = new float[4];
    private readonly int[] _combPos = new int[4];
    private readonly float[][] _allPasses = new float[2][];
    private readonly int[] _allPassPos = new int[2];
    private readonly float _feedback;
    private readonly float _damp;

    public SchroederReverb(float roomSize, float damping)
    {
        // Ranges from 0.7 to 0.98 (room size 0.5 gives 0.84); staying below 1 lets the echoes die
        // away.
        _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _damp = Math.Clamp(damping, 0f, 1f);
        for (int i = 0; i < 4; i++) _combs[i] = new float[CombDelays[i]];
        for (int i = 0; i < 2; i++) _allPasses[i] = new float[AllPassDelays[i]];
    }

    /// <summary>The wet signal of the whole buffer; circular treats the buffer as a loop.</summary>
    public static float[] Render(float[] input, float roomSize, float damping, bool circular)
    {
        var reverb = new SchroederReverb(roomSize, damping);
        var wet = new float[input.Length];
        // This pass only fills the delay lines, so the second starts with the buffer's end still
        // ringing.
        if (circular)
            for (int i = 0; i < input.Length; i++) reverb.Process(input[i]);
        for (int i = 0; i < input.Length; i++) wet[i] = reverb.Process(input[i]);
        return wet;
    }

    public float Process(float x)
    {
        float input = x * 0.25f;
        float sum = 0f;
        for (int c = 0; c < 4; c++)
        {
            var line = _combs[c];
            int p = _combPos[c];
            float y = line[p];
            // A one-pole low-pass dulls each repeat; at damping 1 the store stays 0 and nothing
            // recirculates.
            _combStore[c] = y * (1f - _damp) + _combStore[c] * _damp;
            line[p] = input + _combStore[c] * _feedback;
            _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
            // Only delayed values are summed, so a new instance outputs silence for its first 557
            // samples.
            sum += y;
        }
        for (int a = 0; a < 2; a++)
        {
            var line = _allPasses[a];
            int p = _allPassPos[a];
            float b = line[p];
            line[p] = sum + b * 0.5f;
            _allPassPos[a] = p + 1 == line.Length ? 0 : p + 1;
            sum = b - sum;
        }
        return sum;
    }
}
