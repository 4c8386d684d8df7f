namespace Quillory.Engine.Scratch;

/// <summary>The erase measurement of one cover: its erased fraction and the reports sent while the player scratches.</summary>
public sealed class ScratchSurfaceProgress
{
    private readonly CoverageMask _mask;

    internal ScratchSurfaceProgress(CoverageMask mask) => _mask = mask;

    /// <summary>Called with the erased fraction (0 to 1) after each stroke step that erased something.</summary>
    public event Action<float>? OnProgress;

    /// <summary>The erased fraction now; O(1).</summary>
    public float Value => _mask.ErasedFraction;

    internal void Report() => OnProgress?.Invoke(_mask.ErasedFraction);
}
