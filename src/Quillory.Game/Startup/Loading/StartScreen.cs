using Quillory.Engine;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>A full-screen cover that fades out when it is created and then switches itself off.</summary>
public sealed class StartScreen : Component
{
    public const float FadeSeconds = 1.5f;

    protected override void Awake()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.DOFade(0f, FadeSeconds).OnComplete(() => gameObject.SetActive(false));
    }
}
