using Quillory.Server.Config;
using Quillory.Server.Functions;

namespace Quillory.Server.GiftCards;

internal sealed record GiftCard
{
    public string cardName { get; init; } = "";

    /// <summary>Artwork name of the card's picture.</summary>
    public string spriteName { get; init; } = "";

    public int coinCost { get; init; }

    /// <summary>The name shown after the currency symbol; the game spells the key this way.</summary>
    public string desplayName { get; init; } = "";
}

/// <summary>The gift-card list; the operator file giftcards.json has this same shape.</summary>
internal sealed record GiftCardsCollection
{
    public List<GiftCard> GiftCards { get; init; } = [];
}

/// <summary>The request of functions that take no payload.</summary>
internal sealed record NoPayload;

internal sealed class GiftCardsFunction(GiftCardList list) : IFunctionHandler<NoPayload, GiftCardsCollection>
{
    public Task<GiftCardsCollection> HandleAsync(FunctionCall call, NoPayload request, CancellationToken cancellation) =>
        Task.FromResult(list.File.Current);
}

internal sealed class GiftCardList(OperatorFolders folders, ILogger<GiftCardList> logger)
{
    public const string FileName = "giftcards.json";

    public OperatorFile<GiftCardsCollection> File { get; } = new(Path.Combine(folders.Root, FileName), new GiftCardsCollection
    {
        GiftCards = [new GiftCard { cardName = "cash5", spriteName = "gift", coinCost = 5_000_000, desplayName = "5 Gift Card" }],
    }, logger);
}

internal static class GiftCardRegistration
{
    public const string FunctionName = "Quillory-live-getGiftCards";

    public static void AddGiftCards(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<GiftCardList>();
        builder.Services.AddFunction<NoPayload, GiftCardsCollection, GiftCardsFunction>(FunctionName);
    }
}
