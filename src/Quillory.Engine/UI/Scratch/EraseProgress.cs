namespace Quillory.Engine.UI;

/// <summary>
/// The erase measurement of a scratch area (the <see cref="ScratchCardManager"/> on this object, or
/// the one set): OnProgress handlers get the erased fraction while the player scratches.
/// </summary>
public sealed class EraseProgress : Component
{
    private ScratchCardManager? _card;

    /// <summary>The scratch area measured; this object's own when not set.</summary>
    public ScratchCardManager? card
    {
        get => _card;
        set
        {
            if (_card is not null)
                _card.Progressed -= Report;
            _card = value;
            if (_card is not null && isActiveAndEnabled)
                _card.Progressed += Report;
        }
    }

    /// <summary>Called repeatedly while the player scratches with the erased fraction, 0 to 1.</summary>
    public event Action<float>? OnProgress;

    /// <summary>The erased fraction now.</summary>
    public float GetProgress() => _card?.progress ?? 0f;

    protected override void OnEnable()
    {
        _card ??= GetComponent<ScratchCardManager>();
        if (_card is not null)
        {
            _card.Progressed -= Report;
            _card.Progressed += Report;
        }
    }

    protected override void OnDisable()
    {
        if (_card is not null)
            _card.Progressed -= Report;
    }

    private void Report(float fraction) => OnProgress?.Invoke(fraction);
}
