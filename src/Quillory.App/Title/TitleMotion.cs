/*
 * Starts two endless tweens, once, on targets that must be set before Start runs; a null target
 * just skips its tween.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Quillory.App.Title;

/// <summary>The title screen's idle life: the card floats up and down and the loading line breathes.</summary>
public sealed class TitleMotion : Component
{
    public const float BobHeight = 8f;
    public const float BobSeconds = 1.4f;
    public const float PulseSeconds = 1.05f;

    public RectTransform? card { get; set; }

    public Graphic? loadingLine { get; set; }

    protected override void Start()
    {
        card?.DOAnchorPos(card.anchoredPosition - new Vector2(0f, BobHeight), BobSeconds)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong);
        // Starts from 0.2 whatever alpha the line was built with, so it swings between 0.2 and
        // 0.9.
        loadingLine?.DOFade(0.9f, PulseSeconds)
            .From(0.2f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong);
    }
}
