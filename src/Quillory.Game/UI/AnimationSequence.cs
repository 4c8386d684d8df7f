using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// A scene-configured animator: playing starts every tween of every step at once, each waiting its own
/// accumulated delay, and counts their ends; after the last one the sequence completes, optionally destroying
/// its object or putting the targets back where they started, and raises <see cref="OnComplete"/>.
/// </summary>
public sealed class AnimationSequence : Component
{
    /// <summary>Play each time the object becomes active.</summary>
    public bool _playOnEnable;

    public bool _destroyOnComplete;

    /// <summary>Put the targets back where they started when the sequence completes.</summary>
    public bool _resetOnComplete;

    /// <summary>Capture the targets' states when playing, so that deactivating the object puts them back.</summary>
    public bool _resetOnDisable;

    public List<Step> _steps = [];

    /// <summary>Raised once the last tween has finished (not in preview).</summary>
    public UIEvent OnComplete = new();

    public int tweensCompleted;

    public int tweensToComplete;

    public List<StartingState> startingStates = [];

    public bool isPreviewMode;

    // Tweens of the last plays, stopped when hiding restores the targets, so they do not move them again.
    private readonly List<Tween> _running = [];

    public void DoSequence() => doSequence(false);

    /// <summary>Plays once and puts every target back at the end, raising nothing.</summary>
    public void PreviewSequence() => doSequence(true);

    /// <summary>Plays the sequence; a preview restores the starting states at the end and raises nothing.</summary>
    private void doSequence(bool isPreview)
    {
        isPreviewMode = isPreview;
        if (isPreview || _resetOnComplete || _resetOnDisable)
            startingStates = GetStates();

        tweensCompleted = 0;
        tweensToComplete = 0;
        foreach (var step in _steps)
            tweensToComplete += step.GetTweenCount();

        _running.RemoveAll(tween => !tween.IsActive);
        foreach (var step in _steps)
        {
            if (!step.Repeater)
            {
                foreach (var data in step.TweenData)
                    StartTween(data with { Delay = step.Delay + data.Delay });
                continue;
            }
            for (var i = 0; i < step.Targets.Count; i++)
            {
                foreach (var data in step.TweenData)
                    StartTween(data with { Target = step.Targets[i], Delay = step.Delay + step.DelayBetweenCycles * i + data.Delay });
            }
        }
    }

    protected override void OnEnable()
    {
        if (_playOnEnable)
            DoSequence();
    }

    protected override void OnDisable()
    {
        if (startingStates.Count == 0)
            return;
        foreach (var tween in _running)
            tween.Kill();
        _running.Clear();
        LoadStates();
    }

    /// <summary>The state of every target of every step, in step order (a repeater's targets first).</summary>
    public List<StartingState> GetStates()
    {
        var states = new List<StartingState>();
        foreach (var step in _steps)
        {
            if (step.Repeater)
            {
                foreach (var target in step.Targets)
                    states.Add(Capture(target));
            }
            foreach (var data in step.TweenData)
            {
                if (data.Target is not null)
                    states.Add(Capture(data.Target));
            }
        }
        return states;
    }

    /// <summary>Puts every captured target back: anchored position and alpha for interface targets, world position otherwise.</summary>
    public void LoadStates()
    {
        foreach (var state in startingStates)
        {
            if (state.Target is null || state.Target.gameObject.isDestroyed)
                continue;
            if (state.IsUi && state.Target is RectTransform rect)
            {
                rect.anchoredPosition = state.AnchoredPos;
                if (rect.gameObject.GetComponent<CanvasGroup>() is { } group)
                    group.alpha = state.Alpha;
            }
            else
            {
                state.Target.position = state.Pos;
            }
        }
    }

    private static StartingState Capture(Transform target)
    {
        var state = new StartingState { Target = target, Alpha = target.gameObject.GetComponent<CanvasGroup>()?.alpha ?? 0f };
        if (target is RectTransform rect)
        {
            state.IsUi = true;
            state.AnchoredPos = rect.anchoredPosition;
        }
        else
        {
            state.Pos = target.position;
        }
        return state;
    }

    private void StartTween(TweenData data)
    {
        if (data.Target is not { } target)
        {
            DebugDev.LogError("a sequence tween has no target");
            return;
        }
        Tween tween;
        switch (data.TweenType)
        {
            case TweenType.Scale:
                tween = Shape(target.DOScale(data.EndScale, data.Duration).From(data.StartingScale), data);
                break;
            case TweenType.Position:
                if (target is RectTransform)
                    DebugDev.LogError("Doing a position tween on UI...");
                tween = Shape(target.DOMove(new Vector3(data.EndPos, 0f), data.Duration).From(new Vector3(data.StartPos, 0f)), data);
                break;
            case TweenType.AnchoredPositionAbsolute or TweenType.AnchoredPositionRelative:
                if (target is not RectTransform rect)
                {
                    DebugDev.LogError("no rect transform on " + target.name);
                    return;
                }
                var origin = data.TweenType == TweenType.AnchoredPositionRelative ? rect.anchoredPosition : Vector2.Zero;
                tween = Shape(rect.DOAnchorPos(origin + data.EndPos, data.Duration).From(origin + data.StartPos), data);
                break;
            case TweenType.Alpha:
                if (target.gameObject.GetComponent<CanvasGroup>() is not { } group)
                {
                    DebugDev.LogError("Trying to do alpha change without a canvas group");
                    return;
                }
                tween = Shape(group.DOFade(data.EndAlpha, data.Duration).From(data.StartAlpha), data);
                break;
            default:
                DebugDev.LogError("no tween type found.");
                return;
        }
        _running.Add(tween);
    }

    private ValueTween<T> Shape<T>(ValueTween<T> tween, TweenData data)
    {
        tween.SetDelay(data.Delay).OnComplete(OnTweenFinish);
        if (data.Curve is not null)
            tween.SetEase(data.Curve);
        return tween;
    }

    private void OnTweenFinish()
    {
        tweensCompleted++;
        if (tweensCompleted != tweensToComplete)
            return;
        if (isPreviewMode)
        {
            LoadStates();
            return;
        }
        if (_destroyOnComplete)
            Destroy(gameObject);
        if (_resetOnComplete)
            LoadStates();
        OnComplete.Invoke();
    }
}
