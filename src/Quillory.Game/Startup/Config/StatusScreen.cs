using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// A full-screen notice that is one state of a screen machine: the servers-down and update-required
/// screens, and the maintenance popup. A dimmed backdrop holds back the pointer; a card shows the title,
/// the message and, where the notice offers one, a button.
/// </summary>
public sealed class StatusScreen : Component
{
    public const string ServersDownTitle = "We'll be right back";
    public const string ServersDownMessage = "Our servers are taking a short break.\nPlease come back in a little while.";
    public const string UpdateTitle = "Update needed";
    public const string UpdateMessage = "A new version of Quillory is ready.\nUpdate to keep playing.";
    public const string MaintenanceTitle = "Under maintenance";
    public const string MaintenanceMessage = "The leaderboard and the winners gallery\nare being tuned up. Check back soon!";

    /// <summary>Above the game's screens and popups, below the offline screen.</summary>
    public const int SortingOrder = 800;

    public Text? TitleText;

    public Text? MessageText;

    /// <summary>The notice's one action; none on the servers-down screen, which nothing can leave.</summary>
    public Button? ActionButton;

    /// <summary>The servers-down screen, as a state of the machine on <paramref name="machine"/>.</summary>
    public static State CreateServersDown(GameObject machine) =>
        Create(machine, "ServersDown", "Servers Down", ServersDownTitle, ServersDownMessage, null);

    /// <summary>The update-required screen; its button opens <paramref name="updateUrl"/>, where the new version is.</summary>
    public static State CreateUpdateRequired(GameObject machine, string updateUrl)
    {
        ArgumentException.ThrowIfNullOrEmpty(updateUrl);
        var state = Create(machine, "UpdateVersion", "Update Required", UpdateTitle, UpdateMessage, "Update");
        var screen = state.GetComponent<StatusScreen>()!;
        screen.ActionButton!.onClick.AddListener(() => screen.Application.OpenURL(updateUrl));
        return state;
    }

    /// <summary>The maintenance popup; its button closes it.</summary>
    public static State CreateMaintenance(GameObject machine)
    {
        var state = Create(machine, "MaintenancePopup", "Maintenance Popup", MaintenanceTitle, MaintenanceMessage, "OK");
        state.GetComponent<StatusScreen>()!.ActionButton!.onClick.AddListener(state.Exit);
        return state;
    }

    /// <param name="location">What the transition trail calls the notice.</param>
    private static State Create(GameObject machine, string name, string location, string title, string message, string? action)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var root = new GameObject(name, machine);
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var parts = NoticeCard.Build(root, new Vector2(460, action is null ? 300 : 400), 0.86f, title, message,
            action is null ? null : ("ActionBtn", action));
        var screen = root.AddComponent<StatusScreen>();
        screen.TitleText = parts.Title;
        screen.MessageText = parts.Message;
        screen.ActionButton = parts.Button;
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = location);
        return root.AddComponent<State>();
    }
}
