using System.Diagnostics.CodeAnalysis;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Asks the backend once per scene load whether the leaderboard and winners gallery are under maintenance;
/// while they are, the page slider shows the maintenance popup instead of opening them. Its
/// <see cref="IsDone"/> flag is one of the flags loading waits for, and stays set for the whole run.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The flag and the method that shows the popup keep the names the game gives them.")]
public sealed class MaintenanceController : Component
{
    public const string DefaultFunctionName = "Quillory_showLeaderBoardAndWinnersGallery";

    private static readonly WorldLocal<MaintenanceController?> InstanceSlot = new();
    public static MaintenanceController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>Set when the first maintenance answer arrives, with or without error; never cleared.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    public bool showMaintenancePopup;

    public string maintenanceFunctionName = DefaultFunctionName;

    public State? MaintenanacePopup;

    /// <summary>Raised once the user is known to the backend; the fetch starts then. Set by the scene.</summary>
    public Notification? userInitChecksComplete;

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        userInitChecksComplete?.Add(GetMaintenanceInfo);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        userInitChecksComplete?.Remove(GetMaintenanceInfo);
        Instance = null;
    }

    /// <summary>Asks the backend for the maintenance flag.</summary>
    public void GetMaintenanceInfo()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to ask for maintenance with", this);
            return;
        }
        aws.CallLambdaFunctionWithTypedCallback<maintenanceReturnObj>(maintenanceFunctionName, new maintenanceSendObj(), OnAnswer);
    }

    /// <summary>Shows the maintenance popup.</summary>
    public void ShowMaintenancePopup()
    {
        if (MaintenanacePopup is null)
        {
            DebugDev.LogError("No maintenance popup is set", this);
            return;
        }
        MaintenanacePopup.ChangeToThisState();
    }

    private void OnAnswer(string? error, maintenanceReturnObj answer)
    {
        if (string.IsNullOrEmpty(error))
            showMaintenancePopup = answer.ShowMaintenancePopup;
        else
            DebugDev.LogError("Maintenance check failed: " + error);
        IsDone = true;
    }
}
