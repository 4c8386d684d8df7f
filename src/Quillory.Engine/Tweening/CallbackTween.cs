namespace Quillory.Engine.Tweening;

/// <summary>A sequence's callback: a zero-length tween whose completion is the call.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback, Action<Exception> onError)
        : base(onError)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AssignOnComplete(callback);
    }

    public override float Duration => 0f;

    private protected override bool Begin() => true;

    private protected override void Evaluate(long cycle, double time)
    {
    }
}
