namespace Quillory.Engine.Physics2D;

/// <summary>An overlapping pair of colliders, at least one a trigger; pooled by the world.</summary>
internal sealed class TriggerContact
{
    public Shape2D A = null!;
    public Shape2D B = null!;
    public long Key;

    /// <summary>The last step that saw the pair overlapping.</summary>
    public long SeenAtStep;

    /// <summary>The enter callbacks ran, so the exit callbacks are owed.</summary>
    public bool Entered;

    public bool Involves(Body2D body) => A.Body == body || B.Body == body;
}
