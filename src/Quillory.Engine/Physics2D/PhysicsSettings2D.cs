using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>The fixed settings of a physics world; y grows upwards, so gravity points down the y axis.</summary>
public sealed record PhysicsSettings2D
{
    public Vector2 Gravity { get; init; } = new(0f, -9.81f);

    /// <summary>Seconds of one simulation step; the world always advances in whole steps of this length.</summary>
    public float FixedTimeStep { get; init; } = 0.02f;

    /// <summary>Most steps one call of <see cref="PhysicsWorld2D.Step"/> runs; time beyond that is dropped so a long stall cannot snowball.</summary>
    public int MaxStepsPerCall { get; init; } = 16;
}
