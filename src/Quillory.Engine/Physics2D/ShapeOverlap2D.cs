/*
 * Picks a test by the pair of shape kinds and returns the shortest push it finds as a unit normal
 * and a depth. The solid pass uses both values to move a body, while the trigger scan needs only
 * the yes or no, so both share the same idea of overlap. Normals are in physics axes, where
 * positive y is up, and a miss gives a zero normal and depth.
 */
using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>Overlap and penetration tests between colliders; shapes that only touch do not overlap.</summary>
internal static class ShapeOverlap2D
{
    public static bool Overlaps(Shape2D a, Shape2D b) => TryGetPenetration(a, b, out _, out _);

    /// <summary>How far, and along which unit normal (pointing from the obstacle to the mover), the mover must move to stop overlapping.</summary>
    public static bool TryGetPenetration(Shape2D mover, Shape2D obstacle, out Vector2 normal, out float depth)
    {
        switch (mover, obstacle)
        {
            case (BoxShape2D a, BoxShape2D b):
                return BoxBox(a.Min, a.Max, b.Min, b.Max, out normal, out depth);
            case (CircleShape2D a, CircleShape2D b):
                return CircleCircle(a.Center, a.Radius, b.Center, b.Radius, out normal, out depth);
            case (CircleShape2D a, BoxShape2D b):
                return CircleBox(a.Center, a.Radius, b.Min, b.Max, out normal, out depth);
            case (BoxShape2D a, CircleShape2D b):
                // CircleBox treats the circle as the mover, so its normal points from box to
                // circle and is turned round for a moving box. The depth is the same either way.
                var hit = CircleBox(b.Center, b.Radius, a.Min, a.Max, out normal, out depth);
                normal = -normal;
                return hit;
            default:
                // A new kind of shape needs a case for each pairing, or the step that first tests
                // it throws.
                throw new NotSupportedException($"No overlap test for {mover.GetType().Name} and {obstacle.GetType().Name}.");
        }
    }

    private static bool BoxBox(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax, out Vector2 normal, out float depth)
    {
        // The length shared on each axis; zero means the edges only touch, and a negative value is
        // a gap.
        var overlapX = MathF.Min(aMax.X, bMax.X) - MathF.Max(aMin.X, bMin.X);
        var overlapY = MathF.Min(aMax.Y, bMax.Y) - MathF.Max(aMin.Y, bMin.Y);
        if (overlapX <= 0f || overlapY <= 0f)
        {
            normal = Vector2.Zero;
            depth = 0f;
            return false;
        }

        // Out along the shallower axis; a tie goes vertical, so a box landing on a ledge's corner ends up on top.
        if (overlapX < overlapY)
        {
            normal = new Vector2(aMin.X + aMax.X < bMin.X + bMax.X ? -1f : 1f, 0f);
            depth = overlapX;
        }
        else
        {
            // Comparing the sums of min and max compares centres without halving. A mover spanning
            // y 0.9 to 1.9 over a ledge spanning 0 to 1 overlaps by 0.1, and 2.8 against 1 sends
            // it up.
            normal = new Vector2(0f, aMin.Y + aMax.Y < bMin.Y + bMax.Y ? -1f : 1f);
            depth = overlapY;
        }
        return true;
    }

    private static bool CircleCircle(Vector2 a, float radiusA, Vector2 b, float radiusB, out Vector2 normal, out float depth)
    {
        var offset = a - b;
        var reach = radiusA + radiusB;
        var distanceSquared = offset.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            normal = Vector2.Zero;
            depth = 0f;
            return false;
        }
        var distance = MathF.Sqrt(distanceSquared);
        // Coincident centres give no direction, and dividing by zero would spread NaN into the
        // body's position, so up is chosen.
        normal = distance > 0f ? offset / distance : Vector2.UnitY;
        depth = reach - distance;
        return true;
    }

    private static bool CircleBox(Vector2 center, float radius, Vector2 min, Vector2 max, out Vector2 normal, out float depth)
    {
        // The box point nearest to the centre; it equals the centre when that lies inside or on
        // the edge, leaving a zero offset.
        var closest = Vector2.Clamp(center, min, max);
        var offset = center - closest;
        var distanceSquared = offset.LengthSquared();
        if (distanceSquared > 0f)
        {
            if (distanceSquared >= radius * radius)
            {
                normal = Vector2.Zero;
                depth = 0f;
                return false;
            }
            var distance = MathF.Sqrt(distanceSquared);
            normal = offset / distance;
            depth = radius - distance;
            return true;
        }

        // The centre is inside the box (or on its edge): leave through the nearest face, the top first on ties.
        if (radius <= 0f && (center.X <= min.X || center.X >= max.X || center.Y <= min.Y || center.Y >= max.Y))
        {
            normal = Vector2.Zero;
            depth = 0f;
            return false;
        }
        var toFace = max.Y - center.Y;
        normal = Vector2.UnitY;
        PickNearer(center.Y - min.Y, -Vector2.UnitY, ref toFace, ref normal);
        PickNearer(center.X - min.X, -Vector2.UnitX, ref toFace, ref normal);
        PickNearer(max.X - center.X, Vector2.UnitX, ref toFace, ref normal);
        // The centre must reach the face and then go one radius further. In a box from (0, 0) to
        // (2, 2), a circle of radius 1 at (0.5, 1) leaves to the left by 0.5 + 1 = 1.5.
        depth = toFace + radius;
        return true;
    }

    private static void PickNearer(float distance, Vector2 faceNormal, ref float nearest, ref Vector2 normal)
    {
        // The strict comparison lets the face tried earlier win a tie, so the order of the calls
        // sets the preference.
        if (distance < nearest)
        {
            nearest = distance;
            normal = faceNormal;
        }
    }
}
