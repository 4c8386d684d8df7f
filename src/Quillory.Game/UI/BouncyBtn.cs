using Quillory.Engine.Hosting;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// A springy button: a press shrinks it, a release bounces it back and, when the pointer came up over the
/// button itself, runs its click once the bounce ends. One press lock is shared by every springy button, so
/// nothing else can be pressed from a press until that bounce is over.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class BouncyBtn : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.9f;
    public const float PressSeconds = 0.1f;
    public const float BounceSeconds = 0.2f;

    /// <summary>Raised at every release of any springy button (the click sound listens); it starts with a handler that does nothing.</summary>
    private static readonly WorldLocal<Notification> OnClickSlot = new(Quiet);
    public static Notification OnClick => OnClickSlot.Value;

    /// <summary>What a completed click runs.</summary>
    public UIEvent _onClick = new();

    public bool _disableRaycastTargetOnChildren = true;

    public AnimationCurve _bounceBackCurve = DefaultBounceBack();

    public Vector3 startingScale = Vector3.One;

    /// <summary>A release over one of the button's descendants counts as over the button.</summary>
    public bool _IncludeChildGOs;

    private static readonly WorldLocal<bool> CanPressSlot = new(static () => true);
    private static bool _canPressAbtn { get => CanPressSlot.Value; set => CanPressSlot.Value = value; }

    private Tween? _currentAnimation;
    private bool _isEligibleForClick;
    private Button? _existingBtn;

    /// <summary>This button took the lock with a press and has not finished its bounce.</summary>
    private bool _holdsLock;

    /// <summary>No springy button is between a press and the end of its bounce.</summary>
    public static bool canPressAButton => _canPressAbtn;

    /// <summary>Makes the button springy; its click listeners, then and later, go on the returned component's <see cref="_onClick"/>.</summary>
    public static BouncyBtn On(Button button, bool includeChildren = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.gameObject.AddComponent<BouncyBtn>(b => b._IncludeChildGOs = includeChildren);
    }

    public static AnimationCurve DefaultBounceBack() => new(
        new Keyframe(0f, 0f),
        new Keyframe(0.278777f, 1.68126f),
        new Keyframe(0.6189237f, 0.6667375f),
        new Keyframe(0.7843615f, 1.162714f),
        new Keyframe(0.8917265f, 0.999298f),
        new Keyframe(1f, 1f));

    protected override void Awake()
    {
        startingScale = transform.localScale;
        if (_disableRaycastTargetOnChildren)
        {
            foreach (var text in GetComponentsInChildren<Text>(true))
                text.raycastTarget = false;
        }
        _existingBtn = GetComponent<Button>();
        // The button's own listeners would run at once on release; the springy click runs them after the bounce.
        if (_existingBtn is { onClick.listenerCount: > 0 } existing)
        {
            existing.onClick.MoveListenersTo(_onClick);
            DebugDev.Log("found an existing button with events.");
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_canPressAbtn || _existingBtn is { } button && !button.IsInteractable())
            return;
        _canPressAbtn = false;
        _holdsLock = true;
        _isEligibleForClick = true;
        StopAnimation();
        _currentAnimation = transform.DOScale(PressedScale, PressSeconds);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A press another button's lock turned away has nothing to release.
        if (!_holdsLock)
            return;
        if (_existingBtn is { } button && !button.IsInteractable() || eventData.dragging)
        {
            Release(false);
            return;
        }
        var hit = eventData.pointerCurrentRaycast;
        if (ReferenceEquals(hit, gameObject))
        {
            DebugDev.Log("pointer up on btn");
            Release(true);
            return;
        }
        DebugDev.Log("pointer up but not on btn.");
        DebugDev.Log(hit is null ? "No Game object hit" : "Game object hit: " + hit.name);
        if (_IncludeChildGOs && IsMineOrMyChild(hit))
        {
            DebugDev.Log("Matching object found as a child");
            Release(true);
            return;
        }
        Release(false);
    }

    private void Release(bool click)
    {
        StopAnimation();
        OnClick.Raise();
        _currentAnimation = transform.DOScale(startingScale, BounceSeconds).SetEase(_bounceBackCurve).OnComplete(() =>
        {
            _currentAnimation = null;
            if (click && _isEligibleForClick)
                _onClick.Invoke();
            FreeLock();
        });
    }

    // A button switched off or removed in the middle of a press would otherwise keep every springy button locked.
    protected override void OnDisable() => Abandon();

    protected override void OnDestroy() => Abandon();

    private void Abandon()
    {
        StopAnimation();
        transform.localScale = startingScale;
        FreeLock();
    }

    private void FreeLock()
    {
        if (_holdsLock)
            _canPressAbtn = true;
        _holdsLock = false;
        _isEligibleForClick = false;
    }

    private void StopAnimation()
    {
        if (_currentAnimation is { IsActive: true } running)
            running.Kill();
        _currentAnimation = null;
    }

    private bool IsMineOrMyChild(GameObject? hit)
    {
        for (var node = hit; node is not null; node = node.parent)
        {
            if (ReferenceEquals(node, gameObject))
                return true;
        }
        return false;
    }

    private static Notification Quiet()
    {
        var notification = new Notification();
        notification.Add(static () => { });
        return notification;
    }
}
