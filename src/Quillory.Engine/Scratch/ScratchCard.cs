namespace Quillory.Engine.Scratch;

/// <summary>
/// The cover's drawing surface. Recreating its texture and raising <see cref="isFirstFrame"/> makes the
/// cover whole again from the next frame, discarding earlier scratches.
/// </summary>
public sealed class ScratchCard
{
    /// <summary>Set to have the next frame start the cover afresh; cleared once that frame has done so.</summary>
    public bool isFirstFrame;

    /// <summary>Counts texture recreations so the display knows to build a new one.</summary>
    public int RenderTextureGeneration { get; private set; }

    public void CreateRenderTexture() => RenderTextureGeneration++;
}
