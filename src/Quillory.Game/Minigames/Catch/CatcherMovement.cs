using System.Collections;
using Quillory.Engine;
using Quillory.Engine.Physics2D;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;

namespace Orlix.Minigames;

public enum flashAnimationState
{
    notRunning = 0,
    alphaUp = 1,
    alphaOne = 2,
    alphaDown = 3,
}

/// <summary>
/// The catcher along the field's bottom: it follows the pointer at a speed bounded per physics step (so a fast frame
/// rate moves it no faster), catches coins that enter its trigger and flashes its glow.
/// </summary>
public sealed class CatcherMovement : Component, ITriggerEnter2DHandler
{
    /// <summary>Field units per second at a sensitivity of 1.</summary>
    public const float BaseSpeed = 14f;

    public const float FlashSeconds = 0.3f;

    /// <summary>Raised for each catch; only this catcher's field listens.</summary>
    public event Action? coinGrabbed;

    /// <summary>Where a catch happened, in field units, for the popup's "+value" text.</summary>
    public event Action<float>? showCatch;

    public float _catcherSensitivity = 1f;
    public SpriteRenderer? _glow;
    public SpriteRenderer? _burst;
    public GameObject? _catcherBack;
    public Camera2D? _renderTextureCamera;
    public float _xAxisMargin;
    public float _leftClamp;
    public float _rightClamp;
    public bool _canMove = true;
    public int _tokensPerObject;
    public flashAnimationState _animationState;

    /// <summary>The field x the pointer asks for; null while nothing is pressed.</summary>
    public float? targetX;

    private Coroutine? _holdAndFade;
    private float _flashAlpha;

    public float flashAlpha => _flashAlpha;

    public void Init(int tokensPerObject, float catcherSensitivity, float xMargin, bool hasBackSprite, bool hasGlow, bool hasBurst)
    {
        _tokensPerObject = tokensPerObject;
        _catcherSensitivity = float.IsFinite(catcherSensitivity) && catcherSensitivity > 0f ? catcherSensitivity : 1f;
        _xAxisMargin = xMargin;
        (_leftClamp, _rightClamp) = CatchMinigameController.FieldEdges(_renderTextureCamera, xMargin);
        DebugDev.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Left clamp : {0}, Right clamp: {1}", _leftClamp, _rightClamp));
        _catcherBack?.SetActive(hasBackSprite);
        _glow?.gameObject.SetActive(hasGlow);
        _burst?.gameObject.SetActive(hasBurst);
        SetFlashAlpha(0f);
    }

    /// <summary>One physics step of movement toward the pointer.</summary>
    public void Step(float seconds)
    {
        if (!_canMove || targetX is not { } target)
            return;
        var position = transform.localPosition;
        var reach = BaseSpeed * _catcherSensitivity * seconds;
        var x = Math.Clamp(Math.Clamp(target, position.X - reach, position.X + reach), _leftClamp, _rightClamp);
        transform.localPosition = position with { X = x, Z = 0f };
    }

    public void StopMovement() => _canMove = false;

    public void OnTriggerEnter2D(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GetComponent<CoinScript>() is not { removed: false } coin)
            return;
        coin.removeCoin();
        showCatch?.Invoke(transform.localPosition.X);
        Flash();
        coinGrabbed?.Invoke();
    }

    private void Flash()
    {
        switch (_animationState)
        {
            case flashAnimationState.notRunning:
                _animationState = flashAnimationState.alphaUp;
                this.DOValue(0f, 1f, FlashSeconds, SetFlashAlpha).OnComplete(StartHold);
                break;
            case flashAnimationState.alphaOne:
                StartHold();
                break;
            case flashAnimationState.alphaDown:
                this.DOKill();
                SetFlashAlpha(1f);
                StartHold();
                break;
        }
    }

    private void StartHold()
    {
        if (_holdAndFade is not null)
            StopCoroutine(_holdAndFade);
        _holdAndFade = StartCoroutine(HoldAndFade());
    }

    private IEnumerator HoldAndFade()
    {
        _animationState = flashAnimationState.alphaOne;
        yield return new WaitForSeconds(FlashSeconds);
        _animationState = flashAnimationState.alphaDown;
        _holdAndFade = null;
        this.DOValue(1f, 0f, FlashSeconds, SetFlashAlpha).OnComplete(() => _animationState = flashAnimationState.notRunning);
    }

    private void SetFlashAlpha(float alpha)
    {
        _flashAlpha = alpha;
        if (_glow is not null)
            _glow.color = Color.White.WithAlpha(alpha);
        if (_burst is not null)
            _burst.color = Color.White.WithAlpha(alpha);
    }
}
