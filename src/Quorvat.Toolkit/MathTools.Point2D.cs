/*
 * Mutable 2D point held as a reference, so a move is seen by every holder of the same instance.
 * All members work on the one Vector field, which keeps X, Y and Vector in step; the translating
 * methods change it in place, while InvertedY returns a new point.
 */
using System.Numerics;

namespace com.quorvat.tools.toolkit;

public static partial class MathTools
{
    /// <summary>A movable 2D point.</summary>
    public class Point2D
    {
        public Vector2 Vector;

        public Point2D() { }

        public Point2D(float x, float y) => Vector = new Vector2(x, y);

        public Point2D(Vector2 vector) => Vector = vector;

        public float X
        {
            get => Vector.X;
            // Writes straight into the struct only because Vector is a field; a property would
            // return a copy and this would not compile.
            set => Vector.X = value;
        }

        public float Y
        {
            get => Vector.Y;
            set => Vector.Y = value;
        }

        public float Distance(Point2D otherPoint) => Vector2.Distance(Vector, otherPoint.Vector);
        public float Distance(Vector2 otherPoint) => Vector2.Distance(Vector, otherPoint);

        /// <summary>The squared distance.</summary>
        public float SqrtDistance(Point2D otherPoint) => Vector2.DistanceSquared(Vector, otherPoint.Vector);
        /// <summary>
        /// No root is taken: (0, 0) to (3, 4) gives 25, so compare it with a squared limit.
        /// </summary>
        public float SqrtDistance(Vector2 otherPoint) => Vector2.DistanceSquared(Vector, otherPoint);

        /// <summary>Moves by <paramref name="distance"/> along <paramref name="direction"/>; a zero direction does not move.</summary>
        public void Translate(Vector2 direction, float distance)
        {
            float length = direction.Length();
            // Dividing by a zero length would leave NaN in Vector. Direction (3, 4) with distance
            // 10 moves by (6, 8).
            if (length > 0f) Vector += direction / length * distance;
        }

        public void Translate(Vector2 translationVector) => Vector += translationVector;

        /// <summary>Moves the given share of the way to the destination (0 stays, 1 arrives).</summary>
        public void TranslateTo(Point2D destinationPoint, float relativeDistance) =>
            Vector += (destinationPoint.Vector - Vector) * relativeDistance;

        /// <summary>
        /// The share is not clamped, so 1.5 overshoots, and it counts from the current position:
        /// 0.25 twice towards 10 from 0 gives 2.5, then 4.375.
        /// </summary>
        public void TranslateTo(Vector2 destinationPoint, float relativeDistance) =>
            Vector += (destinationPoint - Vector) * relativeDistance;

        /// <summary>Mirrored in normalized coordinates: (x, 1 − y).</summary>
        public Point2D InvertedY() => new(Vector.X, 1f - Vector.Y);

        public override string ToString() => "(" + Vector.X + ", " + Vector.Y + ")";
    }
}
