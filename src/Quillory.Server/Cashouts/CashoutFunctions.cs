using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Profiles;

namespace Quillory.Server.Cashouts;

/// <summary>
/// Files a cash-out request for the amount the server's own wallet says, sent to the address the request names or
/// else the one stored for the player; the answer comes only once the request and its debit are committed.
/// </summary>
internal sealed class ClaimCashoutFunction(CashoutStore cashouts, ProfileStore profiles) : IFunctionHandler<EmailSendRequest, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, EmailSendRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var kind = CashoutKinds.FromClaimType(request.claimType);
        var given = request.email;
        var email = CashoutEmail.Require(string.IsNullOrWhiteSpace(given) ? await profiles.GetEmailAsync(playerId, cancellation) : given);
        await cashouts.ClaimAsync(playerId, kind, email, cancellation);
        return EmptyAnswer.Instance;
    }
}

internal static class CashoutRegistration
{
    public const string FunctionName = "Quillory-dev-claimCashout";

    public static void AddCashouts(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<CashoutStore>();
        builder.Services.AddFunction<EmailSendRequest, EmptyAnswer, ClaimCashoutFunction>(FunctionName);
    }
}
