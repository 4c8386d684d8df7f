using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>The scratch screen's own motion: the card slides in as the screen opens, and popups pop up from nothing.</summary>
public sealed class ScatchSceneAnimations : Component
{
    public const float SlideSeconds = 0.35f;

    public const float SlideDistance = 560f;

    public const float PopSeconds = 0.4f;

    /// <summary>The card body that slides in.</summary>
    public RectTransform? cardHolder;

    /// <summary>Popup holders, hidden each time the screen opens.</summary>
    public List<GameObject> popupHolders = [];

    /// <summary>The screen machine and the card screen <see cref="Ended"/> returns to.</summary>
    public StateMachine? _stateMachine;

    public GameObject? cardScreen;

    /// <summary>The label of the instructions toggle.</summary>
    public Text? instructionsLabel;

    private Vector2 _restingPosition;
    private bool _hasRestingPosition;

    /// <summary>Scales a popup's panel up from nothing.</summary>
    public void Pop(GameObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.transform.DOKill();
        panel.transform.localScale = Vector3.Zero;
        panel.transform.DOScale(1f, PopSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>Back to the card screen.</summary>
    public void Ended()
    {
        if (_stateMachine is not null && cardScreen is not null)
            _stateMachine.ChangeState(cardScreen);
    }

    /// <summary>Switches the how-to instructions on or off.</summary>
    public void Instructions()
    {
        var label = ScratchManager.Instructions();
        if (instructionsLabel is not null)
            instructionsLabel.text = label;
    }

    protected override void OnEnable()
    {
        foreach (var holder in popupHolders)
            holder.SetActive(false);
        if (cardHolder is null)
            return;
        if (!_hasRestingPosition)
        {
            _restingPosition = cardHolder.anchoredPosition;
            _hasRestingPosition = true;
        }
        cardHolder.DOKill();
        cardHolder.anchoredPosition = _restingPosition + new Vector2(SlideDistance, 0f);
        // Drawn live while it slides, so the still page around it stays cached instead of being drawn afresh each frame.
        var live = cardHolder.gameObject.GetComponent<DrawLive>() ?? cardHolder.gameObject.AddComponent<DrawLive>();
        live.enabled = true;
        cardHolder.DOAnchorPos(_restingPosition, SlideSeconds).SetEase(Ease.OutCubic).OnComplete(() => live.enabled = false);
    }

    protected override void OnDisable()
    {
        if (cardHolder?.gameObject.GetComponent<DrawLive>() is { } live)
            live.enabled = false;
    }
}
