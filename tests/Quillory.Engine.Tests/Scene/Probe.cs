using Quillory.Engine;

namespace Quillory.Engine.Tests.Scene;

/// <summary>Hook lines shared by the probes of one test, in the order the hooks ran.</summary>
public sealed class HookLog
{
    private readonly List<string> _lines = [];

    public void Add(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    public override string ToString() => string.Join(" ", _lines);
}

/// <summary>Writes each lifecycle hook it receives as "Tag.Hook".</summary>
public sealed class Probe : Component
{
    public HookLog Log = new();
    public string Tag = "";

    protected override void Awake() => Log.Add($"{Tag}.Awake");

    protected override void OnEnable() => Log.Add($"{Tag}.OnEnable");

    protected override void Start() => Log.Add($"{Tag}.Start");

    protected override void Update() => Log.Add($"{Tag}.Update");

    protected override void OnDisable() => Log.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Log.Add($"{Tag}.OnDestroy");
}
