/*
 * Checks how the SDK proves who it is to the server: by a device key kept on disk, by a session
 * that runs out, and by an optional social login. The tests never log in explicitly; invoking a
 * function makes the credentials log in first. Most calls use the blacklist check, which answers
 * 200 when the FBid sent is the account of the session, so its status shows which account the
 * client ended up in. Row counts in the server's database show whether a login made something new
 * or reused what was there.
 */
using Quillory.Sdk.Cloud;

namespace Quillory.Sdk.Tests.Cloud;

public sealed class CredentialsTests
{
    /// <summary>
    /// With two dollar signs the doubled braces insert the value and single braces stay literal, so
    /// "device-1" gives {"FBid":"device-1"}.
    /// </summary>
    private static string Check(string playerId) => $$"""{"FBid":"{{playerId}}"}""";

    [Fact]
    public async Task The_device_key_from_the_first_login_is_kept_for_the_user_alone_and_proves_the_device_next_time()
    {
        await using var server = await CloudServer.StartAsync();
        var first = server.Service("device-1");

        Assert.Equal(200, server.Invoke(first.CreateFunctionClient(first.CreateCredentials()), "Quillory-live-doBlacklistCheck", Check("device-1")).StatusCode);

        var keyFile = first.KeyFile.FilePath;
        // The file is named after the server's host and port, so keys for different servers do not
        // overwrite each other.
        Assert.Equal(Path.Combine(server.ClientFolder("device-1"), "cloud", $"127.0.0.1_{server.Address.Port}.key"), keyFile);
        var key = File.ReadAllText(keyFile);
        Assert.True(key.Length >= 32);
        // Unix modes do not exist on Windows. Elsewhere the file must be 600 and its folder 700,
        // so other users can neither read the key nor list the folder.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(first.KeyFile.Folder));
        }
        // Nothing but the key may remain in the folder, such as a temporary file from writing it.
        Assert.Single(Directory.GetFiles(first.KeyFile.Folder));

