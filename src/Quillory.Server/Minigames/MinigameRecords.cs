#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.Minigames;

/// <summary>
/// The one request of the minigame function: "get" asks whether the minigame may be offered, "collect" reports what
/// was won. <c>offerId</c> is the id the "get" answered; a collect that leaves it out is for the open offer.
/// </summary>
internal sealed record MinigamePayload : INamesPlayers
{
    public string? gameName { get; init; }

    public string? UID { get; init; }

    public string? minigameName { get; init; }

    public string? command { get; init; }

    public int amount { get; init; }

    public string? offerId { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}

/// <summary>
/// The answer of either command: "get" fills <c>canPlay</c>, <c>bankAmount</c>, <c>miniGameName</c> and <c>offerId</c>;
/// "collect" fills <c>wallet</c>. The game reads each answer as its own record and skips the other members.
/// </summary>
internal sealed record MinigameAnswer
{
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public bool? canPlay { get; init; }

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public int? bankAmount { get; init; }

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? miniGameName { get; init; }

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? offerId { get; init; }

    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public Wallet? wallet { get; init; }
}

internal sealed record Wallet(int coins, float money);

/// <summary>What kind of game a minigame is: what bounds its pay and how long it takes at the least.</summary>
internal static class MinigameKinds
{
    /// <summary>Falling coins: pays caught × value, at most numberToSpawn × value (× 3 after an ad).</summary>
    public const string Catch = "catch";

    /// <summary>Floating objects: pays tapped × value, at most numberToSpawn × value (× 3 after an ad).</summary>
    public const string Tap = "tap";

    /// <summary>The piggy bank smashed after an ad: pays the stored bank.</summary>
    public const string Bank = "bank";
}

/// <summary>The server's rules of one minigame; its pay per object comes from the game settings the client gets.</summary>
internal sealed record MinigameRule
{
    public string name { get; init; } = "";

    public string kind { get; init; } = "";

    /// <summary>Paid plays per server day (UTC).</summary>
    public int playsPerDay { get; init; }

    /// <summary>Time after a paid play before the next offer.</summary>
    public TimeSpan cooldown { get; init; }
}

/// <summary>The operator file minigames.json.</summary>
internal sealed record MinigameRules
{
    /// <summary>How long an offer stays open for its collect.</summary>
    public TimeSpan offerLifetime { get; init; } = TimeSpan.FromMinutes(15);

    public List<MinigameRule> minigames { get; init; } =
    [
        new() { name = "CatchGame", kind = MinigameKinds.Catch, playsPerDay = 5, cooldown = TimeSpan.FromMinutes(10) },
        new() { name = "TapToCollect", kind = MinigameKinds.Tap, playsPerDay = 5, cooldown = TimeSpan.FromMinutes(10) },
        new() { name = "BankSmash", kind = MinigameKinds.Bank, playsPerDay = 3, cooldown = TimeSpan.FromMinutes(5) },
    ];
}

/// <summary>The part of a minigame's game settings (the settings' <c>features.minigames</c>) that bounds its pay.</summary>
internal sealed record MinigameFeatures
{
    public List<MinigameFeature> minigames { get; init; } = [];
}

internal sealed record MinigameFeature
{
    public string name { get; init; } = "";

    public SpawnSettings? catchGameSettings { get; init; }

    public SpawnSettings? balloonGameSettings { get; init; }
}

internal sealed record SpawnSettings
{
    public int numberToSpawn { get; init; }

    public int value { get; init; }

    public float spawnInterval { get; init; }
}
