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
        app.MapGet("/live/time", (TimeProvider clock) =>
            Results.Json(new TimeResponse(clock.GetUtcNow().ToUnixTimeMilliseconds()), WireJson.Options));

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
