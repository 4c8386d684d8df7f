namespace Quillory.Engine.Particles;

/// <summary>How a particle without a sprite is drawn.</summary>
public enum ParticleShape
{
    /// <summary>A filled square turned by the particle's spin (confetti, foil flakes).</summary>
    Square,

    /// <summary>A filled disc (sparks, dust).</summary>
    Circle,
}
