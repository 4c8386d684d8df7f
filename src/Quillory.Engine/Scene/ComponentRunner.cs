/*
 * Runs the per-frame hooks of enabled components from lists indexed by slot. Register adds a
 * component to the lists its type needs and queues its Start; RunStarts drains that queue and
 * moves components to Started, the one stage that RunUpdates and RunLateUpdates call. Unregister
 * only blanks an entry, so positions stay fixed while a pass iterates, and each update pass ends
 * by compacting its list. The slot stored on a component must equal its index in the list, with a
 * negative slot meaning it is not listed.
 */
using Quillory.Engine.Hosting;

namespace Quillory.Engine;

/// <summary>
/// Keeps the enabled components that take updates, and runs Start, Update and LateUpdate.
/// Components enabled during a pass wait for the next frame's Start; removal during a pass is safe.
/// </summary>
internal sealed class ComponentRunner(IEngineLog log)
{
    /// <summary>
    /// A null entry is a component removed since the last Compact, so readers must skip nulls.
    /// </summary>
    private readonly List<Component?> _updaters = [];
    private readonly List<Component?> _lateUpdaters = [];
    private readonly List<Component> _pendingStart = [];
    /// <summary>
    /// The batch RunStarts is iterating. It is separate from _pendingStart because a Start hook may
    /// call Register, and adding to a list during its own foreach throws.
    /// </summary>
    private readonly List<Component> _starting = [];

    public void Register(Component component)
    {
        var info = ComponentTypeInfo.For(component.GetType());
        if (info.HasUpdate && component.UpdateSlot < 0)
        {
            component.UpdateSlot = _updaters.Count;
            _updaters.Add(component);
        }
        if (info.HasLateUpdate && component.LateUpdateSlot < 0)
        {
            component.LateUpdateSlot = _lateUpdaters.Count;
            _lateUpdaters.Add(component);
        }
        // Unregister leaves the start queue alone, so StartQueued stops a component that is
        // disabled and enabled again before its Start from being queued twice.
        if (!component.HasStarted && !component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStart.Add(component);
        }
    }

    public void Unregister(Component component)
    {
        if (component.UpdateSlot >= 0)
        {
            _updaters[component.UpdateSlot] = null;
            component.UpdateSlot = -1;
        }
        if (component.LateUpdateSlot >= 0)
        {
            _lateUpdaters[component.LateUpdateSlot] = null;
            component.LateUpdateSlot = -1;
        }
    }

    /// <summary>Start for every component enabled since the last pass, including ones enabled by a Start.</summary>
    public void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _starting.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var component in _starting)
            {
                // Cleared before the stage check, so a component skipped here can be queued again
                // by a later Register.
                component.StartQueued = false;
                if (component.Stage != ComponentState.Enabled || component.DestroyPending)
                    continue;
                component.HasStarted = true;
                // Set before the hook runs, so a stage change made inside Start is not overwritten
                // afterwards.
                component.Stage = ComponentState.Started;
                Activation.Call(component, "Start", static c => c.InvokeStart());
            }
            _starting.Clear();
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: one component's throw is logged and the others still update.")]
    public void RunUpdates()
    {
        // The count is fixed up front: a component registered by an Update is appended past it and
        // is not visited in this pass.
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _updaters[i];
            if (component is not { Stage: ComponentState.Started, DestroyPending: false })
                continue;
            try
            {
                component.InvokeUpdate();
            }
            catch (Exception e)
            {
                Activation.Report(log, component, "Update", e);
            }
        }
        Compact(_updaters, static (c, slot) => c.UpdateSlot = slot);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: one component's throw is logged and the others still update.")]
    public void RunLateUpdates()
    {
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _lateUpdaters[i];
            if (component is not { Stage: ComponentState.Started, DestroyPending: false })
                continue;
            try
            {
                component.InvokeLateUpdate();
            }
            catch (Exception e)
            {
                Activation.Report(log, component, "LateUpdate", e);
            }
        }
        Compact(_lateUpdaters, static (c, slot) => c.LateUpdateSlot = slot);
    }

    private static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        // With [A, null, C], A stays at 0, C moves to index 1 and gets slot 1, and the leftover
        // last entry is trimmed. Order is kept.
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var component = list[read];
            if (component is null)
                continue;
            if (write != read)
            {
                list[write] = component;
                setSlot(component, write);
            }
            write++;
        }
        list.RemoveRange(write, list.Count - write);
    }
}
