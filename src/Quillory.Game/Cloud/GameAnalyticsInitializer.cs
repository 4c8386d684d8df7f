using Quillory.Engine.Hosting;
using Quillory.Engine;

/// <summary>
/// Starts the game analytics service when the game starts. On the desktop there is no tracking-permission
/// question, so it starts at once; the events themselves go through the cloud client.
/// </summary>
public sealed class GameAnalyticsInitializer : Component
{
    private static readonly WorldLocal<bool> InitialisedSlot = new();
    public static bool IsInitialised { get => InitialisedSlot.Value; private set => InitialisedSlot.Value = value; }

    protected override void Start()
    {
        if (IsInitialised)
            return;
        IsInitialised = true;
        DebugDev.Log("Game analytics started");
    }
}
