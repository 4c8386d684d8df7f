using System.Numerics;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Particles;

/// <summary>
/// What the particles of one emission look like and how they move. Ranges are drawn uniformly per
/// particle; distances are canvas units, angles degrees clockwise from the positive x axis (y points down,
/// so -90 is straight up).
/// </summary>
public sealed record ParticleStyle
{
    public float LifetimeMin { get; init; } = 0.8f;
    public float LifetimeMax { get; init; } = 1.2f;

    public float SpeedMin { get; init; } = 200f;
    public float SpeedMax { get; init; } = 400f;

    /// <summary>Centre of the launch directions.</summary>
    public float AngleDegrees { get; init; } = -90f;

    /// <summary>Width of the cone of launch directions around <see cref="AngleDegrees"/>; 360 throws every way.</summary>
    public float SpreadDegrees { get; init; } = 360f;

    /// <summary>Acceleration in canvas units per second squared.</summary>
    public Vector2 Gravity { get; init; } = new(0f, 900f);

    /// <summary>Fraction of its velocity a particle loses per second (air resistance); 0 keeps it.</summary>
    public float Drag { get; init; }

    public float SizeMin { get; init; } = 8f;
    public float SizeMax { get; init; } = 14f;

    /// <summary>Size at the end of life as a multiple of the start size; the size eases linearly to it.</summary>
    public float EndScale { get; init; } = 1f;

    /// <summary>Turning speed range in degrees per second (either sign is drawn).</summary>
    public float SpinMin { get; init; }
    public float SpinMax { get; init; }

    /// <summary>
    /// Turns per second of a paper-like flutter: the drawn width follows |cos| of it, so a square reads
    /// as a confetti strip turning in the air; 0 draws it flat.
    /// </summary>
    public float Flutter { get; init; }

    /// <summary>Each particle takes one of these at random.</summary>
    public IReadOnlyList<Color> Colors { get; init; } = [Color.White];

    /// <summary>Drawn instead of <see cref="Shape"/> when set, tinted by the particle's colour.</summary>
    public Sprite? Sprite { get; init; }

    public ParticleShape Shape { get; init; } = ParticleShape.Square;

    /// <summary>Fraction of the lifetime after which the particle fades out to nothing; 1 never fades.</summary>
    public float FadeFrom { get; init; } = 0.7f;
}
