using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>
/// The one mapping between a transform and the physics world. Transforms use y down (the canvas's
/// axes); <see cref="PhysicsWorld2D"/> uses y up, so its default gravity (0, −9.81) pulls objects
/// down the screen. One transform unit is one physics unit; only the sign of y changes. The physics
/// components (<see cref="Rigidbody2D"/>, <see cref="Collider2D"/>) take and give every position,
/// offset and velocity in transform axes and convert here.
/// </summary>
public static class PhysicsSpace2D
{
    /// <summary>A transform position (x, y down) as a physics position (x, y up); z is dropped.</summary>
    public static Vector2 ToPhysics(Vector3 position) => new(position.X, -position.Y);

    /// <summary>A vector in transform axes (y down) in physics axes (y up), or back: the mapping is its own inverse.</summary>
    public static Vector2 Flip(Vector2 vector) => new(vector.X, -vector.Y);

    /// <summary>A physics position as a transform position, keeping the given z.</summary>
    public static Vector3 ToTransform(Vector2 position, float z) => new(position.X, -position.Y, z);
}
