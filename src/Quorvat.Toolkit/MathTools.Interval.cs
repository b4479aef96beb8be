namespace com.quorvat.tools.toolkit;

public static partial class MathTools
{
    /// <summary>A closed range of floats.</summary>
    public class Interval
    {
        public Interval(float start, float end)
        {
            Start = start;
            End = end;
        }

        public float Start { get; set; }
        public float End { get; set; }

        /// <summary>The common part, or null when there is none; touching ranges share a zero-length part.</summary>
        public Interval? Intersection(Interval other)
        {
            if (other == null) return null;
            float s = MathF.Max(Start, other.Start);
            float e = MathF.Min(End, other.End);
            return e < s ? null : new Interval(s, e);
        }

        public override string ToString() => "[" + Start + ", " + End + "]";
    }
}
