using Quillory.Engine;

/// <summary>Names a screen for the analytics record of screen transitions.</summary>
public sealed class StateTransitionEventInfo : Component
{
    /// <summary>The location recorded when the screen is entered; empty records nothing.</summary>
    public string StateName = "";

    /// <summary>Whether leaving the screen through its own exit records a transition.</summary>
    public bool RecordTransitionEvent = true;
}
