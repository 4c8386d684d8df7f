using Quillory.Server.Functions;

namespace Quillory.Server.Messages;

/// <summary>
/// Both uses of the messages function: a fetch names only the player; a seen report adds the id of the message shown.
/// </summary>
internal sealed record MessagePayload : INamesPlayers
{
    public string? gameName { get; init; }

    public string? UID { get; init; }

    /// <summary>Present only in a seen report.</summary>
    public int? lastSeenMessageID { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}

internal sealed record UserMessage
{
    /// <summary>The highest message id this player was shown.</summary>
    public int lastSeenMessageId { get; init; }

    public List<Message> personal { get; init; } = [];

    public List<Message> global { get; init; } = [];
}

internal sealed record Message
{
    public int id { get; init; }

    public string imageURL { get; init; } = "";

    public string title { get; init; } = "";

    public string body { get; init; } = "";

    /// <summary>"fullscreen", "toast" or "inbox".</summary>
    public string type { get; init; } = "";

    public List<MessageButton> buttons { get; init; } = [];
}

internal sealed record MessageButton
{
    /// <summary>"primary", "image", or anything else for a secondary button.</summary>
    public string type { get; init; } = "";

    public string text { get; init; } = "";

    /// <summary>An https address, or empty for a button that only closes.</summary>
    public string link { get; init; } = "";
}

/// <summary>What an operator publishes.</summary>
internal sealed record MessageDraft
{
    /// <summary>The one player it is for; null for everyone.</summary>
    public string? PlayerId { get; init; }

    public string Type { get; init; } = "fullscreen";

    public string Title { get; init; } = "";

    public string Body { get; init; } = "";

    public string ImageUrl { get; init; } = "";

    public List<MessageButton> Buttons { get; init; } = [];

    /// <summary>Shown from (now when null) until (no end when null), in milliseconds since the Unix epoch.</summary>
    public long? StartsAt { get; init; }

    public long? EndsAt { get; init; }
}

/// <summary>A published message as the console lists it.</summary>
internal sealed record PublishedMessage
{
    public long Id { get; init; }

    public string? PlayerId { get; init; }

    public string Type { get; init; } = "";

    public string Title { get; init; } = "";

    public string Body { get; init; } = "";

    public string ImageUrl { get; init; } = "";

    public string Buttons { get; init; } = "[]";

    public long StartsAt { get; init; }

    public long? EndsAt { get; init; }

    public long CreatedAt { get; init; }

    public string CreatedBy { get; init; } = "";

    public long? WithdrawnAt { get; init; }

    public string? WithdrawnBy { get; init; }
}