        // A later run of the app: a new service over the same data folder logs in to the same account.
        var later = server.Service("device-1");
        var credentials = later.CreateCredentials();
        Assert.Equal(200, server.Invoke(later.CreateFunctionClient(credentials), "Quillory-live-doBlacklistCheck", Check("device-1")).StatusCode);
        Assert.Equal("device-1", credentials.IdentityId);
        // An unchanged key and a single account show that the second login proved the old device
        // instead of registering a new one.
        Assert.Equal(key, File.ReadAllText(keyFile));
        Assert.Equal(1, server.Count("SELECT COUNT(*) FROM accounts"));
    }

    [Fact]
    public async Task A_device_whose_key_is_lost_is_refused_as_a_failure_not_an_answer()
    {
        await using var server = await CloudServer.StartAsync();
        var first = server.Service("device-1");
        server.Invoke(first.CreateFunctionClient(first.CreateCredentials()), "Quillory-live-doBlacklistCheck", Check("device-1"));
        // The server still knows device-1 and its key, but the client can no longer present it.
        // The id alone must not be enough to get back in.
        File.Delete(first.KeyFile.FilePath);

        // A new service has nothing in memory from the first, so the deleted file was its one
        // source for the key.
        var later = server.Service("device-1");
        var result = server.Invoke(later.CreateFunctionClient(later.CreateCredentials()), "Quillory-live-doBlacklistCheck", Check("device-1"));

        Assert.Equal(CloudFailure.CredentialsRefused, result.Failure);
        Assert.Equal("credentials refused: the device key does not match this device", result.FailureMessage);
        // A refused login never becomes an answer: the payload stays empty and the status 0, which
        // callers can tell apart from an HTTP error.
        Assert.Equal(("", 0), (result.Payload, result.StatusCode));
    }

    [Fact]
    public async Task A_session_the_server_has_ended_is_renewed_and_the_call_sent_once_more()
    {
        await using var server = await CloudServer.StartAsync();
        var service = server.Service("device-1");
        var client = service.CreateFunctionClient(service.CreateCredentials());
        server.Invoke(client, "Quillory-live-doBlacklistCheck", Check("device-1"));

        // Moves the server's clock alone. The client still believes in its session and learns from
        // the server's refusal that it has ended.
        server.Clock.Advance(TimeSpan.FromDays(31));
        var result = server.Invoke(client, "Quillory-live-doBlacklistCheck", Check("device-1"));

        // The caller sees an ordinary success; the refusal, the new login and the repeated call
        // stay inside the SDK.
        Assert.Equal((CloudFailure.None, 200, "{}"), (result.Failure, result.StatusCode, result.Payload));
        Assert.Equal(2, server.Count("SELECT COUNT(*) FROM sessions"));
    }

    /// <summary>
    /// Here the client's idea of time moves and the server's does not. At 0 and 29 days the second
    /// call reuses the session, one row; at 31 days the client takes it for run out and logs in
    /// again, two rows. The session's life thus ends between 29 and 31 days.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(29, 1)]
    [InlineData(31, 2)]
    public async Task The_clock_correction_decides_when_the_session_counts_as_run_out(int correctionDays, long sessions)
    {
        await using var server = await CloudServer.StartAsync();
        var service = server.Service("device-1");
        service.ManualClockCorrection = TimeSpan.FromDays(correctionDays);
        var client = service.CreateFunctionClient(service.CreateCredentials());

        server.Invoke(client, "Quillory-live-doBlacklistCheck", Check("device-1"));
        var second = server.Invoke(client, "Quillory-live-doBlacklistCheck", Check("device-1"));

        Assert.Equal(200, second.StatusCode);
        Assert.Equal(sessions, server.Count("SELECT COUNT(*) FROM sessions"));
    }

    [Fact]
    public async Task A_social_login_another_device_already_linked_logs_in_to_that_account_instead()
    {
        await using var server = await CloudServer.StartAsync();
        var first = server.Service("device-1");
        var firstCredentials = first.CreateCredentials();
        // Links the social user to the first device's account, which from then on goes by the
        // social id; the 200 for that id on the next line confirms it.
        firstCredentials.AddLogin("facebook", CloudServer.SocialToken);
        Assert.Equal(200, server.Invoke(first.CreateFunctionClient(firstCredentials), "Quillory-live-doBlacklistCheck", Check(CloudServer.SocialUserId)).StatusCode);

        var second = server.Service("device-2");
        var credentials = second.CreateCredentials();
        credentials.AddLogin("facebook", CloudServer.SocialToken);
        var result = server.Invoke(second.CreateFunctionClient(credentials), "Quillory-live-doBlacklistCheck", Check(CloudServer.SocialUserId));

        Assert.Equal(200, result.StatusCode);
        Assert.Equal(CloudServer.SocialUserId, credentials.IdentityId);
        Assert.Equal(["facebook"], credentials.LoginProviders);
        // After the switch device-2 is no longer the caller's identity, so asking in its name is
        // forbidden.
        Assert.Equal(403, server.Invoke(second.CreateFunctionClient(credentials), "Quillory-live-doBlacklistCheck", Check("device-2")).StatusCode);
    }

    [Fact]
    public async Task A_social_token_the_provider_refuses_fails_the_call_as_refused_credentials()
    {
        await using var server = await CloudServer.StartAsync();
        var service = server.Service("device-1");
        var credentials = service.CreateCredentials();
        // Any token other than CloudServer.SocialToken makes the test's verifier return null.
        credentials.AddLogin("facebook", "forged");

        var result = server.Invoke(service.CreateFunctionClient(credentials), "Quillory-live-doBlacklistCheck", Check("device-1"));

        Assert.Equal(CloudFailure.CredentialsRefused, result.Failure);
        Assert.Contains("could not be verified", result.FailureMessage, StringComparison.Ordinal);

        // Without the bad login the same credentials object falls back to the device login and
        // works, so one refusal does not spoil it for good.
        credentials.RemoveLogin("facebook");
        Assert.Equal(200, server.Invoke(service.CreateFunctionClient(credentials), "Quillory-live-doBlacklistCheck", Check("device-1")).StatusCode);
    }
}
