/*
 * Connects the Easter event's game functions to EasterGame. Each handler checks the request
 * through EasterPlayers.Require, then passes the player id and any further arguments to one
 * EasterGame method, which holds the rules and the storage work. AddEaster registers the shared
 * services and binds each handler to its function name.
 */
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Wallets;

namespace Quillory.Server.Easter;

/// <summary>Whether the event runs today; the launch button follows it.</summary>
internal sealed class EventStatusFunction(EasterGame game) : IFunctionHandler<EasterRequest, EventStatusResponse>
{
    /// <summary>
    /// Answers false when the event is not running, where the EasterGame methods behind the other
    /// handlers refuse with a 409.
    /// </summary>
    public async Task<EventStatusResponse> HandleAsync(FunctionCall call, EasterRequest request, CancellationToken cancellation)
    {
        // Called only for its checks; the returned player id is not needed, as the status is the
        // same for all players.
        EasterPlayers.Require(request);
        return new EventStatusResponse(await game.IsRunningAsync(cancellation));
    }
}

/// <summary>The player's event state, with today's set made at the day's first fetch.</summary>
internal sealed class EasterStateFunction(EasterGame game) : IFunctionHandler<EasterRequest, EasterPlayerState>
{
    public Task<EasterPlayerState> HandleAsync(FunctionCall call, EasterRequest request, CancellationToken cancellation) =>
        game.StateAsync(EasterPlayers.Require(request), cancellation);
}

internal sealed class EasterCardDoneFunction(EasterGame game) : IFunctionHandler<EasterScratchRequest, EasterCardDoneResponse>
{
    /// <summary>
    /// Here ID is a card of today's set. If the card cannot be claimed, nothing is credited and the
    /// answer still carries the current state and wallet.
    /// </summary>
    public Task<EasterCardDoneResponse> HandleAsync(FunctionCall call, EasterScratchRequest request, CancellationToken cancellation) =>
        game.CardDoneAsync(EasterPlayers.Require(request), request.ID, cancellation);
}

internal sealed class EasterBuyFunction(EasterGame game) : IFunctionHandler<EasterScratchRequest, EasterCardDoneResponse>
{
    /// <summary>
    /// The same request type, but ID now names a shop item: an unknown one gives a 404, too few
    /// eggs a 409. Unlike playing a card, buying stays open in end mode.
    /// </summary>
    public Task<EasterCardDoneResponse> HandleAsync(FunctionCall call, EasterScratchRequest request, CancellationToken cancellation) =>
        game.BuyAsync(EasterPlayers.Require(request), request.ID, cancellation);
}

internal sealed class EasterMoreCardsFunction(EasterGame game) : IFunctionHandler<EasterRequest, WalletAndTotalCardsPlayed>
{
    /// <summary>
    /// The receipt and the account id come from the call and its session, not from the request
    /// body. A null receipt means the gate is paid for in tokens.
    /// </summary>
    public Task<WalletAndTotalCardsPlayed> HandleAsync(FunctionCall call, EasterRequest request, CancellationToken cancellation) =>
        game.MoreCardsAsync(EasterPlayers.Require(request), call.AdReceipt, call.Session.AccountId, cancellation);
}

internal static class EasterPlayers
{
    /// <summary>
    /// Throws if the game name is refused or UID is null or empty, so handlers can use the result
    /// without a null check.
    /// </summary>
    public static string Require(EasterRequest request)
    {
        GameNames.Require(request.gameName);
        return string.IsNullOrEmpty(request.UID)
            ? throw new ClientError(StatusCodes.Status400BadRequest, "UID is required")
            : request.UID;
    }
}

internal static class EasterRegistration
{
    /// <summary>
    /// These strings are the names the functions are registered under; changing one cuts off
    /// callers that still use the old name.
    /// </summary>
    public const string EventStatusFunctionName = "Framework-GetEventStatus";
    public const string StateFunctionName = "Framework-BonusScratch";
    public const string CardDoneFunctionName = "Framework-BonusScratchDone";
    public const string BuyFunctionName = "Easter-BuyState";
    public const string MoreCardsFunctionName = "Framework-BonusScratch-SpendCoinsForCards";

    public static void AddEaster(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton(EggRandom.Secure);
        builder.Services.AddSingleton<EggEventFiles>();
        builder.Services.AddSingleton<EasterCalendar>();
        // One instance serves all requests, which works because EasterGame keeps no per-player
        // state in memory: each call reads and writes it through the database.
        builder.Services.AddSingleton<EasterGame>();
        builder.Services.AddFunction<EasterRequest, EventStatusResponse, EventStatusFunction>(EventStatusFunctionName);
        builder.Services.AddFunction<EasterRequest, EasterPlayerState, EasterStateFunction>(StateFunctionName);
        builder.Services.AddFunction<EasterScratchRequest, EasterCardDoneResponse, EasterCardDoneFunction>(CardDoneFunctionName);
        builder.Services.AddFunction<EasterScratchRequest, EasterCardDoneResponse, EasterBuyFunction>(BuyFunctionName);
        builder.Services.AddFunction<EasterRequest, WalletAndTotalCardsPlayed, EasterMoreCardsFunction>(MoreCardsFunctionName);
    }
}
