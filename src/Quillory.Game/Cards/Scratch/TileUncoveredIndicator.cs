using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;

/// <summary>One tile of the main area: a winning tile starts pulsing the first time the player's scratching reaches it.</summary>
public sealed class TileUncoveredIndicator : Component
{
    public const float PulseScale = 1.2f;

    public const float PulseSeconds = 1f;

    public bool _winningTile;

    public bool _uncovered;

    public bool isUncovered => _uncovered;

    /// <summary>The tile was hit; only the first hit counts.</summary>
    public void TileHit()
    {
        if (_uncovered)
            return;
        _uncovered = true;
        if (_winningTile)
            transform.DOScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.PingPong);
    }

    protected override void OnEnable()
    {
        _uncovered = false;
        transform.DOKill();
        transform.localScale = Vector3.One;
    }
}
