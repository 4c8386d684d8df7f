/*
 * Drives SocialLogin as a player would, by tapping and typing on its screen in a headless world,
 * against a real server on loopback. Login and query answers come back on the frame loop, so a
 * test stores the callback's result in a local and steps frames until it is set. Each
 * fixture.Start() is another run of the game over the same device folder, which is how a later run
 * can find the token an earlier one saved.
 */
using System.Net;
using System.Net.Http.Headers;
using Quillory.Engine;
using Quillory.Sdk.Social;

namespace Quillory.Sdk.Tests.Social;

public sealed class SocialLoginTests
{
    [Fact]
    public async Task Signing_up_on_the_login_screen_logs_in_and_the_next_run_is_still_logged_in()
    {
        await using var fixture = await SocialFixture.StartAsync();
        var login = fixture.Start();
        Assert.False(login.IsLoggedIn);

        LoginResult? result = null;
        login.LogInWithReadPermissions(["public_profile", "email"], r => result = r);
        // Kept in a local because ActiveScreen turns null once the login ends, while the test
        // still has to see this screen destroyed.
        var screen = login.ActiveScreen!;
        Assert.Equal(SceneManager.PersistentSceneName, screen.gameObject.scene!.name);
        // Init was given HideCalls.Add, so the list records each call in order: false when the
        // screen opens, true when it closes.
        Assert.Equal([false], fixture.HideCalls);
        Assert.False(screen.FirstNameField!.gameObject.activeSelf);

        fixture.Tap(screen.SwitchModeBtn!);
        Assert.True(screen.IsSignUp);
        fixture.Type(screen.FirstNameField, "anna");
        fixture.Type(screen.LastNameField!, "smith");
        fixture.Type(screen.EmailField!, "Anna@Example.com");
        fixture.Type(screen.PasswordField!, SocialFixture.Password);
        Assert.Equal(new string('*', SocialFixture.Password.Length), screen.PasswordField!.displayText);
        fixture.Tap(screen.SubmitBtn!);
        fixture.StepUntil(() => result is not null);

        Assert.True(result!.Succeeded, result.Error);
        Assert.Matches("^[0-9]{15}$", result.AccessToken!.UserId);
        Assert.Equal(["public_profile", "email"], result.AccessToken.Permissions);
        // Printing the token object, in a log for instance, must not reveal the token string.
        Assert.DoesNotContain(result.AccessToken.TokenString, result.AccessToken.ToString(), StringComparison.Ordinal);
        Assert.True(login.IsLoggedIn);
        Assert.Null(login.ActiveScreen);
        // The login drops its reference to the screen at once, but the test allows one more frame
        // before it expects the object to be destroyed.
        fixture.Host.Step();
        Assert.True(screen.isDestroyed);
        Assert.Equal([false, true], fixture.HideCalls);

        // Only the owner may read or write the stored token. Windows has no Unix file modes and
        // the call would throw there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(login.TokenFile.FilePath));
        // This run never opens the login screen, so its token can only come from the device
        // folder.
        var nextRun = fixture.Start();
        Assert.Equal(result.AccessToken.UserId, nextRun.CurrentAccessToken?.UserId);
        // The name was typed as "anna" and comes back capitalised.
        Assert.Equal("Anna", fixture.Query(nextRun, "me?fields=first_name").ResultDictionary["first_name"]);
    }

    [Fact]
    public async Task A_wrong_password_keeps_the_screen_with_the_error_until_the_right_one_logs_in()
    {
        await using var fixture = await SocialFixture.StartAsync();
        var userId = await fixture.SignUpAsync("bob@example.com");
        var login = fixture.Start();

        LoginResult? result = null;
        login.LogInWithReadPermissions(["public_profile"], r => result = r);
        var screen = login.ActiveScreen!;
        // Submitting with both fields empty shows the error as part of the tap; no answer from the
        // provider is waited for.
        fixture.Tap(screen.SubmitBtn!);
        Assert.True(screen.ErrorText!.gameObject.activeSelf);
        Assert.Equal("Enter your e-mail and password.", screen.ErrorText.text);

        fixture.Type(screen.EmailField!, "bob@example.com");
        fixture.Type(screen.PasswordField!, "not the password");
        fixture.Tap(screen.SubmitBtn!);
        // The provider's answer is delivered through the loop, so the screen is still busy right
        // after the tap and later taps must wait until that ends.
        Assert.True(screen.IsBusy);
        fixture.StepUntil(() => !screen.IsBusy);
        // A refused password is no result: the callback stays uncalled and the same screen remains
        // open for another try.
        Assert.Null(result);
        Assert.Same(screen, login.ActiveScreen);
        Assert.Equal("wrong e-mail or password", screen.ErrorText.text);
        Assert.False(login.IsLoggedIn);

        // Setting the text replaces the wrong password as a whole.
        screen.PasswordField!.text = SocialFixture.Password;
        fixture.Tap(screen.SubmitBtn!);
        fixture.StepUntil(() => result is not null);
        Assert.True(result!.Succeeded);
        Assert.Equal(userId, login.CurrentAccessToken!.UserId);
    }

