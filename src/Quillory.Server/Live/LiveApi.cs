using Quillory.Server.Errors;
using Quillory.Server.Identity;
using Quillory.Server.Wire;

namespace Quillory.Server.Live;

internal sealed record TimeResponse(long time);

internal sealed record CountryRequest
{
    public string? UID { get; init; }

    public string? gameName { get; init; }
}

internal sealed record CountryResponse(string country);

/// <summary>The plain web endpoints of the game: server time and the country lookup.</summary>
internal static class LiveApi
{
    public static void AddLive(this WebApplicationBuilder builder) => builder.Services.AddSingleton<CountryResolver>();

    public static void MapLive(this WebApplication app)
    {
        app.MapGet("/live/time", async (HttpContext http, TimeProvider clock, CancellationToken cancellation) =>
        {
            // Under the demo clock a caller that sends its session sees its own player's time; no session is needed.
            if (http.RequestServices.GetService<DemoClock>() is not null && SessionAuthenticator.BearerToken(http.Request) is not null)
            {
                try
                {
                    await http.RequestServices.GetRequiredService<SessionAuthenticator>().AuthenticateAsync(http.Request, cancellation);
                }
                catch (ClientError)
                {
                    // A dead session gets the time of everyone.
                }
            }
            return Results.Json(new TimeResponse(clock.GetUtcNow().ToUnixTimeMilliseconds()), WireJson.Options);
        });

        // Answered from the request's own headers only: without a session the player id proves nothing, so no
        // stored country is read or written for it.
        app.MapPost("/live/geo", async (HttpRequest http, CountryResolver countries, CancellationToken cancellation) =>
        {
            WireJson.ParseRequest<CountryRequest>(await RequestBody.ReadAsync(http, cancellation));
            var country = countries.Resolve(http.Headers[CountryResolver.RegionHeader].ToString(), http.Headers.AcceptLanguage.ToString());
            return Results.Json(new CountryResponse(country), WireJson.Options);
        }).Reads<CountryRequest>();
    }
}
