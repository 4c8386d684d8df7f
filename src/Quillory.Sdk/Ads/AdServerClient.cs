using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Quillory.Engine.Content;
using Quillory.Sdk.Cloud;

namespace Quillory.Sdk.Ads;

/// <summary>The ad server's answer to a load, as it travels.</summary>
internal sealed record AdWire(
    string? adId, string? unitId, string? format, string? network,
    double lengthSeconds, double closableAfterSeconds, string? clickUrl, string? image);

/// <summary>An ad ready to show: what it is and its decoded creative.</summary>
internal sealed record LoadedAd(AdInfo Info, double ClosableAfterSeconds, RgbaImage Creative);

/// <summary>How a load ended: an ad, or the error the notification carries.</summary>
internal sealed record LoadOutcome(LoadedAd? Ad, AdError? Error);

/// <summary>The ad server's answer to a completion: its receipt, for a placement.</summary>
internal sealed record CompletionWire(bool recorded, string? receipt);

/// <summary>
/// The ad server's endpoints under the player's session (the credentials the game uses now); runs off the loop and
/// never throws for a failed request.
/// </summary>
internal sealed class AdServerClient(CloudService cloud, Func<CloudCredentials> credentials, TimeSpan timeout, CancellationToken lifetime)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General);

    public async Task<LoadOutcome> LoadAsync(string unitId, AdFormat format)
    {
        var watch = Stopwatch.StartNew();
        var (status, text, failure, code) = await PostAsync("ads/load", new { unitId, format = WireName(format) }).ConfigureAwait(false);
        var latency = watch.ElapsedMilliseconds;
        if (failure is not null)
            return Failed(code, failure, latency);
        if (status == (int)HttpStatusCode.NoContent)
            return Failed(AdErrorCode.NoFill, "no fill", latency);
        if (status is < 200 or > 299)
            return Failed(AdErrorCode.Refused, CloudWire.ErrorText(text) ?? $"the ad server answered HTTP {status}", latency);
        try
        {
            var wire = JsonSerializer.Deserialize<AdWire>(text, Json);
            if (wire is not { adId.Length: > 0, image.Length: > 0 })
                return Failed(AdErrorCode.InvalidCreative, "the ad server's answer holds no ad", latency);
            var creative = ImageDecoder.Decode(Convert.FromBase64String(wire.image));
            var info = new AdInfo(unitId, format, wire.adId, wire.network ?? "", wire.lengthSeconds, wire.clickUrl ?? "");
            return new LoadOutcome(new LoadedAd(info, Math.Max(0, wire.closableAfterSeconds), creative), null);
        }
        catch (Exception error) when (error is JsonException or FormatException or ImageFormatException)
        {
            return Failed(AdErrorCode.InvalidCreative, "unreadable ad: " + error.Message, latency);
        }
    }

    /// <summary>Tells the server the ad was displayed or watched to its end; the answer matters to nobody on the device.</summary>
    public Task ReportAsync(string path, string adId) => PostAsync(path, new { adId });

    /// <summary>Tells the server the rewarded ad was watched to its end for the placement; its receipt, or null when none came.</summary>
    public async Task<string?> CompleteAsync(string adId, string placement)
    {
        var (status, text, failure, _) = await PostAsync("ads/completed", new { adId, placement }).ConfigureAwait(false);
        if (failure is not null || status is < 200 or > 299)
            return null;
        try
        {
            return JsonSerializer.Deserialize<CompletionWire>(text, Json)?.receipt;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private async Task<(int Status, string Text)> SendAsync(string path, string json, string token, CancellationToken cancellation)
    {
        using var request = CloudWire.Post(cloud.Endpoint(path), json, token);
        using var response = await cloud.Http.SendAsync(request, cancellation).ConfigureAwait(false);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
    }

    public static string WireName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "banner",
    };

    private static LoadOutcome Failed(AdErrorCode code, string message, long latency) =>
        new(null, new AdError(code, message, message, new AdWaterfall("default", "", latency,
            [new AdNetworkResponse("Quillory Ads", latency, "", message)])));

    private async Task<(int Status, string Text, string? Failure, AdErrorCode Code)> PostAsync(string path, object body)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(lifetime);
        deadline.CancelAfter(timeout);
        try
        {
            var json = JsonSerializer.Serialize(body, Json);
            var session = credentials();
            var token = await session.GetTokenAsync(deadline.Token).ConfigureAwait(false);
            var (status, text) = await SendAsync(path, json, token, deadline.Token).ConfigureAwait(false);
            if (status == (int)HttpStatusCode.Unauthorized)
            {
                // The session ran out or was ended there: log in again and send once more.
                session.Expire(token);
                token = await session.GetTokenAsync(deadline.Token).ConfigureAwait(false);
                (status, text) = await SendAsync(path, json, token, deadline.Token).ConfigureAwait(false);
            }
            return (status, text, null, default);
        }
        catch (OperationCanceledException) when (!lifetime.IsCancellationRequested)
        {
            return (0, "", $"no answer from the ad server within {timeout.TotalSeconds:0.###} s", AdErrorCode.Timeout);
        }
        catch (CloudCredentialsException error)
        {
            return (0, "", "no session: " + error.Message, AdErrorCode.Refused);
        }
        catch (HttpRequestException error)
        {
            return (0, "", "cannot reach the ad server: " + error.Message, AdErrorCode.NetworkFailure);
        }
    }
}
