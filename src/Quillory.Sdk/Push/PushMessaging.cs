using System.Security.Cryptography;
using Quillory.Engine.Storage;

namespace Quillory.Sdk.Push;

/// <summary>What the dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableOther,
}

/// <summary>Where the push stand-in keeps its registration.</summary>
public sealed record PushConfig
{
    /// <summary>The app's data folder; the registration token is kept in a file below it.</summary>
    public required string DataFolder { get; init; }
}

/// <summary>
/// The push messaging SDK on the desktop: a dependency check, this installation's registration token (made once
/// and kept in the data folder, so the server sees the same device on every start) and the message notification.
/// A desktop has no push service to deliver through, so no message ever arrives; the token still tells the
/// operators which installations belong to a player.
/// </summary>
public sealed class PushMessaging(PushConfig config, Action<Action> postToLoop)
{
    public const string FolderName = "push";
    public const string FileName = "token";

    /// <summary>Raised on the frame loop with the registration token, once subscribed.</summary>
    public event Action<object, string>? TokenReceived;

    /// <summary>Raised on the frame loop with the sender of a push message.</summary>
    public event Action<object, string>? MessageReceived;

    public string TokenPath => Path.Combine(config.DataFolder, FolderName, FileName);

    /// <summary>Completes on the frame loop; once it reports <see cref="DependencyStatus.Available"/>, subscribe and <see cref="Register"/>.</summary>
    public void CheckDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var status = Directory.Exists(config.DataFolder) ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        postToLoop(() => completed(status));
    }

    /// <summary>Delivers the installation's token to the subscribers, making it on first use.</summary>
    public void Register()
    {
        var token = ReadOrMakeToken();
        postToLoop(() => TokenReceived?.Invoke(this, token));
    }

    private string ReadOrMakeToken()
    {
        if (File.Exists(TokenPath) && File.ReadAllText(TokenPath).Trim() is { Length: > 0 } kept)
            return kept;
        var token = "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        AtomicFile.WriteAllText(TokenPath, token, new AtomicWriteOptions { OwnerOnly = true });
        return token;
    }

    /// <summary>For a host that does receive messages: hands one to the subscribers on the loop.</summary>
    public void Deliver(string sender) => postToLoop(() => MessageReceived?.Invoke(this, sender));
}
