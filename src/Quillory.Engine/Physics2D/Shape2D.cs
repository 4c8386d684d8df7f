using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>A shape fixed to a body: solid (dynamic bodies are pushed out of it) or a trigger that reports overlaps.</summary>
public abstract class Shape2D
{
    private protected Shape2D(Body2D body, int id, Vector2 offset, bool isTrigger)
    {
        Body = body;
        Id = id;
        Offset = offset;
        IsTrigger = isTrigger;
    }

    /// <summary>Raised once when another collider starts to overlap this one, at least one of the two being a trigger.</summary>
    public event Action<Shape2D>? TriggerEntered;

    /// <summary>Raised once when that overlap ends, or when either body leaves the world.</summary>
    public event Action<Shape2D>? TriggerExited;

    public Body2D Body { get; }

    /// <summary>The shape's centre relative to the body's position.</summary>
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>The game's own object behind this shape (the engine puts its collider component here).</summary>
    public object? UserData { get; set; }

    /// <summary>Set while a removal asked for during a step waits for the step's callbacks to finish.</summary>
    public bool IsBeingRemoved { get; internal set; }

    public Vector2 Center => Body.Position + Offset;

    /// <summary>Creation order within the world; orders pairs so every run reports events in the same order.</summary>
    internal int Id { get; }

    internal void RaiseEntered(Shape2D other) => TriggerEntered?.Invoke(other);

    internal void RaiseExited(Shape2D other) => TriggerExited?.Invoke(other);
}
