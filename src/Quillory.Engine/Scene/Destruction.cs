/*
 * Marks destroy targets and tears them down later: Request sets the pending flags and queues the
 * target in its world, and Flush passes each queued one to DestroyNow. Teardown of a game object
 * deactivates it, runs OnDestroy on parents before children, and only then unlinks the tree.
 */
namespace Quillory.Engine;

/// <summary>
/// Destroy requests wait in the world's queue until the end of the frame; from the request on the
/// victims get no Start or updates. Detached objects, which have no frame, go at once.
/// </summary>
internal static class Destruction
{
    public static void Request(GameObject gameObject)
    {
        // Children of a pending object are already marked Pending, so a request for one of them
        // returns here and the parent's teardown covers it.
        if (gameObject.destroyState != DestroyState.Alive)
            return;
        var world = gameObject.world;
        if (world is null)
        {
            DestroyNow(gameObject);
            return;
        }
        gameObject.destroyState = DestroyState.Pending;
        MarkPending(gameObject);
        world.DestroyQueue.Enqueue(gameObject);
    }

    public static void Request(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its game object");
        if (component.DestroyPending || component.isDestroyed)
            return;
        component.DestroyPending = true;
        var world = component.WorldOrNull;
        if (world is null)
            DestroyNow(component);
        else
            world.DestroyQueue.Enqueue(component);
    }

    /// <summary>Runs every queued destroy, including ones asked for by OnDisable or OnDestroy hooks.</summary>
    public static void Flush(Queue<EngineObject> queue)
    {
        // Dequeuing one at a time lets hooks enqueue more targets while the loop runs, which a
        // foreach would not allow.
        while (queue.TryDequeue(out var target))
        {
            if (target is GameObject gameObject)
                DestroyNow(gameObject);
            else
                DestroyNow((Component)target);
        }
    }

    public static void DestroyNow(GameObject gameObject)
    {
        if (gameObject.isDestroyed)
            return;
        gameObject.destroyState = DestroyState.Pending;
        // Marks again because components or children may have been added since the request, and
        // direct calls were never marked.
        MarkPending(gameObject);
        // Must come before RunOnDestroy, which sets the Destroyed state that makes
        // activeInHierarchy false.
        if (gameObject.activeInHierarchy)
            Activation.Deactivate(gameObject);
        RunOnDestroy(gameObject);
        // Detach before clearing the scene: a root is removed from its scene's list through the
        // scene reference.
        gameObject.DetachFromParent();
        gameObject.SetSceneOfTree(null);
    }

    private static void DestroyNow(Component component)
    {
        if (component.isDestroyed || component.Stage == ComponentState.Destroyed)
            return;
        Activation.Disable(component);
        component.StopAllCoroutines();
        Finish(component);
        component.gameObject.RemoveComponent(component);
        component.DetachFromObject();
    }

    private static void MarkPending(GameObject gameObject)
    {
        foreach (var component in gameObject.components)
            component.DestroyPending = true;
        foreach (var child in gameObject.children)
        {
            child.destroyState = DestroyState.Pending;
            MarkPending(child);
        }
    }

    private static void RunOnDestroy(GameObject gameObject)
    {
        // Iterates copies, so hooks may change the component and child lists.
        foreach (var component in gameObject.components.ToArray())
        {
            component.StopAllCoroutines();
            Finish(component);
        }
        foreach (var child in gameObject.children.ToArray())
            RunOnDestroy(child);
        gameObject.destroyState = DestroyState.Destroyed;
    }

    private static void Finish(Component component)
    {
        // Read before Stage is overwritten; a component that never woke gets no OnDestroy.
        var woke = component.Stage != ComponentState.Created;
        component.WorldOrNull?.Components.Unregister(component);
        if (woke)
            Activation.Call(component, "OnDestroy", static c => c.InvokeOnDestroy());
        component.Stage = ComponentState.Destroyed;
    }
}
