using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quillory.Sdk.Social;

/// <summary>One answer of the provider: the status and text, or why none arrived (status 0).</summary>
internal sealed record ProviderAnswer(int Status, string Text, string Failure)
{
    public bool Ok => Status is >= 200 and <= 299;

    /// <summary>The provider's error text, or the failure, or the bare status.</summary>
    public string ErrorText()
    {
        if (Status == 0)
            return Failure;
        try
        {
            using var document = JsonDocument.Parse(Text);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("errorMessage", out var message)
                && message.ValueKind == JsonValueKind.String)
                return message.GetString()!;
        }
        catch (JsonException)
        {
            // Not an error record: fall back to the status below.
        }
        return $"the provider answered HTTP {Status}";
    }
}

/// <summary>The provider's HTTP endpoints; every call runs off the loop and never throws for a failed request.</summary>
internal sealed class ProviderClient(HttpClient http, Uri address, TimeSpan timeout, CancellationToken lifetime)
{
    public Task<ProviderAnswer> SignUpAsync(string firstName, string lastName, string email, string password) =>
        SendAsync(HttpMethod.Post, "signup", JsonSerializer.Serialize(new { first_name = firstName, last_name = lastName, email, password }), null);

    public Task<ProviderAnswer> LogInAsync(string email, string password) =>
        SendAsync(HttpMethod.Post, "login", JsonSerializer.Serialize(new { email, password }), null);

    public Task<ProviderAnswer> LogOutAsync(string accessToken) => SendAsync(HttpMethod.Post, "logout", "{}", accessToken);

    /// <summary>A profile query such as "me?fields=first_name".</summary>
    public Task<ProviderAnswer> GetAsync(string path, string accessToken) => SendAsync(HttpMethod.Get, path, null, accessToken);

    private async Task<ProviderAnswer> SendAsync(HttpMethod method, string path, string? json, string? accessToken)
    {
        var root = address.AbsoluteUri;
        var url = new Uri((root.EndsWith('/') ? root : root + "/") + "social/" + path.TrimStart('/'));
        using var request = new HttpRequestMessage(method, url);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        // The token only ever travels in the header, never in the address.
        if (accessToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(lifetime);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await http.SendAsync(request, deadline.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
            return new ProviderAnswer((int)response.StatusCode, text, "");
        }
        catch (OperationCanceledException) when (!lifetime.IsCancellationRequested)
        {
            return new ProviderAnswer(0, "", $"no answer from {url.Authority} within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException error)
        {
            return new ProviderAnswer(0, "", $"cannot reach {url.Authority}: {error.Message}");
        }
    }

    public static bool IsUnauthorized(ProviderAnswer answer) => answer.Status == (int)HttpStatusCode.Unauthorized;
}
