using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Quillory.Server.Errors;

namespace Quillory.Server.Wire;

/// <summary>
/// The limits on a request's address and headers, and the rules for the texts in its address. The web server's
/// own limits sit well above these, so an over-long request reaches the application and gets the error shape;
/// the web server answers alone (bare status, connection closed) only what is not HTTP or far beyond them.
/// </summary>
internal static class RequestLimits
{
    public const int MaxTargetLength = 8 * 1024;
    public const int MaxHeaderBytes = 32 * 1024;
    public const int MaxHeaderCount = 100;

    public static void ConfigureKestrel(KestrelServerLimits limits)
    {
        limits.MaxRequestLineSize = 4 * MaxTargetLength;
        limits.MaxRequestHeadersTotalSize = 4 * MaxHeaderBytes;
        limits.MaxRequestHeaderCount = 4 * MaxHeaderCount;
    }

    /// <summary>Runs after routing, so the route values a handler will read are checked as well.</summary>
    public static IApplicationBuilder UseRequestLimits(this IApplicationBuilder app) => app.Use((context, next) =>
    {
        var request = context.Request;
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        if (target.Length > MaxTargetLength)
            throw new ClientError(StatusCodes.Status414UriTooLong, "the address is too long");
        if (request.Headers.Count > MaxHeaderCount || HeaderBytes(request.Headers) > MaxHeaderBytes)
            throw new ClientError(StatusCodes.Status431RequestHeaderFieldsTooLarge, "the request headers are too large");
        // Refused before any endpoint, read or not: an unread body over the limit makes the web server drop the
        // connection after the answer, and a client that reused it would lose its next request.
        if (request.ContentLength > context.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize)
        {
            context.Response.Headers.Connection = "close";
            return ErrorAnswers.WriteAsync(context, StatusCodes.Status413PayloadTooLarge, ErrorAnswers.BodyTooLarge);
        }
        foreach (var (name, value) in request.RouteValues)
        {
            if (value is string text)
                TextRules.Require(text, $"the address part {name}");
        }
        foreach (var (name, values) in request.Query)
        {
            TextRules.Require(name, "a query parameter name");
            foreach (var value in values)
                TextRules.Require(value, $"the query parameter {name}");
        }
        return next(context);
    });

    private static long HeaderBytes(IHeaderDictionary headers)
    {
        long total = 0;
        foreach (var (name, values) in headers)
        {
            foreach (var value in values)
                total += name.Length + (value?.Length ?? 0) + 4;
        }
        return total;
    }
}
