using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Raises its actions when all its conditions hold: once, or every time with <see cref="repeat"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The scene setting keeps its given name beside the engine hook.")]
public sealed class EventsOnConditions : Component
{
    public bool repeat;

    public bool onEnable;

    public bool onUpdate;

    public List<Condition> conditions = [];

    public UIEvent events = new();

    public bool complete;

    protected override void OnEnable()
    {
        if (onEnable)
            Check();
    }

    protected override void Update()
    {
        if (onUpdate)
            Check();
    }

    public void Check()
    {
        // Every condition is evaluated, none skipped after a failure.
        var all = true;
        foreach (var condition in conditions)
            all &= condition.IsSatisfied();
        if (!all || (!repeat && complete))
            return;
        events.Invoke();
        complete = true;
    }
}
