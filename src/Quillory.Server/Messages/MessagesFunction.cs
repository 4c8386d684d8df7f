/*
 * Checks the player id and game name, then lets the presence of lastSeenMessageID choose the path:
 * without it the answer comes from MessageStore.ForPlayerAsync, with it MarkSeenAsync records the
 * id and the answer is empty. MessageRegistration adds the store and this handler to the host's
 * services.
 */
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Messages;

/// <summary>Fetches the player's messages, or, with <c>lastSeenMessageID</c>, records the one just shown.</summary>
internal sealed class MessagesFunction(MessageStore messages) : IFunctionHandler<MessagePayload, object>
{
    public async Task<object> HandleAsync(FunctionCall call, MessagePayload request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.UID);
        GameNames.Require(request.gameName);
        if (request.lastSeenMessageID is not { } seen)
            return await messages.ForPlayerAsync(playerId, cancellation);
        // Only an absent id means fetch; an explicit 0 or negative one is refused.
        if (seen <= 0)
            throw new ClientError(StatusCodes.Status400BadRequest, "lastSeenMessageID must be a message id");
        await messages.MarkSeenAsync(playerId, seen, cancellation);
        return EmptyAnswer.Instance;
    }
}

internal static class MessageRegistration
{
    public const string FunctionName = "Framework-Messages";

    public static void AddMessages(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<MessageStore>();
        builder.Services.AddFunction<MessagePayload, object, MessagesFunction>(FunctionName);
    }
}
