using Quillory.Engine.Rendering;
using Quillory.Sdk.Push;
using Quillory.Sdk.Social;

/// <summary>What the main scene needs from outside: fonts, the backend's addresses, the social login and the time limit.</summary>
public sealed record MainSceneOptions
{
    public IFont? Regular { get; init; }

    public IFont? Bold { get; init; }

    /// <summary>Base address of the game's web API: the country lookup, the configuration files and the artwork downloads.</summary>
    public string WebApiAddress { get; init; } = "";

    /// <summary>The social login SDK the account manager logs in with; without it the player never gets past the login.</summary>
    public SocialLogin? Social { get; init; }

    /// <summary>The push SDK the device registers with; none: no push token is sent.</summary>
    public PushMessaging? Push { get; init; }

    /// <summary>The desktop's notifications, for the daily reminders; none: they show only in the game.</summary>
    public DesktopNotifier? Notifier { get; init; }

    /// <summary>The game's variables (the shown balances live there); the app passes the ones it loaded at start.</summary>
    public GameVariables Variables { get; init; } = new();

    /// <summary>Where the update-required screen sends the player for the new version.</summary>
    public string UpdateUrl { get; init; } = "https://quillory.game/download";

    /// <summary>Store pages of our other games, offered when the player has scratched every card.</summary>
    public IReadOnlyList<StoreLink> OtherGames { get; init; } =
    [
        new("Coin Cascade", "https://quillory.game/games/coin-cascade"),
        new("Lucky Lanes", "https://quillory.game/games/lucky-lanes"),
    ];

    /// <summary>This game's store page: shared texts link to it and rating opens it.</summary>
    public string StorePage { get; init; } = "https://quillory.game/store";

    /// <summary>The maker's page listing all its games.</summary>
    public string MakerStorePage { get; init; } = "https://quillory.game/games";

    /// <summary>The legal pages and the maker's social pages the settings screen opens.</summary>
    public SettingsLinks Links { get; init; } = new();

    /// <summary>Scaled seconds the server phase of start-up may take before the failure view shows.</summary>
    public float TimeoutSeconds { get; init; } = 20f;

    /// <summary>Scaled seconds between two checks of the remote configuration.</summary>
    public float StatusCheckSeconds { get; init; } = 300f;

    /// <summary>A screen to open once the game is ready (a name of <see cref="StartPage.Names"/>); null stays on the cards.</summary>
    public string? StartPage { get; init; }

    /// <summary>The configuration files hang below the web API's "config/".</summary>
    public string ConfigAddress => WebApiAddress.TrimEnd('/') + "/config/";
}
