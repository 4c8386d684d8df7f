using System.Numerics;
using Quillory.Engine.UI;

namespace Quillory.Engine.Particles;

/// <summary>
/// A canvas graphic that throws short-lived particles: bursts (<see cref="Emit"/>) and a steady stream
/// (<see cref="rate"/> at <see cref="streamPosition"/>). Positions are canvas units from the top-left of
/// the emitter's rectangle, so an emitter stretched over a screen takes canvas positions as they are.
/// Particles live in a fixed pool: nothing is allocated per frame, and emissions beyond
/// <see cref="capacity"/> are dropped rather than growing it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Where sparks fly is looks only.")]
public sealed class ParticleEmitter : Graphic
{
    private Particle[] _particles = new Particle[256];
    private int _count;
    private Random _random = new();
    private float _streamCarry;

    public ParticleEmitter() => raycastTarget = false;

    /// <summary>The style of the stream and of bursts that name none.</summary>
    public ParticleStyle style { get; set; } = new();

    /// <summary>Particles per second of the stream; 0 stops it.</summary>
    public float rate { get; set; }

    /// <summary>Where the stream comes from (moves with a pointer, for example).</summary>
    public Vector2 streamPosition { get; set; }

    /// <summary>Ages particles by unscaled time, so a paused game still shows its celebration.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Most particles alive at once.</summary>
    public int capacity
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    public int aliveCount => _count;

    /// <summary>Makes the random draws repeatable (tests, screenshots).</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Throws count particles from position, in the given style or the emitter's own.</summary>
    public void Emit(int count, Vector2 position, ParticleStyle? burstStyle = null)
    {
        var s = burstStyle ?? style;
        for (var i = 0; i < count && _count < _particles.Length; i++)
            _particles[_count++] = Spawn(s, position);
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _streamCarry = 0f;
    }

    private Particle Spawn(ParticleStyle s, Vector2 position)
    {
        var angle = (s.AngleDegrees + (Next() - 0.5f) * s.SpreadDegrees) * (MathF.PI / 180f);
        var speed = Range(s.SpeedMin, s.SpeedMax);
        var spin = Range(s.SpinMin, s.SpinMax);
        return new Particle
        {
            Style = s,
            Position = position,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(0.01f, Range(s.LifetimeMin, s.LifetimeMax)),
            Size = Range(s.SizeMin, s.SizeMax),
            Rotation = Next() * 360f,
            Spin = Next() < 0.5f ? -spin : spin,
            Phase = Next(),
            Colour = s.Colors.Count == 0 ? Color.White : s.Colors[_random.Next(s.Colors.Count)],
        };
    }

    private float Next() => (float)_random.NextDouble();

    private float Range(float min, float max) => min + (max - min) * Next();

    protected override void Update()
    {
        var dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Step(dt);
    }

    /// <summary>Moves and ages every particle by dt seconds and feeds the stream; dead ones are dropped.</summary>
    internal void Step(float dt)
    {
        if (rate > 0f && dt > 0f)
        {
            _streamCarry += rate * dt;
            var whole = (int)_streamCarry;
            _streamCarry -= whole;
            Emit(whole, streamPosition);
        }
        if (dt <= 0f)
            return;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter for short-lived sparks.
                _particles[i] = _particles[--_count];
                _particles[_count] = default;
                continue;
            }
            p.Velocity += p.Style.Gravity * dt;
            if (p.Style.Drag > 0f)
                p.Velocity *= MathF.Max(0f, 1f - p.Style.Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        var origin = context.rect.position;
        var tintColour = color * tint;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var s = p.Style;
            var life = p.Age / p.Lifetime;
            var fade = life <= s.FadeFrom || s.FadeFrom >= 1f ? 1f : 1f - (life - s.FadeFrom) / (1f - s.FadeFrom);
            var colour = context.Fade(p.Colour * tintColour);
            colour = colour.WithAlpha(colour.a * fade);
            if (colour.a <= 0f)
                continue;
            var size = p.Size * (1f + (s.EndScale - 1f) * life);
            var width = s.Flutter > 0f ? size * MathF.Max(0.15f, MathF.Abs(MathF.Cos((p.Age * s.Flutter + p.Phase) * MathF.Tau))) : size;
            var centre = origin + p.Position;
            var rect = new Rect(centre.X - width / 2f, centre.Y - size / 2f, width, size);
            if (s.Sprite is { } sprite)
                context.renderer.DrawTexture(sprite.texture, sprite.rect, rect, colour, p.Rotation);
            else if (s.Shape == ParticleShape.Circle)
                context.renderer.FillCircle(centre, size / 2f, colour);
            else
                context.renderer.FillRect(rect, colour, p.Rotation);
        }
    }

    private struct Particle
    {
        public ParticleStyle Style;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
        public float Phase;
        public Color Colour;
    }
}
