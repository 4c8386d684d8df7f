namespace Quillory.Engine.Physics2D;

/// <summary>Who advances a physics scene.</summary>
public enum SimulationMode2D
{
    /// <summary>The frame loop, each frame, by the scaled frame time (so it stops at timeScale 0).</summary>
    FrameLoop,

    /// <summary>Only the game, through <see cref="PhysicsScene2D.Simulate"/>, by its own clock.</summary>
    Script,
}
