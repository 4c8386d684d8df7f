using System.Net;
using System.Net.Sockets;

namespace Quillory.Sdk.Cloud;

/// <summary>
/// Invokes the service's named functions under one set of credentials. The request runs off the frame
/// loop; the result, an answer or a failure, comes back on it.
/// </summary>
public sealed class CloudFunctionClient
{
    private readonly CloudService _service;

    internal CloudFunctionClient(CloudService service, CloudCredentials credentials)
    {
        _service = service;
        Credentials = credentials;
    }

    public CloudCredentials Credentials { get; }

    /// <summary>
    /// Sends <paramref name="jsonPayload"/> to the function under the version label (none when empty) and
    /// returns at once; <paramref name="callback"/> runs on the loop with the result. A session the service
    /// has ended is renewed and the call sent once more. A call that a rewarded ad pays for names the ad's
    /// <paramref name="rewardPlacement"/>: the ad SDK's last completion receipt for it goes along beside the
    /// record (and is used up), or none when no ad was completed for it.
    /// </summary>
    public void InvokeAsync(string functionName, string jsonPayload, string? qualifier, Action<InvokeResult> callback, string? rewardPlacement = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        ArgumentNullException.ThrowIfNull(jsonPayload);
        ArgumentNullException.ThrowIfNull(callback);
        if (_service.IsDisposed)
            return;
        _ = Task.Run(async () =>
        {
            var result = await InvokeOffLoopAsync(functionName, jsonPayload, qualifier, rewardPlacement).ConfigureAwait(false);
            if (result is not null)
                _service.Deliver(() => callback(result));
        });
    }

    /// <summary>The result, or null when the service was disposed meanwhile.</summary>
    private async Task<InvokeResult?> InvokeOffLoopAsync(string functionName, string jsonPayload, string? qualifier, string? rewardPlacement)
    {
        var timeout = _service.Config.Timeout;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_service.Lifetime);
        deadline.CancelAfter(timeout);
        try
        {
            var url = _service.Endpoint("functions/" + Uri.EscapeDataString(functionName));
            var receipt = string.IsNullOrEmpty(rewardPlacement)
                ? null
                : await _service.RewardReceipts.TakeAsync(rewardPlacement, deadline.Token).ConfigureAwait(false);
            var token = await Credentials.GetTokenAsync(deadline.Token).ConfigureAwait(false);
            var (status, payload) = await SendAsync(url, jsonPayload, qualifier, receipt, token, deadline.Token).ConfigureAwait(false);
            if (status == HttpStatusCode.Unauthorized)
            {
                Credentials.Expire(token);
                token = await Credentials.GetTokenAsync(deadline.Token).ConfigureAwait(false);
                (status, payload) = await SendAsync(url, jsonPayload, qualifier, receipt, token, deadline.Token).ConfigureAwait(false);
            }
            var code = (int)status;
            if (code is < 200 or > 299 && CloudWire.ErrorText(payload) is null)
                return InvokeResult.Failed(CloudFailure.ServiceError, $"{functionName} answered HTTP {code} without an error record") with { StatusCode = code };
            return new InvokeResult { StatusCode = code, Payload = payload };
        }
        catch (OperationCanceledException) when (_service.Lifetime.IsCancellationRequested)
        {
            return null;
        }
        catch (OperationCanceledException error)
        {
            return InvokeResult.Failed(CloudFailure.Timeout, $"no answer from {Authority} within {timeout.TotalSeconds:0.###} s", error);
        }
        catch (CloudCredentialsException error)
        {
            return InvokeResult.Failed(CloudFailure.CredentialsRefused, $"credentials refused: {error.Message}", error);
        }
        catch (HttpRequestException error)
        {
            return Classify(error);
        }
    }

    private async Task<(HttpStatusCode Status, string Payload)> SendAsync(
        Uri url, string jsonPayload, string? qualifier, string? receipt, string token, CancellationToken cancellation)
    {
        using var request = CloudWire.Post(url, jsonPayload, token);
        if (receipt is not null)
            request.Headers.TryAddWithoutValidation(CloudWire.AdReceiptHeader, receipt);
        if (!string.IsNullOrEmpty(qualifier))
            request.Headers.TryAddWithoutValidation(CloudWire.QualifierHeader, qualifier);
        if (_service.Config.Region.Length > 0)
            request.Headers.TryAddWithoutValidation(CloudWire.RegionHeader, _service.Config.Region);
        using var response = await _service.Http.SendAsync(request, cancellation).ConfigureAwait(false);
        var payload = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        return (response.StatusCode, payload);
    }

    private InvokeResult Classify(HttpRequestException error)
    {
        if (error.HttpRequestError == HttpRequestError.NameResolutionError)
            return InvokeResult.Failed(CloudFailure.NameResolution, $"cannot resolve host {_service.Config.ServiceAddress.Host}", error);
        for (var inner = error.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException { SocketErrorCode: SocketError.ConnectionRefused })
                return InvokeResult.Failed(CloudFailure.ConnectionRefused, $"connection refused ({Authority})", error);
        }
        return InvokeResult.Failed(CloudFailure.Network, $"network error ({Authority}): {error.Message}", error);
    }

    private string Authority => _service.Config.ServiceAddress.Authority;
}
