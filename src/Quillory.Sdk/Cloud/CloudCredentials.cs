using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Security.Cryptography;

namespace Quillory.Sdk.Cloud;

/// <summary>
/// The device's identity with the service: an anonymous guest session for the device id (proven by the
/// device key from its first login), upgraded by social logins that are linked to it. The session is
/// fetched on first use and reused until it runs out, the service refuses it, or it is cleared.
/// Safe to use from the loop and from requests in flight.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The semaphore never allocates a wait handle (only WaitAsync is used), so there is nothing to dispose.")]
public sealed class CloudCredentials
{
    /// <summary>A session this close to its end is renewed before use, so it cannot run out in flight.</summary>
    private static readonly TimeSpan RenewMargin = TimeSpan.FromMinutes(1);

    private readonly CloudService _service;
    private readonly SemaphoreSlim _login = new(1, 1);
    private readonly Lock _lock = new();
    private readonly Dictionary<string, string> _logins = new(StringComparer.Ordinal);
    private readonly HashSet<string> _linked = new(StringComparer.Ordinal);
    private Session? _session;
    private string? _identityId;
    private int _generation;

    internal CloudCredentials(CloudService service) => _service = service;

    /// <summary>The player id the service knows this identity by (the device id for a guest); null until the first login.</summary>
    public string? IdentityId
    {
        get
        {
            lock (_lock)
                return _identityId;
        }
    }

    /// <summary>The social providers whose logins these credentials carry.</summary>
    public IReadOnlyList<string> LoginProviders
    {
        get
        {
            lock (_lock)
                return [.. _logins.Keys];
        }
    }

    public bool ContainsLogin(string provider)
    {
        lock (_lock)
            return _logins.ContainsKey(provider);
    }

    /// <summary>Adds a social login; the next invocation links it to this identity first.</summary>
    public void AddLogin(string provider, string accessToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(provider);
        ArgumentException.ThrowIfNullOrEmpty(accessToken);
        lock (_lock)
        {
            _logins[provider] = accessToken;
            _linked.Remove(provider);
        }
    }

    public void RemoveLogin(string provider)
    {
        lock (_lock)
        {
            _logins.Remove(provider);
            _linked.Remove(provider);
        }
    }

    /// <summary>Forgets the session; the service is told to end it, so it cannot be used again.</summary>
    public void ClearCredentials()
    {
        Session? ended;
        lock (_lock)
        {
            ended = _session;
            _session = null;
            _linked.Clear();
            _generation++;
        }
        if (ended is not null && !_service.IsDisposed)
            _service.TrackRevocation(RevokeAsync(ended.Token));
    }

    /// <summary>Forgets which player id the service answered; the next login tells it again.</summary>
    public void ClearIdentityCache()
    {
        lock (_lock)
            _identityId = null;
    }

