using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>A shape fixed to a body: solid (dynamic bodies are pushed out of it) or a trigger that reports overlaps.</summary>
public abstract class Collider2D
{
    private protected Collider2D(Body2D body, int id, Vector2 offset, bool isTrigger)
    {
        Body = body;
        Id = id;
        Offset = offset;
        IsTrigger = isTrigger;
    }

    /// <summary>Raised once when another collider starts to overlap this one, at least one of the two being a trigger.</summary>
    public event Action<Collider2D>? TriggerEntered;

    /// <summary>Raised once when that overlap ends, or when either body leaves the world.</summary>
    public event Action<Collider2D>? TriggerExited;

    public Body2D Body { get; }

    /// <summary>The shape's centre relative to the body's position.</summary>
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    public Vector2 Center => Body.Position + Offset;

    /// <summary>Creation order within the world; orders pairs so every run reports events in the same order.</summary>
    internal int Id { get; }

    internal void RaiseEntered(Collider2D other) => TriggerEntered?.Invoke(other);

    internal void RaiseExited(Collider2D other) => TriggerExited?.Invoke(other);
}
