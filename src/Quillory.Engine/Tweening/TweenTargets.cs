using System.Numerics;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tweening;

/// <summary>
/// One-line tweens of scene objects, run by the object's world with the object as the target, so
/// <see cref="TweenRunner.Kill(object, bool)"/> with the object stops them and destroying the object kills them.
/// The object must be in a scene.
/// </summary>
public static class TweenTargets
{
    public static ValueTween<Vector2> DOAnchorPos(this RectTransform target, Vector2 end, float duration) =>
        RunnerOf(target).To(() => target.anchoredPosition, v => target.anchoredPosition = v, end, duration).SetTarget(target);

    /// <summary>Moves to a position in canvas units.</summary>
    public static ValueTween<Vector3> DOMove(this Transform target, Vector3 end, float duration) =>
        RunnerOf(target).To(() => target.position, v => target.position = v, end, duration).SetTarget(target);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static ValueTween<Vector3> DOLocalMove(this Transform target, Vector3 end, float duration) =>
        RunnerOf(target).To(() => target.localPosition, v => target.localPosition = v, end, duration).SetTarget(target);

    public static ValueTween<Vector3> DOScale(this Transform target, Vector3 end, float duration) =>
        RunnerOf(target).To(() => target.localScale, v => target.localScale = v, end, duration).SetTarget(target);

    /// <summary>Scales evenly on every axis.</summary>
    public static ValueTween<Vector3> DOScale(this Transform target, float end, float duration) =>
        target.DOScale(new Vector3(end), duration);

    public static ValueTween<Color> DOColor(this Graphic target, Color end, float duration) =>
        RunnerOf(target).To(() => target.color, v => target.color = v, end, duration).SetTarget(target);

    /// <summary>Changes only the colour's alpha.</summary>
    public static ValueTween<float> DOFade(this Graphic target, float endAlpha, float duration) =>
        RunnerOf(target).To(() => target.color.a, a => target.color = target.color.WithAlpha(a), endAlpha, duration).SetTarget(target);

    public static ValueTween<float> DOFade(this CanvasGroup target, float endAlpha, float duration) =>
        RunnerOf(target).To(() => target.alpha, a => target.alpha = a, endAlpha, duration).SetTarget(target);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>; ends with its owner.</summary>
    public static ValueTween<float> DOValue(this Component owner, float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var value = from;
        return RunnerOf(owner).To(() => value, v =>
        {
            value = v;
            onValue(v);
        }, to, duration).From(from).SetTarget(owner);
    }

    /// <summary>Kills the tweens that have <paramref name="target"/> as their target; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) =>
        target.WorldOrNull?.Tweens.Kill(target, complete) ?? 0;

    private static TweenRunner RunnerOf(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.World.Tweens;
    }
}
