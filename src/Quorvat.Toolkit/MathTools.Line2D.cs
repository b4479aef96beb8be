using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

public static partial class MathTools
{
    /// <summary>An infinite 2D line through <see cref="Position"/> along <see cref="Direction"/>.</summary>
    public class Line2D
    {
        public Vector2 Position;
        public Vector2 Direction;

        public Line2D(Vector2 position, Vector2 direction)
        {
            Position = position;
            Direction = direction;
        }

        /// <summary>The line through points[0] and points[1].</summary>
        public Line2D(Vector2[] points)
        {
            if (points == null || points.Length < 2)
            {
                Log.Error("MathTools.Line2D: two points needed, got " + (points?.Length ?? 0));
                return;
            }
            Position = points[0];
            Direction = points[1] - points[0];
        }

        /// <summary>
        /// Sets <paramref name="intersectionPoint"/> to the crossing of the two lines and returns true.
        /// Parallel lines (or a zero direction) have no single crossing: false, and the point is this
        /// line's position.
        /// </summary>
        public bool IntersectsLine(Line2D otherLine, out Point2D intersectionPoint)
        {
            // P + t·D = Q + s·E  →  t = cross(Q − P, E) / cross(D, E).
            var d = Direction;
            var e = otherLine.Direction;
            float denominator = d.X * e.Y - d.Y * e.X;
            float scale = d.Length() * e.Length();
            if (scale == 0f || MathF.Abs(denominator) <= 1e-7f * scale)
            {
                intersectionPoint = new Point2D(Position);
                return false;
            }
            var w = otherLine.Position - Position;
            float t = (w.X * e.Y - w.Y * e.X) / denominator;
            intersectionPoint = new Point2D(Position + t * d);
            return true;
        }

        /// <summary>Mirrored in normalized coordinates: position (x, 1 − y), direction (x, −y).</summary>
        public Line2D InvertedY() => new(new Vector2(Position.X, 1f - Position.Y), new Vector2(Direction.X, -Direction.Y));
    }
}
