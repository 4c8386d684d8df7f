/*
 * Keeps the ordered list of root objects for one scene and wakes or destroys them as a group.
 * SceneManager runs a builder that fills the scene, then calls Activate; Unload later destroys the
 * roots. Roots enter through AddRootObject or the index-based internal methods, which change only
 * the list and leave the object's scene and waking untouched.
 */
using Quillory.Engine.Hosting;

namespace Quillory.Engine;

/// <summary>A named set of root objects. Objects wake when the scene is loaded (after its builder ran).</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, EngineWorld world)
    {
        this.name = name;
        this.world = world;
    }

    public string name { get; }

    public EngineWorld world { get; }

    /// <summary>True from activation until the scene is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots.ToArray();

    internal IReadOnlyList<GameObject> roots => _roots;

    /// <summary>A new root object of this scene.</summary>
    public GameObject CreateGameObject(string name)
    {
        var gameObject = new GameObject(name);
        AddRootObject(gameObject);
        return gameObject;
    }

    /// <summary>Makes a detached object (with its children) a root of this scene.</summary>
    public void AddRootObject(GameObject gameObject)
    {
        if (gameObject.parent is not null)
            gameObject.SetParent(null);
        if (ReferenceEquals(gameObject.scene, this))
            return;
        // Read before the move, so the tree is woken below only if joining this scene turned it
        // active.
        var wasActive = gameObject.activeInHierarchy;
        gameObject.DetachFromParent();
        _roots.Add(gameObject);
        gameObject.SetSceneOfTree(this);
        if (!wasActive && gameObject.activeInHierarchy)
            Activation.Activate(gameObject);
    }

    /// <summary>Finds an object by path from the roots ("Canvas/Panel/Title").</summary>
    public GameObject? Find(string path)
    {
        // "Canvas/Panel/Title" splits into "Canvas" and "Panel/Title"; the first root with a
        // matching name decides the result, even if a later namesake holds the rest.
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in _roots)
        {
            if (root.name == parts[0])
                return parts.Length == 1 ? root : root.Find(parts[1]);
        }
        return null;
    }

    internal void AddRoot(GameObject gameObject, int index) =>
        _roots.Insert(index < 0 || index > _roots.Count ? _roots.Count : index, gameObject);

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal int RootIndexOf(GameObject gameObject) => _roots.IndexOf(gameObject);

    /// <summary>
    /// The index counts after removal: moving A to 1 in A, B, C gives B, A, C.
    /// </summary>
    internal void MoveRoot(GameObject gameObject, int index)
    {
        if (!_roots.Remove(gameObject))
            return;
        AddRoot(gameObject, index);
    }

    internal void Activate()
    {
        isLoaded = true;
        // Iterates a snapshot because waking code may change the roots; the scene check skips
        // those moved elsewhere meanwhile.
        foreach (var root in _roots.ToArray())
        {
            if (ReferenceEquals(root.scene, this))
                Activation.Activate(root);
        }
    }

    internal void Unload()
    {
        foreach (var root in _roots.ToArray())
            Destruction.DestroyNow(root);
        _roots.Clear();
        // Cleared last, so isLoaded still reads true while the roots are being destroyed.
        isLoaded = false;
    }

    public override string ToString() => name;
}