    [Fact]
    public async Task Cancelling_the_screen_answers_cancelled_without_a_login()
    {
        await using var fixture = await SocialFixture.StartAsync();
        var login = fixture.Start();
        LoginResult? result = null;
        login.LogInWithReadPermissions(["email"], r => result = r);

        fixture.Tap(login.ActiveScreen!.CancelBtn!);

        // No frames are stepped for this: cancelling calls back within the tap.
        Assert.NotNull(result);
        Assert.True(result.Cancelled);
        Assert.Null(result.AccessToken);
        Assert.False(login.IsLoggedIn);
        Assert.Equal([false, true], fixture.HideCalls);
        Assert.False(File.Exists(login.TokenFile.FilePath));
    }

    [Theory]
    [InlineData("me?fields=first_name", "first_name", "Anna")]
    [InlineData("me?fields=last_name", "last_name", "Smith")]
    [InlineData("me?fields=email", "email", "anna@example.com")]
    public async Task Profile_queries_answer_the_asked_field(string path, string member, string expected)
    {
        await using var fixture = await SocialFixture.StartAsync();
        var login = await LoggedInAsync(fixture, "Anna@example.com");

        var answer = fixture.Query(login, path);

        Assert.Equal("", answer.Error);
        Assert.Equal(expected, answer.ResultDictionary[member]);
        // The id comes with the answer although the path does not ask for it.
        Assert.Equal(login.CurrentAccessToken!.UserId, answer.ResultDictionary["id"]);
        Assert.Contains(expected, answer.RawResult, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_large_picture_query_gives_an_address_of_a_200_pixel_png()
    {
        await using var fixture = await SocialFixture.StartAsync();
        var login = await LoggedInAsync(fixture, "anna@example.com");

        var answer = fixture.Query(login, "me?fields=picture.type(large)");

        // The answer nests two objects, picture and then data, which holds the width and the url.
        // Numbers arrive as doubles, hence 200.0 below.
        var data = (IReadOnlyDictionary<string, object?>)((IReadOnlyDictionary<string, object?>)answer.ResultDictionary["picture"]!)["data"]!;
        Assert.Equal(200.0, data["width"]);
        // Fetched with the fixture's own client and no access token, so the address has to work by
        // itself.
        var png = await fixture.Http.GetByteArrayAsync((string)data["url"]!);
        Assert.Equal(200, Quillory.Engine.Content.ImageDecoder.Decode(png).Width);
    }

    [Fact]
    public async Task An_expired_token_counts_as_logged_out_in_this_run_and_the_next()
    {
        await using var fixture = await SocialFixture.StartAsync();
        var login = await LoggedInAsync(fixture, "anna@example.com");
        var expiry = login.CurrentAccessToken!.ExpirationTime;

        // Advances the SDK's clock by exactly the time left, so the moment of expiry itself must
        // already count as logged out.
        fixture.DeviceClock.Advance(expiry - fixture.DeviceClock.GetUtcNow());

        Assert.False(login.IsLoggedIn);
        Assert.Null(login.CurrentAccessToken);
        Assert.Equal("not logged in", fixture.Query(login, "me?fields=first_name").Error);
        Assert.False(fixture.Start().IsLoggedIn);
    }

    [Fact]
    public async Task Logging_out_ends_the_token_at_the_provider_and_another_run_holding_it_is_logged_out_at_its_next_query()
    {
        await using var fixture = await SocialFixture.StartAsync();
        var login = await LoggedInAsync(fixture, "anna@example.com");
        // Read before logging out, since CurrentAccessToken is gone afterwards and the test still
        // has to present the old token.
        var token = login.CurrentAccessToken!.TokenString;
        var otherRun = fixture.Start();
        Assert.True(otherRun.IsLoggedIn);

        // The run is logged out and its file deleted before the task is awaited; awaiting it waits
        // for the provider to end the token.
        var ended = login.LogOut();

        Assert.False(login.IsLoggedIn);
        Assert.False(File.Exists(login.TokenFile.FilePath));
        await ended;
        // Asks the provider directly, past the SDK, to show that the token is dead there and not
        // merely forgotten on the device.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(fixture.Address, "social/me?fields=id"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await fixture.Http.SendAsync(request);
        var status = response.StatusCode;
        Assert.Equal(HttpStatusCode.Unauthorized, status);

        // The other run still holds its copy in memory and learns of the logout only when the
        // provider refuses this query.
        var answer = fixture.Query(otherRun, "me?fields=first_name");
        Assert.Equal("the access token was revoked", answer.Error);
        Assert.False(otherRun.IsLoggedIn);
    }

    /// <summary>
    /// Signs up with the lower-case address, then logs in through the screen with the address as
    /// given. Fields are set directly instead of typed, and the login is returned only after its
    /// callback reported success.
    /// </summary>
    private static async Task<SocialLogin> LoggedInAsync(SocialFixture fixture, string email)
    {
        await fixture.SignUpAsync(email.ToLowerInvariant());
        var login = fixture.Start();
        LoginResult? result = null;
        login.LogInWithReadPermissions(["public_profile", "email"], r => result = r);
        var screen = login.ActiveScreen!;
        screen.EmailField!.text = email;
        screen.PasswordField!.text = SocialFixture.Password;
        fixture.Tap(screen.SubmitBtn!);
        fixture.StepUntil(() => result is not null);
        Assert.True(result!.Succeeded, result.Error);
        return login;
    }
}
