using System.Text.Json;
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.Sdk.Social;

/// <summary>
/// The social login SDK: initialise, the logged-in test, log in with read permissions on the provider's
/// own screen over the game, log out, the current access token, and profile queries by path. Requests
/// run off the frame loop; every callback runs on it. The token is kept between runs in the data folder;
/// an expired token counts as no login.
/// </summary>
public sealed class SocialLogin : IDisposable
{
    private readonly SocialConfig _config;
    private readonly EngineWorld _world;
    private readonly OffLoopWork _work;
    private readonly ProviderClient _provider;
    private readonly TimeProvider _clock;
    private AccessToken? _token;
    private Action<bool>? _onHideUnity;
    private Action<LoginResult>? _loginCallback;
    private IReadOnlyList<string> _askedPermissions = [];

    /// <param name="config">Where the provider is and where the token is kept.</param>
    /// <param name="world">The world whose persistent scene shows the login screen.</param>
    /// <param name="postToLoop">Runs an action at the start of the next frame; the world's dispatcher when null.</param>
    /// <param name="http">The host's shared client (never disposed here); a client of its own when null.</param>
    public SocialLogin(SocialConfig config, EngineWorld world, Action<Action>? postToLoop = null, HttpClient? http = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(world);
        _config = config;
        _world = world;
        _work = new OffLoopWork(postToLoop ?? world.Dispatcher.Post);
        _clock = config.Clock ?? TimeProvider.System;
        TokenFile = new AccessTokenFile(config.DataFolder);
        _provider = new ProviderClient(_work.ShareOrOwn(http), config.ProviderAddress, config.Timeout, _work.Lifetime);
    }

    public AccessTokenFile TokenFile { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>How often the game said it became active; the desktop provider keeps no more than that.</summary>
    public int AppActivations { get; private set; }

    /// <summary>The login screen while it shows.</summary>
    public SocialLoginScreen? ActiveScreen { get; private set; }

    /// <summary>The live token, or null when logged out or when the stored one has expired.</summary>
    public AccessToken? CurrentAccessToken => _token is { } token && token.ExpirationTime > _clock.GetUtcNow() ? token : null;

    public bool IsLoggedIn => CurrentAccessToken is not null;

    /// <summary>
    /// Reads the stored login and calls <paramref name="onInitComplete"/> on the next frame.
    /// <paramref name="onHideUnity"/> hears false when the SDK's screen covers the game and true when it is gone.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool>? onHideUnity = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _onHideUnity = onHideUnity;
        _token = TokenFile.Read();
        IsInitialized = true;
        Deliver(onInitComplete);
    }

    public void ActivateApp() => AppActivations++;

    /// <summary>Shows the login screen; the callback hears the token, a cancel, or an error. A second call while it shows replaces the callback.</summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsInitialized)
        {
            Deliver(() => callback(new LoginResult { Error = "the social login is not initialised" }));
            return;
        }
        _askedPermissions = [.. permissions];
        _loginCallback = callback;
        if (ActiveScreen is not null)
            return;
        ActiveScreen = SocialLoginScreen.Create(_world.SceneManager.persistentScene, Submit, () => EndLogin(new LoginResult { Cancelled = true }));
        _onHideUnity?.Invoke(false);
    }

    /// <summary>
    /// Forgets the login here at once and ends the token at the provider; the task completes when the
    /// provider has answered (or could not be reached). Callers on the loop need not wait for it.
    /// </summary>
    public Task LogOut()
    {
        var token = _token;
        _token = null;
        TryDeleteTokenFile();
        // Shut down meanwhile, the token still runs out by itself.
        return token is null ? Task.CompletedTask : _work.Run(_ => _provider.LogOutAsync(token.TokenString));
    }

    /// <summary>A profile query by path, such as "me?fields=first_name"; the answer comes back on the loop.</summary>
    public void API(string query, Action<GraphResult> callback)
    {
        ArgumentException.ThrowIfNullOrEmpty(query);
        ArgumentNullException.ThrowIfNull(callback);
        if (CurrentAccessToken is not { } token)
        {
            Deliver(() => callback(new GraphResult { Error = "not logged in" }));
            return;
        }
        Run(() => _provider.GetAsync(query, token.TokenString), answer =>
        {
            if (!answer.Ok)
            {
                // A token the provider no longer takes is no login at all.
                if (ProviderClient.IsUnauthorized(answer) && ReferenceEquals(_token, token))
                {
                    _token = null;
                    TryDeleteTokenFile();
                }
                callback(new GraphResult { Error = answer.ErrorText(), RawResult = answer.Text });
                return;
            }
            try
            {
                callback(new GraphResult { RawResult = answer.Text, ResultDictionary = GraphJson.ParseObject(answer.Text) });
            }
            catch (JsonException error)
            {
                callback(new GraphResult { Error = "unreadable answer: " + error.Message, RawResult = answer.Text });
            }
        });
    }

    /// <summary>Closes the screen and stops everything in flight; no callback runs afterwards. Call it on the loop.</summary>
    public void Dispose() => _work.Dispose();

    private void Submit(LoginForm form)
    {
        var asked = _askedPermissions;
        Run(() => form.SignUp
            ? _provider.SignUpAsync(form.FirstName, form.LastName, form.Email, form.Password)
            : _provider.LogInAsync(form.Email, form.Password), answer =>
        {
            if (ActiveScreen is not { } screen)
                return;
            screen.SetBusy(false);
            if (!answer.Ok)
            {
                screen.ShowError(answer.ErrorText());
                return;
            }
            AccessToken token;
            try
            {
                token = ReadToken(answer.Text, asked);
            }
            catch (Exception error) when (error is JsonException or FormatException or ArgumentOutOfRangeException)
            {
                screen.ShowError("The provider's answer could not be read.");
                return;
            }
            _token = token;
            try
            {
                TokenFile.Write(token);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Logged in for this run; the next start asks again.
            }
            EndLogin(new LoginResult { AccessToken = token });
        });
    }

    private void EndLogin(LoginResult result)
    {
        if (ActiveScreen is { } screen)
            EngineObject.Destroy(screen.gameObject);
        ActiveScreen = null;
        _onHideUnity?.Invoke(true);
        var callback = _loginCallback;
        _loginCallback = null;
        callback?.Invoke(result);
    }

    private static AccessToken ReadToken(string text, IReadOnlyList<string> permissions)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        var tokenText = root.GetProperty("access_token").GetString();
        var userId = root.GetProperty("user_id").GetString();
        if (string.IsNullOrEmpty(tokenText) || string.IsNullOrEmpty(userId))
            throw new FormatException("the answer holds no token");
        var expiresAt = DateTimeOffset.FromUnixTimeMilliseconds(root.GetProperty("expires_at").GetInt64());
        return new AccessToken(tokenText, userId, expiresAt, permissions);
    }

    private void TryDeleteTokenFile()
    {
        try
        {
            TokenFile.Delete();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The token inside is dead at the provider anyway.
        }
    }

    private void Run(Func<Task<ProviderAnswer>> request, Action<ProviderAnswer> onAnswer) => _work.Run(_ => request(), onAnswer);

    private void Deliver(Action action) => _work.Deliver(action);
}
