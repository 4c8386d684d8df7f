using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Asks the backend whether the player is banned, once the user is known to it. Its <see cref="IsDone"/>
/// flag, one of the flags loading waits for, is set only when the answer clears the player, so a banned
/// player (or a check that fails) never gets past loading.
/// </summary>
public sealed class Blacklist : Component
{
    public const string FunctionName = "Quillory-live-doBlacklistCheck";

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>Set when the check clears the player; cleared when the component is destroyed.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    /// <summary>Raised once the user is known to the backend; the check starts then. Set by the scene.</summary>
    public Notification? userInitChecksComplete;

    /// <summary>The player's login, for the player id. Set by the scene.</summary>
    public IFacebookAccount? _fbManager;

    /// <summary>Request of the ban check.</summary>
    public class Id
    {
        public string FBid = "";
    }

    protected override void Awake() => userInitChecksComplete?.Add(CheckId);

    protected override void OnDestroy()
    {
        userInitChecksComplete?.Remove(CheckId);
        IsDone = false;
    }

    /// <summary>Asks the backend whether the player id is banned.</summary>
    public void CheckId()
    {
        DebugDev.Log("Testing Blacklist");
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to check the player with", this);
            return;
        }
        aws.CallLambdaFunctionWithCallback(FunctionName, new Id { FBid = _fbManager?.FBid ?? "" }, OnAnswer);
    }

    private void OnAnswer(string? error)
    {
        if (isDestroyed)
            return;
        DebugDev.Log("code check. error string: " + error);
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.LogError(error);
            return;
        }
        DebugDev.Log("Not BlackListed");
        IsDone = true;
    }
}
