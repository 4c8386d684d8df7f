namespace Orlix;

/// <summary>The messages request.</summary>
public sealed class MessagePayload
{
    public string gameName = AWS.GameName;
    public string UID = "";
}

/// <summary>Tells the server which message was just shown.</summary>
public sealed class MessageSeenPayload
{
    public string gameName = AWS.GameName;
    public string UID = "";
    public int lastSeenMessageID;
}

/// <summary>The player's messages and the highest id already shown.</summary>
public sealed class UserMessage
{
    public int lastSeenMessageId;
    public List<Message> personal = [];
    public List<Message> global = [];
}

/// <summary>One operator message.</summary>
public sealed class Message
{
    public int id;
    public string imageURL = "";
    public string title = "";

    /// <summary>Empty for a picture-only message.</summary>
    public string body = "";

    /// <summary>"fullscreen", "toast" or "inbox".</summary>
    public string type = "";

    public List<MessageButton> buttons = [];
}

public sealed class MessageButton
{
    /// <summary>"primary", "image", or anything else for a secondary button.</summary>
    public string type = "";
    public string text = "";

    /// <summary>Opened when pressed; empty for a button that only closes.</summary>
    public string link = "";
}
