/*
 * Drives one EngineWorld on behalf of its host, which calls Step and Render for frames and the On
 * methods for focus, pause and quit. Each of these calls first makes the world current, so static
 * accessors in game code reach the right one. Step runs the phases in a fixed order and marks the
 * world as in a frame meanwhile. The focus, pause and quit calls walk the active components of the
 * loaded scenes, then run the application's own handlers behind a guard that logs what they throw.
 */
using Quillory.Engine.Input;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Engine.Hosting;

/// <summary>
/// One frame, in this order: clock, input and pointer events, posted actions, Start, Update,
/// coroutines, frame systems, LateUpdate, end-of-frame coroutines, destroys, scene loads. Drawing
/// renders the cameras into their targets first, then the canvas.
/// While a frame runs the dispatcher is the synchronization context, so an await begun in game
/// code resumes on the loop at the start of a later frame.
/// </summary>
internal sealed class FrameLoop(EngineWorld world) : IFrameLoop
{
    private readonly CanvasDrawer _drawer = new();

    // The systems of this frame, copied into a kept buffer so a system added or removed while they tick
    // waits for the next frame without a new array every frame.
    private readonly List<IFrameSystem> _ticking = [];

    public bool QuitRequested => world.Application.quitRequested;

    public void Step(InputSnapshot input, double realDeltaSeconds)
    {
        // Thrown before the try, so a nested call does not reach the finally and clear the running
        // frame's flag.
        if (world.InFrame)
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame");
        world.InFrame = true;
        world.MakeCurrent();
        // Step borrows the caller's thread, so the caller's context is kept to be put back
        // afterwards.
        var outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.Dispatcher.SynchronizationContext);
        try
        {
            world.Time.Tick(realDeltaSeconds);
            world.Input.Update(input);
            world.EventSystem.Process(world.Input);
            world.Dispatcher.RunPending();
            world.Components.RunStarts();
            world.Components.RunUpdates();
            world.Coroutines.RunFramePhase();
            TickSystems();
            world.Components.RunLateUpdates();
            world.Coroutines.RunEndOfFramePhase();
            // Destroys asked for during the frame are carried out before scene requests are
            // handled; the second flush takes those the scene requests queue, which would
            // otherwise wait for the next frame.
            Destruction.Flush(world.DestroyQueue);
            world.SceneManager.ProcessRequests();
            Destruction.Flush(world.DestroyQueue);
        }
        finally
        {
            // Runs even when a phase throws; a flag left set would make every later Step fail.
            SynchronizationContext.SetSynchronizationContext(outerContext);
            world.InFrame = false;
        }
    }

    public void Render(IRenderer renderer)
    {
        world.MakeCurrent();
        world.Cameras.RenderAll(renderer);
        renderer.Clear(world.clearColor);
        _drawer.Draw(world, renderer);
    }

    public void OnFocusChanged(bool hasFocus)
    {
        world.MakeCurrent();
        // On false the call ends here, and neither components nor handlers are told.
        if (!world.Application.SetFocused(hasFocus))
            return;
        ForEachActiveComponent(c => Activation.Call(c, "OnApplicationFocus", x => x.InvokeOnApplicationFocus(hasFocus)));
        Guard("focusChanged", world.Application.NotifyFocus);
    }

    public void OnPauseChanged(bool paused)
    {
        world.MakeCurrent();
        if (!world.Application.SetPaused(paused))
            return;
        ForEachActiveComponent(c => Activation.Call(c, "OnApplicationPause", x => x.InvokeOnApplicationPause(paused)));
        Guard("pauseChanged", world.Application.NotifyPause);
    }

    public void OnQuit()
    {
        world.MakeCurrent();
        // Components hear of the quit while their scenes are still loaded. Unloading comes next,
        // then a flush of queued destroys, since no further frame may come to do it, and the
        // quitting handlers run last.
        ForEachActiveComponent(static c => Activation.Call(c, "OnApplicationQuit", static x => x.InvokeOnApplicationQuit()));
        foreach (var scene in world.SceneManager.loadedScenes.ToArray())
            scene.Unload();
        Destruction.Flush(world.DestroyQueue);
        Guard("quitting", world.Application.NotifyQuitting);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a frame system's or handler's throw is logged and the frame loop goes on.")]
    private void TickSystems()
    {
        _ticking.AddRange(world.Systems);
        try
        {
            // The try sits inside the loop, so one system's exception does not keep the systems
            // after it from ticking.
            for (var i = 0; i < _ticking.Count; i++)
            {
                var system = _ticking[i];
                try
                {
                    system.Tick(world.Time);
                }
                catch (Exception e)
                {
                    world.Log.Error($"Exception in frame system {system.GetType().Name}", e);
                }
            }
        }
        finally
        {
            // Without this, the next frame would append to the old list and tick its systems
            // twice.
            _ticking.Clear();
        }
    }

    private void ForEachActiveComponent(Action<Component> action)
    {
        // Scenes, roots, components and children are walked over copies, so a callback may add or
        // remove some without breaking the loop.
        foreach (var scene in world.SceneManager.loadedScenes.ToArray())
        {
            foreach (var root in scene.roots.ToArray())
                Visit(root, action);
        }
    }

    private static void Visit(GameObject gameObject, Action<Component> action)
    {
        // An inactive object ends the walk for its whole subtree.
        if (!gameObject.activeInHierarchy)
            return;
        foreach (var component in gameObject.components.ToArray())
        {
            // Checked just before the call, so a component that an earlier callback disabled is
            // skipped.
            if (component.isActiveAndEnabled)
                action(component);
        }
        foreach (var child in gameObject.children.ToArray())
            Visit(child, action);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a frame system's or handler's throw is logged and the frame loop goes on.")]
    private void Guard(string what, Action action)
    {
        // A handler's exception stops here, so it reaches the log and not the host that reported
        // the event.
        try
        {
            action();
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in an Application.{what} handler", e);
        }
    }
}
