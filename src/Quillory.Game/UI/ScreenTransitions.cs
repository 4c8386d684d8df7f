using System.Diagnostics.CodeAnalysis;
using Quillory.Engine.Hosting;

/// <summary>
/// Where the state machines send screen transitions. Until the cloud client installs itself as
/// <see cref="Recorder"/> nothing is recorded; <see cref="CurrentCardName"/> names the card being played
/// (the main scene installs it) and is what the gameplay screen is recorded as.
/// </summary>
public static class ScreenTransitions
{
    private static readonly WorldLocal<ITransitionRecorder> RecorderSlot = new(static () => NoTransitionRecorder.Instance);
    private static readonly WorldLocal<Func<string>> CurrentCardNameSlot = new(static () => NoCardName);

    /// <summary>Setting null goes back to recording nothing.</summary>
    [AllowNull]
    public static ITransitionRecorder Recorder
    {
        get => RecorderSlot.Value;
        set => RecorderSlot.Value = value ?? NoTransitionRecorder.Instance;
    }

    /// <summary>Setting null goes back to an empty name.</summary>
    [AllowNull]
    public static Func<string> CurrentCardName
    {
        get => CurrentCardNameSlot.Value;
        set => CurrentCardNameSlot.Value = value ?? NoCardName;
    }

    private static string NoCardName() => "";

    private sealed class NoTransitionRecorder : ITransitionRecorder
    {
        public static readonly NoTransitionRecorder Instance = new();

        public void RecordTransition(string newLocation)
        {
        }

        public void RecordExitTransition()
        {
        }
    }
}
