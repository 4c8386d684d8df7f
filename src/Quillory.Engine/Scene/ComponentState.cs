namespace Quillory.Engine;

/// <summary>The lifecycle stage of a component; every hook checks it so none runs twice or out of turn.</summary>
public enum ComponentState
{
    /// <summary>Added, but its object has not been active in a loaded scene yet.</summary>
    Created,

    /// <summary>Awake ran; it has never been enabled (its enabled flag was off).</summary>
    Awake,

    /// <summary>OnEnable ran; Start is due before its next update.</summary>
    Enabled,

    /// <summary>Enabled and Start has run.</summary>
    Started,

    /// <summary>OnDisable ran (the flag went off or the object left the active hierarchy).</summary>
    Disabled,

    /// <summary>Destroy was asked for; it goes at the end of the frame and receives no more updates.</summary>
    Destroying,

    /// <summary>OnDestroy ran (or it never woke); it is detached.</summary>
    Destroyed,
}
