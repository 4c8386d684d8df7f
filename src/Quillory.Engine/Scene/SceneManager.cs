using Quillory.Engine.Hosting;

namespace Quillory.Engine;

/// <summary>
/// Builds scenes by name from registered builders, one active scene at a time plus a persistent
/// scene for objects kept across loads. A load asked for during a frame happens at the end of that
/// frame; outside a frame (host start-up, tests) it happens at once.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Queue<AsyncOperation> _requests = new();
    private readonly EngineWorld _world;
    private Scene _active;

    internal SceneManager(EngineWorld world)
    {
        _world = world;
        _active = new Scene("", world) { isLoaded = true };
        persistentScene = new Scene(PersistentSceneName, world) { isLoaded = true };
    }

    /// <summary>Holds objects given to DontDestroyOnLoad; never unloaded.</summary>
    public Scene persistentScene { get; }

    /// <summary>Raised after a newly loaded scene's objects woke, before their Start.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? sceneUnloaded;

    /// <summary>The loaded scene that is not the persistent one (an empty unnamed scene before any load).</summary>
    public Scene GetActiveScene() => _active;

    /// <summary>The active scene, then the persistent scene.</summary>
    public IEnumerable<Scene> loadedScenes
    {
        get
        {
            yield return _active;
            yield return persistentScene;
        }
    }

    public void RegisterScene(string sceneName, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(build);
        _builders[sceneName] = build;
    }

    public bool HasScene(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>Replaces the active scene: the old one's objects are destroyed, the new one built and woken.</summary>
    public void LoadScene(string sceneName)
    {
        var operation = new AsyncOperation(BuilderName(sceneName));
        if (_world.InFrame || _requests.Count > 0)
        {
            _requests.Enqueue(operation);
        }
        else
        {
            // Built and woken now, outside a frame: the scene's components see this world's state.
            _world.MakeCurrent();
            Switch(operation, Build(operation.sceneName));
        }
    }

    /// <summary>Loads the active scene again from its builder.</summary>
    public void ReloadActiveScene() => LoadScene(_active.name);

    /// <summary>
    /// Builds the scene at the end of this frame (or the next one, when asked outside a frame) without
    /// waking it; it becomes active at the first end of frame at which allowSceneActivation is true.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string sceneName)
    {
        var operation = new AsyncOperation(BuilderName(sceneName));
        _requests.Enqueue(operation);
        return operation;
    }

    internal void MoveToPersistent(GameObject gameObject) => persistentScene.AddRootObject(gameObject);

    /// <summary>End-of-frame work: requests in order; a held-back background load holds up the ones after it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: game code building or told of a scene may throw anything; it is logged and the loop goes on.")]
    internal void ProcessRequests()
    {
        while (_requests.TryPeek(out var operation))
        {
            try
            {
                operation.PreparedScene ??= Build(operation.sceneName);
            }
            catch (Exception e)
            {
                _requests.Dequeue();
                _world.Log.Error($"Building scene '{operation.sceneName}' failed; the load is dropped", e);
                continue;
            }
            operation.progress = 0.9f;
            if (!operation.allowSceneActivation)
                return;
            _requests.Dequeue();
            Switch(operation, operation.PreparedScene);
        }
    }

    private string BuilderName(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
            throw new ArgumentException($"No scene named '{sceneName}' is registered", nameof(sceneName));
        return sceneName;
    }

    private Scene Build(string sceneName)
    {
        var scene = new Scene(sceneName, _world);
        _builders[sceneName](scene);
        return scene;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: game code building or told of a scene may throw anything; it is logged and the loop goes on.")]
    private void Switch(AsyncOperation operation, Scene next)
    {
        var previous = _active;
        previous.Unload();
        Destruction.Flush(_world.DestroyQueue);
        if (previous.name.Length > 0)
            Notify(sceneUnloaded, previous);
        _active = next;
        next.Activate();
        Notify(sceneLoaded, next);
        try
        {
            operation.Complete();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Exception in the completion of loading '{next.name}'", e);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: game code building or told of a scene may throw anything; it is logged and the loop goes on.")]
    private void Notify(Action<Scene>? handlers, Scene scene)
    {
        try
        {
            handlers?.Invoke(scene);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Exception in a scene notification for '{scene.name}'", e);
        }
    }
}
