/*
 * Keeps the launch button off from Awake on, then asks the server on each enable, at once if the
 * player's id is known and otherwise when the startup checks complete; the answer alone can turn
 * it on.
 */
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>The way into the Easter event: usable only while the server says the event runs.</summary>
public sealed class EasterLaunchBtn : Component
{
    public const string _easterEventEnabledCheckFunction = "Framework-GetEventStatus";

    public Button? _button;

    public Color _enabledColor = Color.White;

    /// <summary>
    /// Alpha 0 makes a disabled button invisible, not merely greyed.
    /// </summary>
    public Color _disabledColor = Color.White.WithAlpha(0f);

    protected override void Awake()
    {
        _button ??= GetComponent<Button>();
        SetEnabled(false);
    }

    protected override void OnEnable()
    {
        // Before the player is known to the server there is no one to ask about: ask once they are.
        if (AWS.Instance?._fbManager?.FBid is not { Length: > 0 })
        {
            StartupNotifications.OnUserInitChecksComplete.Add(AskOnce);
            return;
        }
        Ask();
    }

    /// <summary>
    /// Drops a wait still pending, so enabling again cannot leave two registrations.
    /// </summary>
    protected override void OnDisable() => StartupNotifications.OnUserInitChecksComplete.Remove(AskOnce);

    private void AskOnce()
    {
        StartupNotifications.OnUserInitChecksComplete.Remove(AskOnce);
        if (isActiveAndEnabled)
            Ask();
    }

    /// <summary>
    /// Until the answer arrives the button keeps its last state, since only Awake resets it.
    /// </summary>
    private void Ask()
    {
        if (AWS.Instance is not { } aws)
            return;
        var request = new EasterRequest { UID = aws._fbManager?.FBid ?? "" };
        aws.CallLambdaFunctionWithTypedCallback<EventStatusResponse>(_easterEventEnabledCheckFunction, request, (error, answer) =>
        {
            // The answer may outlive this component; on an error the answer's flag isn't read and
            // the button goes off.
            if (!isDestroyed)
                SetEnabled(string.IsNullOrEmpty(error) && answer.isEventRunning);
        });
    }

    private void SetEnabled(bool running)
    {
        if (_button is null)
            return;
        _button.interactable = running;
        if (_button.targetGraphic is { } image)
            image.color = running ? _enabledColor : _disabledColor;
    }
}
