using Quillory.Engine.Hosting;

namespace Quillory.Engine;

/// <summary>
/// The hook passes that run when objects enter or leave the active hierarchy. Objects are visited
/// parent first, children in sibling order; on each object, component by component, Awake then OnEnable.
/// Hooks may change the hierarchy while a pass runs, so every visit re-checks where it stands.
/// </summary>
internal static class Activation
{
    public static void Activate(GameObject gameObject)
    {
        if (!gameObject.activeInHierarchy)
            return;
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            Wake(components[i]);
            if (!gameObject.activeInHierarchy)
                return;
        }
        var children = gameObject.children.ToArray();
        foreach (var child in children)
        {
            if (ReferenceEquals(child.parent, gameObject))
                Activate(child);
            if (!gameObject.activeInHierarchy)
                return;
        }
    }

    /// <summary>Awake if it has not woken, then OnEnable if its flag is on.</summary>
    public static void Wake(Component component)
    {
        if (component.DestroyPending)
            return;
        if (component.Stage == ComponentState.Created)
        {
            component.Stage = ComponentState.Awake;
            Call(component, "Awake", static c => c.InvokeAwake());
        }
        if (component.enabled && component.gameObject.activeInHierarchy)
            Enable(component);
    }

    public static void Enable(Component component)
    {
        if (component.DestroyPending || component.Stage is not (ComponentState.Awake or ComponentState.Disabled))
            return;
        var world = component.World;
        component.Stage = component.HasStarted ? ComponentState.Started : ComponentState.Enabled;
        world.Components.Register(component);
        Call(component, "OnEnable", static c => c.InvokeOnEnable());
    }

    public static void Deactivate(GameObject gameObject)
    {
        var components = gameObject.components.ToArray();
        foreach (var component in components)
        {
            Disable(component);
            component.StopAllCoroutines();
        }
        var children = gameObject.children.ToArray();
        foreach (var child in children)
        {
            if (child.activeSelf && ReferenceEquals(child.parent, gameObject))
                Deactivate(child);
        }
    }

    public static void Disable(Component component)
    {
        if (component.Stage is not (ComponentState.Enabled or ComponentState.Started))
            return;
        component.Stage = ComponentState.Disabled;
        component.gameObject.world?.Components.Unregister(component);
        Call(component, "OnDisable", static c => c.InvokeOnDisable());
    }

    /// <summary>
    /// Runs one hook; an exception is logged so one faulty component cannot stop the others. The component's
    /// world is made current first, so a hook run outside a frame (an object added or activated by a test)
    /// reaches that world's static state.
    /// </summary>
    public static void Call(Component component, string hook, Action<Component> invoke)
    {
        var world = component.WorldOrNull;
        world?.MakeCurrent();
        var log = world?.Log;
        try
        {
            invoke(component);
        }
        catch (Exception e) when (log is not null)
        {
            Report(log, component, hook, e);
        }
    }

    public static void Report(IEngineLog log, Component component, string hook, Exception e) =>
        log.Error($"Exception in {component.GetType().Name}.{hook} on '{component.name}'", e);
}
