/*
 * Shows a message, then hides its own object after ShowSeconds.
 */
using System.Collections;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>A short message over the screens that goes by itself.</summary>
public sealed class TimedNotice : Component
{
    public const float ShowSeconds = 3f;

    public Text? message;

    public void Show(string text)
    {
        if (message is not null)
            message.text = text;
        gameObject.SetActive(true);
        // Restarts the countdown: a message at 0 s and another at 2 s hide at 5 s, not at 3 s.
        StopAllCoroutines();
        StartCoroutine(GoLater());
    }

    private IEnumerator GoLater()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        gameObject.SetActive(false);
    }
}
