namespace Quillory.Engine.Platform;

/// <summary>
/// Pauses all sound while the app is paused (the window minimised) and, when asked to, mutes it while the
/// window is not focused. The wish to mute is read at each change, so a setting switched meanwhile counts
/// from the next focus change.
/// </summary>
public sealed class AudioFocus
{
    private readonly IAudioOutput _output;
    private readonly Application _application;
    private readonly Func<bool> _muteWhenUnfocused;

    private AudioFocus(IAudioOutput output, Application application, Func<bool> muteWhenUnfocused)
    {
        _output = output;
        _application = application;
        _muteWhenUnfocused = muteWhenUnfocused;
    }

    /// <summary>The rule: paused while minimised; muted while unfocused when the player asked for that.</summary>
    public static (bool Paused, bool Muted) Decide(bool focused, bool paused, bool muteWhenUnfocused) =>
        (paused, muteWhenUnfocused && !focused);

    /// <summary>Follows the application's focus and pause moments on the output from now on.</summary>
    public static AudioFocus Attach(Application application, IAudioOutput output, Func<bool> muteWhenUnfocused)
    {
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(muteWhenUnfocused);
        var focus = new AudioFocus(output, application, muteWhenUnfocused);
        application.focusChanged += _ => focus.Apply();
        application.pauseChanged += _ => focus.Apply();
        focus.Apply();
        return focus;
    }

    /// <summary>Applies the rule to the app's state now, e.g. after the setting changed.</summary>
    public void Apply()
    {
        var (paused, muted) = Decide(_application.isFocused, _application.isPaused, _muteWhenUnfocused());
        _output.Paused = paused;
        _output.Muted = muted;
    }
}
