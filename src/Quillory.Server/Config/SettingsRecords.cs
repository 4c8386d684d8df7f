/*
 * Holds the JSON shapes of the settings and maintenance calls. The records settings and
 * maintenanceReturnObj do double duty: OperatorFile reads them from the operators' files, and the
 * handlers return the same instance as the answer, so changing a property affects both. That
 * instance is shared between calls, which is why it must not be altered after loading.
 */
#pragma warning disable CS8981 // the wire record keeps the lower-case name the game gives it
using System.Text.Json;
using Quillory.Server.Functions;

namespace Quillory.Server.Config;

/// <summary>Request of the game settings function.</summary>
internal sealed record SendObj : INamesPlayers
{
    public string? gameName { get; init; }

    public string? UID { get; init; }

    /// <summary>
    /// The id is passed on even when null, so readers of this list must accept a null element.
    /// </summary>
    public IEnumerable<string?> NamedPlayerIds => [UID];
}

/// <summary>The per-player game settings; the operator file gamesettings.json has this same shape.</summary>
internal sealed record settings
{
    public List<Currency> currencies { get; init; } = [];

    /// <summary>Minigames and their triggers: layout content the server hands on unchanged.</summary>
    public JsonElement? features { get; init; }

    public List<RefreshTime> refreshTimes { get; init; } = [];

    public PromoSettings promos { get; init; } = new();

    /// <summary>
    /// A number missing from the operators' file is read as 0, not as the 500 set in
    /// DefaultSettings.
    /// </summary>
    public int minValueForAdWatch { get; init; }

    public int maxValueForAdWatch { get; init; }

    public int CardsPerExtraRequest { get; init; }

    public int ExtraRequestsPerRefresh { get; init; }
}

internal sealed record Currency
{
    public string name { get; init; } = "";

    public string symbol { get; init; } = "";
}

internal sealed record RefreshTime
{
    public int hours { get; init; }

    public int minutes { get; init; }
}

internal sealed record PromoSettings
{
    public EasterSettings easterSettings { get; init; } = new();
}

internal sealed record EasterSettings
{
    public string endDate { get; init; } = "";

    public List<EasterStorePrice> shopPrices { get; init; } = [];

    public int cardsBetweenInters { get; init; }

    public int maxCardsPerDay { get; init; }

    public int showRVThreshold { get; init; }

    public int cardsBetweenRVs { get; init; }

    public int buyCardsCost { get; init; }

    public int jackpotValue { get; init; }
}

/// <summary>
/// In the default prices larger purchases give more per egg: 10 eggs bring 1000, or 100 each, while
/// 25 bring 3000, or 120 each.
/// </summary>
internal sealed record EasterStorePrice
{
    public int id { get; init; }

    public int eggCost { get; init; }

    public int reward { get; init; }
}

internal sealed record maintenanceSendObj
{
    public string? gameName { get; init; }
}

/// <summary>The maintenance flag; the operator file maintenance.json has this same shape.</summary>
internal sealed record maintenanceReturnObj
{
    public bool ShowMaintenancePopup { get; init; }
}
