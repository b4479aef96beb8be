using System.Numerics;

namespace com.quorvat.tools.toolkit;

public static partial class MathTools
{
    /// <summary>A 2D triangle.</summary>
    public class Triangle2D
    {
        public Vector2 A;
        public Vector2 B;
        public Vector2 C;

        /// <summary>Note the order: the second argument is corner C, the third corner B.</summary>
        public Triangle2D(Vector2 pointA, Vector2 pointC, Vector2 pointB)
        {
            A = pointA;
            C = pointC;
            B = pointB;
        }

        /// <summary>True inside the triangle or on its border.</summary>
        public bool PointInside(Vector2 point) =>
            PointInTriangleSameSide(point, A, B, C) && PointInTriangleSameSide(point, B, C, A) && PointInTriangleSameSide(point, C, A, B);

        public bool PointInside(Point2D point) => PointInside(point.Vector);

        /// <summary>True when <paramref name="p"/> lies on the same side of the line a–b as <paramref name="c"/>, or on the line.</summary>
        public static bool PointInTriangleSameSide(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            var ab = new Vector3(b - a, 0f);
            var cross1 = Vector3.Cross(ab, new Vector3(c - a, 0f));
            var cross2 = Vector3.Cross(ab, new Vector3(p - a, 0f));
            return Vector3.Dot(cross1, cross2) >= 0f;
        }

        /// <summary>The centroid, as the crossing of two medians.</summary>
        public Point2D Center()
        {
            var midAB = (A + B) * 0.5f;
            var midBC = (B + C) * 0.5f;
            new Line2D(midAB, C - midAB).IntersectsLine(new Line2D(midBC, A - midBC), out var center);
            return center;
        }

        /// <summary>Mirrored in normalized coordinates, built as (A′, B′, C′) so that B and C change places.</summary>
        public Triangle2D InvertedY() => new(Flip(A), Flip(B), Flip(C));

        private static Vector2 Flip(Vector2 v) => new(v.X, 1f - v.Y);
    }
}
