using Quillory.Engine;

/// <summary>One page of doors: windows startIndex + 1 to startIndex + numWindowsOnPage.</summary>
public sealed class CalendarPage : Component
{
    public int startIndex;
    public int numWindowsOnPage;
    public List<AdventButton> adventButtons = [];

    protected override void Start() => Collect();

    /// <summary>The page's doors, in order; collected from its children on first use.</summary>
    public List<AdventButton> Doors()
    {
        Collect();
        return adventButtons;
    }

    private void Collect()
    {
        if (adventButtons.Count == 0)
            adventButtons = [.. GetComponentsInChildren<AdventButton>(includeInactive: true)];
    }
}