    /// <summary>
    /// Logs in when needed and calls back on the loop with the player id the service knows this identity by (not
    /// always the device id: a device whose guest was merged is the merged player), or with null and the reason.
    /// </summary>
    public void GetIdentityIdAsync(Action<string?, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_service.IsDisposed)
            return;
        _ = Task.Run(async () =>
        {
            string? id = null;
            string? error = null;
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_service.Lifetime);
            deadline.CancelAfter(_service.Config.Timeout);
            try
            {
                id = (await GetSessionAsync(deadline.Token).ConfigureAwait(false)).PlayerId;
            }
            catch (OperationCanceledException) when (_service.Lifetime.IsCancellationRequested)
            {
                return;
            }
            catch (OperationCanceledException)
            {
                error = $"no answer from the service within {_service.Config.Timeout.TotalSeconds:0.###} s";
            }
            catch (Exception failure) when (failure is CloudCredentialsException or HttpRequestException)
            {
                error = failure.Message;
            }
            _service.Deliver(() => callback(id, error));
        });
    }

    /// <summary>A live session token, logging in and linking the social logins first when needed.</summary>
    internal async Task<string> GetTokenAsync(CancellationToken cancellation) =>
        (await GetSessionAsync(cancellation).ConfigureAwait(false)).Token;

    private async Task<Session> GetSessionAsync(CancellationToken cancellation)
    {
        await _login.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            Session? session;
            KeyValuePair<string, string>[] unlinked;
            int generation;
            lock (_lock)
            {
                session = _session;
                unlinked = [.. _logins.Where(l => !_linked.Contains(l.Key))];
                generation = _generation;
            }
            if (session is null || session.ExpiresAt - RenewMargin <= _service.CorrectedNow)
            {
                await _service.Revocations.WaitAsync(cancellation).ConfigureAwait(false);
                session = await LoginGuestAsync(cancellation).ConfigureAwait(false);
            }

            var linked = new List<string>();
            foreach (var (provider, accessToken) in unlinked)
            {
                session = await LinkAsync(session, provider, accessToken, cancellation).ConfigureAwait(false);
                linked.Add(provider);
            }

            lock (_lock)
            {
                if (generation == _generation)
                {
                    _session = session;
                    _identityId = session.PlayerId;
                    _linked.UnionWith(linked.Where(_logins.ContainsKey));
                }
            }
            return session;
        }
        finally
        {
            _login.Release();
        }
    }

    /// <summary>The service refused this token (it ran out or was revoked there): the next use logs in again.</summary>
    internal void Expire(string token)
    {
        lock (_lock)
        {
            if (_session?.Token == token)
            {
                _session = null;
                _linked.Clear();
            }
        }
    }

    private async Task<Session> LoginGuestAsync(CancellationToken cancellation)
    {
        var deviceId = _service.Config.DeviceId;
        var key = ReadKey() ?? ProposeKey();
        var answer = await CloudWire.PostAsync<SessionAnswer>(
            _service.Http, _service.Endpoint("identity/guest"), new GuestLogin(deviceId, key), null, cancellation).ConfigureAwait(false);
        if (!string.IsNullOrEmpty(answer.DeviceKey) && answer.DeviceKey != key)
        {
            try
            {
                _service.KeyFile.Write(answer.DeviceKey);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                throw new CloudCredentialsException($"the device key cannot be stored: {error.Message}", 0);
            }
        }
        return ToSession(answer);
    }

    /// <summary>
    /// Links the social login to the session's account. A social account the service already knows under
    /// another account cannot be linked; then the session becomes that account's own.
    /// </summary>
    private async Task<Session> LinkAsync(Session session, string provider, string accessToken, CancellationToken cancellation)
    {
        var social = new SocialToken(provider, accessToken);
        try
        {
            await CloudWire.PostAsync<LinkAnswer>(_service.Http, _service.Endpoint("identity/link"), social, session.Token, cancellation).ConfigureAwait(false);
            return session;
        }
        catch (CloudCredentialsException refused) when (refused.StatusCode == (int)HttpStatusCode.Conflict)
        {
            var answer = await CloudWire.PostAsync<SessionAnswer>(
                _service.Http, _service.Endpoint("identity/social"), social, null, cancellation).ConfigureAwait(false);
            _service.TrackRevocation(RevokeAsync(session.Token));
            return ToSession(answer);
        }
    }

    /// <summary>A new device key, stored before the first login sends it, so a lost answer does not lose the key.</summary>
    private string ProposeKey()
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        try
        {
            _service.KeyFile.Write(key);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new CloudCredentialsException($"the device key cannot be stored: {error.Message}", 0);
        }
        return key;
    }

    private string? ReadKey()
    {
        try
        {
            return _service.KeyFile.Read();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new CloudCredentialsException($"the device key cannot be read: {error.Message}", 0);
        }
    }

    private static Session ToSession(SessionAnswer answer)
    {
        if (string.IsNullOrEmpty(answer.Token) || string.IsNullOrEmpty(answer.PlayerId))
            throw new CloudCredentialsException("the service answered a login without a session", 0);
        var expiresAt = Math.Clamp(answer.ExpiresAt, 0, DateTimeOffset.MaxValue.ToUnixTimeMilliseconds());
        return new Session(answer.Token, DateTimeOffset.FromUnixTimeMilliseconds(expiresAt), answer.PlayerId);
    }

    private async Task RevokeAsync(string token)
    {
        try
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_service.Lifetime);
            deadline.CancelAfter(_service.Config.Timeout);
            using var request = CloudWire.Post(_service.Endpoint("identity/logout"), "{}", token);
            using var response = await _service.Http.SendAsync(request, deadline.Token).ConfigureAwait(false);
        }
        catch (Exception error) when (error is HttpRequestException or OperationCanceledException or ObjectDisposedException)
        {
            // The session runs out by itself; failing to end it early loses nothing.
        }
    }

    private sealed record Session(string Token, DateTimeOffset ExpiresAt, string PlayerId);
}
