using Quillory.Engine.UI;

namespace Quillory.Engine.Animation;

/// <summary>
/// Plays frames (usually cut by <see cref="SpriteSheet"/>) on the <see cref="Image"/> of its object at a fixed rate.
/// The frame shown comes from the time played, not from a count of updates, so a slow frame skips pictures rather than
/// slowing the animation.
/// </summary>
public sealed class SpriteAnimation : Component
{
    private float _elapsed;
    private int _shown = -1;

    public IReadOnlyList<Rendering.Sprite> frames { get; set; } = [];

    public float framesPerSecond { get; set; } = 12f;

    /// <summary>Starts over after the last frame; otherwise holds it.</summary>
    public bool loop { get; set; } = true;

    public bool useUnscaledTime { get; set; }

    /// <summary>False stops on the frame shown.</summary>
    public bool playing { get; set; } = true;

    public int frameIndex => _shown;

    /// <summary>True once a non-looping animation has shown its last frame.</summary>
    public bool isFinished => !loop && frames.Count > 0 && _shown == frames.Count - 1;

    /// <summary>Shows the first frame again and plays from there.</summary>
    public void Restart()
    {
        _elapsed = 0f;
        playing = true;
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (!playing || frames.Count == 0 || framesPerSecond <= 0f)
            return;
        _elapsed += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Show();
    }

    private void Show()
    {
        if (frames.Count == 0)
            return;
        var step = framesPerSecond > 0f ? (long)(_elapsed * framesPerSecond) : 0;
        var index = loop ? (int)(step % frames.Count) : (int)Math.Min(step, frames.Count - 1);
        if (index == _shown)
            return;
        _shown = index;
        if (gameObject.GetComponent<Image>() is { } image)
            image.sprite = frames[index];
    }
}
