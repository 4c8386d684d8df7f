using Quillory.Engine;

/// <summary>A screen as a state of the machine on its parent: opens (enters) and closes (exits) it there.</summary>
public sealed class State : Component
{
    private StateMachine? _stateMachine;

    /// <summary>The machine on the parent object, found the first time it is needed.</summary>
    public StateMachine? StateMachine => _stateMachine ??= gameObject.parent?.GetComponent<StateMachine>();

    public bool IsFirst => gameObject.parent is not null && gameObject.GetSiblingIndex() == 0;

    public bool IsLast => gameObject.parent is { } parent && gameObject.GetSiblingIndex() == parent.childCount - 1;

    /// <summary>Asks the machine to change to screen, by its name.</summary>
    public void ChangeState(GameObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        MachineOrLog()?.ChangeState(screen.name);
    }

    /// <summary>Asks the machine to change to this screen (opens a popup).</summary>
    public void ChangeToThisState() => MachineOrLog()?.ChangeState(gameObject.name);

    /// <summary>Asks the machine to leave its current state (closes a popup), recording the exit when this screen asks for it.</summary>
    public void Exit() =>
        MachineOrLog()?.Exit(GetComponent<StateTransitionEventInfo>() is { RecordTransitionEvent: true });

    private StateMachine? MachineOrLog()
    {
        if (StateMachine is { } machine)
            return machine;
        DebugDev.LogError("This screen's parent has no state machine", this);
        return null;
    }
}
