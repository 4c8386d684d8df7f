/*
 * Implements the tree node and keeps activation, scene membership and layout counts in step as the
 * tree changes. SetActive and SetParent compare activeInHierarchy before and after a change and
 * call Activation only when it flips, once the links and scene are up to date. AddComponent
 * creates missing required components, attaches and configures the new one, then wakes it if the
 * object is active. A scene lists its roots, but each node also stores its scene, so a move must
 * end with SetSceneOfTree. Component lookups skip those already destroyed.
 */
using Quillory.Engine.Hosting;

namespace Quillory.Engine;

/// <summary>
/// A node of the scene graph: a name, a parent, children in sibling order (later siblings draw on
/// top), an active flag and components. A new object is detached (in no scene, never awake) until
/// it is put under an object of a scene or created through <see cref="Scene.CreateGameObject"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    // Layout components (fitters and groups) held by this object and its descendants: the layout pass skips trees with none.
    private int _layoutInTree;
    private string _name;
    private bool _activeSelf = true;
    /// <summary>
    /// Also held in _components; the field and the list entry must be replaced together, as
    /// ReplaceTransform and AttachClone do.
    /// </summary>
    private Transform _transform;

    public GameObject(string name = "GameObject")
    {
        _name = name;
        _transform = new Transform();
        Attach(_transform);
    }

    /// <summary>A detached object already placed under parent.</summary>
    public GameObject(string name, GameObject parent) : this(name) => SetParent(parent);

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public override bool isDestroyed => destroyState == DestroyState.Destroyed;

    internal DestroyState destroyState { get; set; }

    public Transform transform => _transform;

    public GameObject? parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy: moving or destroying children while enumerating it
    /// makes the enumerator throw. Take a copy first.
    /// </summary>
    public IReadOnlyList<GameObject> children => _children;

    public int childCount => _children.Count;

    /// <summary>The scene this object's tree belongs to, or null while detached.</summary>
    public Scene? scene { get; private set; }

    public EngineWorld? world => scene?.world;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and in a loaded scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            // Climbs to the root, whose scene decides the result. A Pending object still counts as
            // active, which lets DestroyNow deactivate it before OnDestroy.
            for (var node = this; node is not null; node = node.parent)
            {
                if (!node._activeSelf || node.destroyState == DestroyState.Destroyed)
                    return false;
                if (node.parent is null)
                    return node.scene is { isLoaded: true };
            }
            return false;
        }
    }

    public GameObject root
    {
        get
        {
            var node = this;
            while (node.parent is not null)
                node = node.parent;
            return node;
        }
    }

    internal IReadOnlyList<Component> components => _components;

    public GameObject GetChild(int index) => _children[index];

    /// <summary>
    /// Sets the flag without running any hooks, unlike SetActive.
    /// </summary>
    internal void InitActiveSelf(bool value) => _activeSelf = value;

    /// <summary>Activates or deactivates the object; hooks run at once on the affected subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed)
            return;
        // Under an inactive parent both readings are false, so only the flag changes and no hook
        // runs until the parent becomes active.
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        var isActive = activeInHierarchy;
        if (!wasActive && isActive)
            Activation.Activate(this);
        else if (wasActive && !isActive)
            Activation.Deactivate(this);
    }

    /// <summary>Moves the object under newParent (null: a root of its scene), keeping its local values.</summary>
    public void SetParent(GameObject? newParent) => SetParent(newParent, newParent?._children.Count ?? -1);

    /// <summary>
    /// The index is the wanted place among the new siblings; a negative or too large one means
    /// last.
    /// </summary>
    internal void SetParent(GameObject? newParent, int index)
    {
        if (isDestroyed)
            throw new InvalidOperationException($"'{name}' is destroyed");
        if (newParent is not null && newParent.isDestroyed)
            throw new InvalidOperationException($"'{newParent.name}' is destroyed");
        // A cycle would make the loops that climb through parent endless, so newParent's ancestors
        // are checked before anything changes.
        for (var node = newParent; node is not null; node = node.parent)
        {
            if (ReferenceEquals(node, this))
                throw new ArgumentException($"'{name}' cannot be put under itself or its own child", nameof(newParent));
        }
        // With the same parent only the order changes, so no hooks run. The public overload passes
        // the current child count, which puts the object last.
        if (ReferenceEquals(newParent, parent) && newParent is not null)
        {
            SetSiblingIndex(index);
            return;
        }
        var wasActive = activeInHierarchy;
        // A null parent keeps the current scene, while a parent that is itself detached takes the
        // whole tree out of its scene.
        var targetScene = newParent is null ? scene : newParent.scene;
        DetachFromParent();
        if (newParent is null)
        {
            targetScene?.AddRoot(this, index);
        }
        else
        {
            parent = newParent;
            newParent._children.Insert(ClampIndex(index, newParent._children.Count), this);
            // Adds the count of the whole moved subtree to the new parent and its ancestors,
            // matching the subtraction in DetachFromParent.
            newParent.AddLayoutInTree(_layoutInTree);
        }
        SetSceneOfTree(targetScene);
        var isActive = activeInHierarchy;
        if (!wasActive && isActive)
            Activation.Activate(this);
        else if (wasActive && !isActive)
            Activation.Deactivate(this);
    }

    internal void DetachFromParent()
    {
        if (parent is not null)
        {
            // Subtract while parent is still set. This object keeps its own count, which SetParent
            // then adds to the new ancestors.
            parent.AddLayoutInTree(-_layoutInTree);
            parent._children.Remove(this);
            parent = null;
        }
        else
        {
            scene?.RemoveRoot(this);
        }
    }

    internal void SetSceneOfTree(Scene? newScene)
    {
        // Updates only the stored references; the scene's root list is handled by AddRoot and
        // RemoveRoot.
        scene = newScene;
        foreach (var child in _children)
            child.SetSceneOfTree(newScene);
    }

    public int GetSiblingIndex() =>
        parent is not null ? parent._children.IndexOf(this) : scene?.RootIndexOf(this) ?? 0;

    /// <summary>Moves the object among its siblings; a negative or too large index means last.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            scene?.MoveRoot(this, index);
            return;
        }
        // The index applies after removal, so it is the final position: moving A to 1 in [A, B, C]
        // leaves [B, C], then gives [B, A, C].
        parent._children.Remove(this);
        parent._children.Insert(ClampIndex(index, parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(-1);

    private static int ClampIndex(int index, int count) => index < 0 || index > count ? count : index;

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Title"), active or not.</summary>
    public GameObject? Find(string path)
    {
        // An empty path returns this object. Among siblings with the same name the first is taken
        // with no backtracking, so if only the second "Panel" has a "Title", "Panel/Title" gives
        // null.
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var child in node._children)
            {
                if (child._name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>Adds a component (after any it requires); it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and lets configure set it up before its Awake runs.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        if (isDestroyed)
            throw new InvalidOperationException($"'{name}' is destroyed");
        foreach (var required in ComponentTypeInfo.For(typeof(T)).Required)
        {
            // A component derived from the required type also satisfies the requirement.
            if (GetComponent(required) is null)
                AddComponentOfType(required);
        }
        // An object has exactly one transform: a request the current one already satisfies returns
        // it, and any other transform type replaces it.
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            if (_transform is T existing)
                return existing;
            var replacement = new T();
            // The cast goes through Component because C# allows no direct cast from T to
            // Transform.
            ReplaceTransform((Transform)(Component)replacement);
            configure?.Invoke(replacement);
            return replacement;
        }
        var component = new T();
        Attach(component);
        configure?.Invoke(component);
        // Checked after configure, so the component wakes with its settings in place and only if
        // the object is active at that point.
        if (activeInHierarchy)
            Activation.Wake(component);
        return component;
    }

    private void AddComponentOfType(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}"));
        if (component is Transform transform)
        {
            ReplaceTransform(transform);
            return;
        }
        Attach(component);
        if (activeInHierarchy)
            Activation.Wake(component);
    }

    private void ReplaceTransform(Transform replacement)
    {
        // The replacement takes over the old local values and the same place in the component
        // list, so the object does not move and component order holds.
        replacement.CopyLocalValuesFrom(_transform);
        var index = _components.IndexOf(_transform);
        _transform.DetachFromObject();
        _components.RemoveAt(index);
        _transform = replacement;
        replacement.AttachTo(this);
        _components.Insert(index, replacement);
    }

    internal void Attach(Component component)
    {
        component.AttachTo(this);
        _components.Add(component);
        // RemoveComponent tests drivesLayout again, so its value must not change while attached or
        // the counts would drift.
        if (component.drivesLayout)
            AddLayoutInTree(1);
    }

    /// <summary>
    /// Wakes nothing. A transform takes the existing one's list entry but, unlike in
    /// ReplaceTransform, does not receive its local values.
    /// </summary>
    internal void AttachClone(Component component)
    {
        if (component is Transform transform)
        {
            var index = _components.IndexOf(_transform);
            _transform.DetachFromObject();
            _transform = transform;
            transform.AttachTo(this);
            _components[index] = transform;
            return;
        }
        Attach(component);
    }

    internal void RemoveComponent(Component component)
    {
        // Remove returns false for a component that is not in the list, so a repeated call leaves
        // the count alone.
        if (_components.Remove(component) && component.drivesLayout)
            AddLayoutInTree(-1);
    }

    /// <summary>True when this object or a descendant holds a layout component, enabled or not.</summary>
    internal bool hasLayoutInTree => _layoutInTree > 0;

    private void AddLayoutInTree(int delta)
    {
        if (delta == 0)
            return;
        // Each node's count is its own layout components plus its children's counts, so a change
        // must reach every ancestor up to the root.
        for (var node = this; node is not null; node = node.parent)
            node._layoutInTree += delta;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            // T may be an interface. Destroyed components are filtered because teardown of a whole
            // object leaves them in this list.
            if (component is T match && component.State != ComponentState.Destroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && component.State != ComponentState.Destroyed)
                return component;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && component.State != ComponentState.Destroyed)
                found.Add(match);
        }
        return found;
    }

    /// <summary>This object's component or the first found in its descendants, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests each node's own flag, not its ancestors: a search started below an inactive parent
        // still runs, while an inactive child hides its whole subtree.
        if (!includeInactive && !_activeSelf)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        // One list is passed down the recursion, so results come parent first, then children in
        // sibling order.
        CollectInChildren(found, includeInactive);
        return found;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        foreach (var component in _components)
        {
            if (component is T match && component.State != ComponentState.Destroyed)
                found.Add(match);
        }
        foreach (var child in _children)
            child.CollectInChildren(found, includeInactive);
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and ignores active flags.
        for (var node = this; node is not null; node = node.parent)
        {
            if (node.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }
}

/// <summary>
/// Alive must stay first: new objects rely on the zero default, as nothing assigns it. Pending
/// covers the time from request to teardown, when isDestroyed is still false.
/// </summary>
internal enum DestroyState
{
    Alive,
    Pending,
    Destroyed,
}
