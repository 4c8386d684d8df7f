using Quillory.Engine;
using Quillory.Engine.Tweening;

/// <summary>An icon that pulses between its size and a fifth larger, for as long as it lives.</summary>
public sealed class LoadingSpinner : Component
{
    public const float PulseScale = 1.2f;
    public const float PulseSeconds = 1f;

    protected override void Start()
    {
        transform.localScale = System.Numerics.Vector3.One;
        transform.DOScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.PingPong);
    }
}
