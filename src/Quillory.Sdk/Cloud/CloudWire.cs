using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quillory.Sdk.Cloud;

internal sealed record GuestLogin(string DeviceId, string? DeviceKey);

internal sealed record SocialToken(string Provider, string AccessToken);

internal sealed record SessionAnswer(string? Token, long ExpiresAt, string? PlayerId, string? DeviceKey);

internal sealed record LinkAnswer(string? PlayerId);

internal sealed record ErrorAnswer(string? ErrorMessage);

/// <summary>The identity endpoints' JSON, and posting to them.</summary>
internal static class CloudWire
{
    public const string QualifierHeader = "X-Quillory-Qualifier";

    public const string RegionHeader = "X-Quillory-Region";

    /// <summary>A rewarded ad's completion receipt, beside the record of the call it pays for.</summary>
    public const string AdReceiptHeader = "X-Quillory-Ad-Receipt";

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { PropertyNameCaseInsensitive = false };

    public static HttpRequestMessage Post(Uri url, string json, string? bearer = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return request;
    }

    /// <summary>Posts a record and reads the answer; an error status becomes a refusal with the service's error text.</summary>
    public static async Task<TAnswer> PostAsync<TAnswer>(HttpClient http, Uri url, object body, string? bearer, CancellationToken cancellation)
    {
        using var request = Post(url, JsonSerializer.Serialize(body, Json), bearer);
        using var response = await http.SendAsync(request, cancellation).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new CloudCredentialsException(ErrorText(text) ?? $"{url.AbsolutePath} answered HTTP {(int)response.StatusCode}", (int)response.StatusCode);
        try
        {
            return JsonSerializer.Deserialize<TAnswer>(text, Json)
                ?? throw new CloudCredentialsException($"{url.AbsolutePath} answered nothing", (int)response.StatusCode);
        }
        catch (JsonException error)
        {
            throw new CloudCredentialsException($"{url.AbsolutePath} answered unreadable JSON: {error.Message}", (int)response.StatusCode);
        }
    }

    /// <summary>The errorMessage of an error record, or null when the text is not one.</summary>
    public static string? ErrorText(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<ErrorAnswer>(text, Json)?.ErrorMessage;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
