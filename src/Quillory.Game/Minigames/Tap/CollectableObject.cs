/*
 * Moves one object of the tap game from its spawn point to a given height and reports back to the
 * popup that made it. Init sets its looks and starts the rise, so the maker places the object and
 * subscribes to its events first. It leaves by one of two paths: the rise completes, or a tap
 * stops it and shows the reward for half a second. Both end in Leave, which raises ObjectDestroyed
 * and destroys the object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>One floating object of the tap game: it rises to the top line and goes, unless tapped first.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Sizes and speeds are play only.")]
public sealed class CollectableObject : Component
{
    /// <summary>Raised on a tap; the popup that made the object counts it.</summary>
    public event Action? ObjectClicked;

    /// <summary>Raised once when the object goes, tapped or not.</summary>
    public event Action? ObjectDestroyed;

    public Button? _cTABtn;
    public Image? _cTAImg;
    public GameObject? _rewardObjects;
    public Text? _rewardText;
    public int _value;
    public bool _hasBeenClicked;
    public Random random = Random.Shared;

    private ValueTween<Vector2>? _move;
    /// <summary>
    /// Set once by Leave, so the end of the rise and the end of a tap cannot both report the
    /// departure.
    /// </summary>
    private bool _gone;

    public void Init(Sprite? ctaImage, int rewardAmount, float endY, float minSize, float maxSize, float minTime, float maxTime, bool playAnimation)
    {
        if (_cTAImg is not null && ctaImage is not null)
            _cTAImg.sprite = ctaImage;
        _value = rewardAmount;
        if (_rewardText is not null)
            _rewardText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", rewardAmount);
        _rewardObjects?.SetActive(false);
        var size = Between(minSize, maxSize, 1f);
        transform.localScale = new Vector3(size);
        // Only the picture pulses; the random size sits on the object's own transform, so the two
        // scales do not overwrite each other.
        if (playAnimation && _cTAImg is not null)
            _cTAImg.transform.DOScale(1.06f, 0.5f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutSine);
        var rect = (RectTransform)transform;
        // Keeps the current X and changes only Y, so the object must already be in place.
        _move = rect.DOAnchorPos(rect.anchoredPosition with { Y = endY }, Between(minTime, maxTime, 3f));
        _move.SetEase(Ease.InOutQuad).OnComplete(Leave);
        _cTABtn?.onClick.AddListener(CTAClicked);
    }

    /// <summary>
    /// Takes the bounds in either order and lifts negatives to 0: (4, 2) draws from 2 to 4 and (-1,
    /// 2) from 0 to 2. A bound that is not finite, or a max of 0 or less, gives the fallback.
    /// </summary>
    private float Between(float min, float max, float fallback)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || max <= 0f)
            return fallback;
        var low = Math.Max(0f, Math.Min(min, max));
        return low + (float)random.NextDouble() * (Math.Max(min, max) - low);
    }

    public void CTAClicked()
    {
        if (_hasBeenClicked || _gone)
            return;
        _hasBeenClicked = true;
        _cTABtn?.gameObject.SetActive(false);
        _rewardObjects?.SetActive(true);
        // Stops the rise so the reward text stays where the object was tapped.
        _move?.Kill();
        // Raised at the tap and not on leaving, so the popup has counted it before the active
        // count drops and can end the game.
        ObjectClicked?.Invoke();
        StartCoroutine(LeaveAfterTap());
    }

    private IEnumerator LeaveAfterTap()
    {
        yield return new WaitForSeconds(0.5f);
        Leave();
    }

    private void Leave()
    {
        if (_gone)
            return;
        // Set before the event, so a handler that leads back here returns at once.
        _gone = true;
        ObjectDestroyed?.Invoke();
        Destroy(gameObject);
    }
}
