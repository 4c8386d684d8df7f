namespace Quillory.Engine;

/// <summary>Base of game objects and components: a name, destruction and template copies.</summary>
public abstract class EngineObject
{
    public abstract string name { get; set; }

    /// <summary>True once the object is gone (after the end of the frame in which Destroy was asked for).</summary>
    public abstract bool isDestroyed { get; }

    public override string ToString() => name;

    /// <summary>Destroys a game object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case GameObject gameObject:
                Destruction.Request(gameObject);
                break;
            case Component component:
                Destruction.Request(component);
                break;
        }
    }

    /// <summary>Copies a template into parent; see <see cref="TreeCloner"/> for what is copied.</summary>
    public static T Instantiate<T>(T original, GameObject parent) where T : EngineObject =>
        TreeCloner.Instantiate(original, parent ?? throw new ArgumentNullException(nameof(parent)), null);

    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject =>
        TreeCloner.Instantiate(original, (parent ?? throw new ArgumentNullException(nameof(parent))).gameObject, null);

    /// <summary>Copies a template as a root object of scene.</summary>
    public static T Instantiate<T>(T original, Scene scene) where T : EngineObject =>
        TreeCloner.Instantiate(original, null, scene ?? throw new ArgumentNullException(nameof(scene)));

    /// <summary>Copies a template beside it: under the same parent, or as a root of the same scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
    {
        var source = TreeCloner.SourceObject(original);
        if (source.parent is { } parent)
            return TreeCloner.Instantiate(original, parent, null);
        var scene = source.scene
            ?? throw new InvalidOperationException($"'{source.name}' is in no scene; pass the parent or scene to copy it into");
        return TreeCloner.Instantiate(original, null, scene);
    }

    /// <summary>Keeps the object (moved to the root of the persistent scene) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var gameObject = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentNullException(nameof(target)),
        };
        var world = gameObject.world
            ?? throw new InvalidOperationException($"'{gameObject.name}' is in no world");
        world.SceneManager.MoveToPersistent(gameObject);
    }
}
