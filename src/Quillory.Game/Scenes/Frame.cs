using System.Numerics;

/// <summary>A rectangle in canvas units, from its parent's top-left corner.</summary>
public readonly record struct Frame(float X, float Y, float Width, float Height)
{
    /// <summary>The whole 540 × 960 canvas.</summary>
    public static readonly Frame Screen = new(0f, 0f, 540f, 960f);

    public Vector2 Size => new(Width, Height);

    /// <summary>A rectangle of that size in its parent's corner.</summary>
    public static Frame Sized(float width, float height) => new(0f, 0f, width, height);

    /// <summary>The square around a circle.</summary>
    public static Frame Around(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);
}
