using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>Moves a screen's parts during a slide; the last part's tween reports the end of the slide.</summary>
public sealed class StateTransition : Component
{
    /// <summary>The parts to move, in order; a slide needs at least one.</summary>
    public List<RectTransform> _targets = [];

    public bool HasTargets => _targets.Count > 0;

    /// <summary>Tweens every target's anchored position from startPos to endPos on scaled time; only the last target's tween runs callback.</summary>
    public void Animate(Vector2 startPos, Vector2 endPos, float duration, Action? callback, AnimationCurve? curve)
    {
        var tweens = ScreenTweens.For(World);
        var delay = tweens.StartDelay(unscaled: false);
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            var tween = tweens.Runner
                .To(() => target.anchoredPosition, value => target.anchoredPosition = value, endPos, duration)
                .From(startPos)
                .SetDelay(delay)
                .SetTarget(this);
            if (curve is not null)
                tween.SetEase(curve);
            if (i == _targets.Count - 1)
                tween.OnComplete(callback);
        }
    }

    /// <summary>Puts every target back at (0, 0) at once.</summary>
    public void ResetObj()
    {
        foreach (var target in _targets)
            target.anchoredPosition = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        if (gameObject.world is { } world)
            ScreenTweens.For(world).Runner.Kill(this);
    }
}
