/*
 * Turns failures into one JSON error shape, whether they come as exceptions or as bare statuses.
 * The outer middleware catches what later middleware and endpoints throw, has Classify choose a
 * status and message, and writes them with WriteAsync. The status-code pages sit inside it and
 * fill in error answers that have no body yet. Both can only work while the response has not
 * started, so UseErrorAnswers has to be called before the middleware it is to cover.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Quillory.Server.Storage;
using Quillory.Server.Wire;

namespace Quillory.Server.Errors;

/// <summary>Maps every failure to one error answer <c>{"errorMessage": "..."}</c> with a fitting status.</summary>
internal static class ErrorAnswers
{
    public const string BodyTooLarge = "the request body is too large";

    public static IResult Result(int status, string message) =>
        Results.Json(new LambdaError(message), WireJson.Options, statusCode: status);

    public static Task WriteAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        return JsonSerializer.SerializeAsync(context.Response.Body, new LambdaError(message), WireJson.Options, context.RequestAborted);
    }

    /// <summary>
    /// Outermost middleware: nothing a request does can take the server down or leak a stack trace, and an answer
    /// that the framework ends with a bare status (no endpoint, wrong method) gets the error shape too.
    /// </summary>
    public static IApplicationBuilder UseErrorAnswers(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        try
        {
            await next(context);
        }
        catch (Exception error) when (!context.Response.HasStarted)
        {
            // An exception thrown after the response has started never gets here: the filter lets
            // it pass on, since status and headers are already sent.
            var (status, message) = Classify(error);
            // Refusals and cancelled requests (499) stay out of the log, while a busy store (503)
            // is logged like a fault.
            if (status >= 500)
                context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ErrorAnswers))
                    .RequestFailed(error, context.Request.Path.Value);
            // Drops headers set for the answer that failed; this must come before Retry-After and
            // the content type are set, or they would be lost too.
            context.Features.Get<IHttpResponseFeature>()?.Headers.Clear();
            if (error is ClientError { RetryAfterSeconds: { } retryAfter })
                context.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await WriteAsync(context, status, message);
        }
    }).UseStatusCodePages(pages => WriteAsync(pages.HttpContext, pages.HttpContext.Response.StatusCode, BareStatusMessage(pages.HttpContext.Response.StatusCode)));

    private static string BareStatusMessage(int status) => status switch
    {
        StatusCodes.Status404NotFound => "no such endpoint",
        StatusCodes.Status405MethodNotAllowed => "this endpoint does not take that method",
        StatusCodes.Status413PayloadTooLarge => BodyTooLarge,
        >= 500 => "the server failed to answer",
        _ => "the request could not be read",
    };

    /// <summary>
    /// The first matching arm wins, so the 413 case has to stand above the general bad-request one.
    /// Only a ClientError passes its own message to the caller; an unlisted exception gets a fixed
    /// text with 500.
    /// </summary>
    private static (int Status, string Message) Classify(Exception error) => error switch
    {
        ClientError client => (client.Status, client.Message),
        BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } => (413, BodyTooLarge),
        BadHttpRequestException bad => (bad.StatusCode, "the request could not be read"),
        StoreBusyException => (503, "the server is busy, try again"),
        OperationCanceledException => (499, "the request was cancelled"),
        _ => (500, "the server failed to answer"),
    };
}
