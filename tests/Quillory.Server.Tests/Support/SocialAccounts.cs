/*
 * Extension methods that drive a running test server's social provider and identity endpoints over
 * HTTP. The access token from a sign-up goes on as a bearer header to read a profile, or as a body
 * field to link a guest or open a game session. The game's session token is a separate thing, and
 * LinkAsync is the method that needs both. SignUpAsync, LinkAsync and LogInToGameAsync assert
 * success themselves, while LogInAsync and GetProfileAsync leave the status to the caller.
 */
using System.Net;
using System.Text.Json;

namespace Quillory.Server.Tests.Support;

public sealed record SocialAccount(string AccessToken, string UserId);

/// <summary>Accounts of the server's own social login provider, made through its web API.</summary>
public static class SocialAccounts
{
    public const string Password = "correct horse battery";

    public static async Task<SocialAccount> SignUpAsync(this RunningServer server, string email, string firstName = "Anna", string lastName = "Smith", string password = Password)
    {
        // The anonymous type's member names become the JSON keys, hence the snake case.
        var (status, answer) = await server.PostAsync("/social/signup", JsonSerializer.Serialize(new { first_name = firstName, last_name = lastName, email, password }));
        Assert.True(status == HttpStatusCode.OK, $"sign-up answered {status}: {answer}");
        return new SocialAccount(answer.GetProperty("access_token").GetString()!, answer.GetProperty("user_id").GetString()!);
    }

    public static Task<(HttpStatusCode Status, JsonElement Answer)> LogInAsync(this RunningServer server, string email, string password) =>
        server.PostAsync("/social/login", JsonSerializer.Serialize(new { email, password }));

    public static async Task<(HttpStatusCode Status, JsonElement Answer)> GetProfileAsync(this RunningServer server, string accessToken, string path)
    {
        // The path is appended as it stands, so it may carry a query but needs no leading slash:
        // "me" asks for /social/me.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/social/" + path);
        request.Headers.Authorization = new("Bearer", accessToken);
        using var response = await server.Http.SendAsync(request);
        return (response.StatusCode, await RunningServer.ReadJsonAsync(response));
    }

    /// <summary>Adds the social login to the guest's player, as the game does before merging.</summary>
    public static async Task LinkAsync(this RunningServer server, string sessionToken, string accessToken)
    {
        var (status, answer) = await server.PostAsync("/identity/link", JsonSerializer.Serialize(new { provider = "facebook", accessToken }), sessionToken);
        Answers.IsSuccess(status, answer);
    }

    /// <summary>A game session for the social login, as after the reload that follows a merge.</summary>
    public static async Task<string> LogInToGameAsync(this RunningServer server, string accessToken)
    {
        // No session is sent: the access token alone says who logs in, and the answer's token is
        // the new session.
        var (status, answer) = await server.PostAsync("/identity/social", JsonSerializer.Serialize(new { provider = "facebook", accessToken }));
        Answers.IsSuccess(status, answer);
        return answer.GetProperty("token").GetString()!;
    }
}
