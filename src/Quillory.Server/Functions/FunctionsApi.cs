/*
 * Registers functions in the container and serves them all through a single POST route.
 * AddFunction puts each handler behind an IFunction entry, and FunctionCatalogue collects those
 * entries by name. A request is authenticated, matched to its function and version label, and only
 * then is its body read and handed to the entry, which parses it and checks the player ids.
 * Refusals are thrown as ClientError and rely on the error middleware to become answers.
 */
using Quillory.Server.AdNetwork;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Identity;
using Quillory.Server.Live;
using Quillory.Server.Wire;

namespace Quillory.Server.Functions;

/// <summary><c>POST /functions/{name}</c>: one JSON object in, one out, under a version label.</summary>
internal static class FunctionsApi
{
    public const string QualifierHeader = "X-Quillory-Qualifier";

    public static void AddFunctions(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<FunctionCatalogue>();
        builder.Services.AddSingleton<QualifierCatalogue>();
    }

    /// <summary>Registers a catalogue entry; the handler comes from the container.</summary>
    public static void AddFunction<TRequest, TAnswer, THandler>(this IServiceCollection services, string name)
        where TRequest : class, new()
        where TAnswer : notnull
        where THandler : class, IFunctionHandler<TRequest, TAnswer>
    {
        // One handler instance serves all calls, concurrent ones included, so a handler must not
        // keep per-request state in fields.
        services.AddSingleton<THandler>();
        // Entries add up under IFunction instead of replacing each other; two with the same name
        // make the catalogue's constructor throw.
        services.AddSingleton<IFunction>(provider => new Function<TRequest, TAnswer>(name, provider.GetRequiredService<THandler>()));
    }

    public static void MapFunctions(this WebApplication app)
    {
        app.MapPost("/functions/{name}", async (
            string name,
            HttpRequest http,
            SessionAuthenticator sessions,
            FunctionCatalogue catalogue,
            QualifierCatalogue qualifiers,
            CancellationToken cancellation) =>
        {
            var session = await sessions.AuthenticateAsync(http, cancellation);
            var function = catalogue.Find(name) ?? throw new ClientError(StatusCodes.Status404NotFound, "unknown function");
            // An absent header reads as an empty string, not null, so Serves also decides about
            // callers that send no label.
            var qualifier = http.Headers[QualifierHeader].ToString();
            if (!qualifiers.Serves(qualifier))
                throw new ClientError(StatusCodes.Status400BadRequest, "unknown version label");
            var body = await RequestBody.ReadAsync(http, cancellation);
            var call = new FunctionCall(
                session, qualifier, http.Headers.AcceptLanguage.ToString(), http.Headers[CountryResolver.RegionHeader].ToString(),
                http.Headers[AdReceiptStore.Header].ToString())
            {
                Origin = $"{http.Scheme}://{http.Host}",
            };
            var answer = await function.InvokeAsync(call, body, cancellation);
            return Results.Json(answer, WireJson.Options);
        });
    }
}
