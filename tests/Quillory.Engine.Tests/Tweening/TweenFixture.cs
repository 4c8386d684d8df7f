using Quillory.Engine.Tweening;

namespace Quillory.Engine.Tests.Tweening;

/// <summary>A runner whose errors are collected, and a plain value to animate.</summary>
internal sealed class TweenFixture
{
    public TweenFixture()
    {
        Runner = new TweenRunner(Errors.Add);
    }

    public List<Exception> Errors { get; } = [];

    public TweenRunner Runner { get; }

    public float Value { get; set; }

    public ValueTween<float> ToValue(float end, float duration) => Runner.To(() => Value, v => Value = v, end, duration);

    /// <summary>Advances scaled and real time together, in frames of <paramref name="frame"/> seconds.</summary>
    public void Run(float seconds, float frame = 0.01f)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
            Runner.Update(frame, frame);
    }
}
