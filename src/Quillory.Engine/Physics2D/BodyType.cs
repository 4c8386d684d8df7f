namespace Quillory.Engine.Physics2D;

/// <summary>How a body moves.</summary>
public enum BodyType
{
    /// <summary>Moved by gravity and velocity, and pushed out of solid static and kinematic colliders.</summary>
    Dynamic,

    /// <summary>Moved by its velocity only; an immovable obstacle to dynamic bodies.</summary>
    Kinematic,

    /// <summary>Never moved by the world; only placed by the game.</summary>
    Static,
}
