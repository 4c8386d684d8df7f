/*
 * Answers health probes on two routes. AddHealth registers the database check under a tag, and
 * MapHealth selects checks by that tag, so the two must agree on it and AddHealth has to run
 * before the app is built. Both routes share Write, which shapes the reply from the status code
 * already set.
 */
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.Health;

/// <summary>Liveness (the process answers) and readiness (the database answers too).</summary>
internal static class HealthApi
{
    private const string ReadyTag = "ready";

    public static void AddHealth(this WebApplicationBuilder builder) =>
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: [ReadyTag]);

    public static void MapHealth(this WebApplication app)
    {
        // The predicate turns down every check, and an empty report counts as healthy, so a
        // database outage cannot fail liveness.
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = Write });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag), ResponseWriter = Write });
    }

    // A failing check is an error answer like any other; a passing one stays the plain text probes expect.
    private static Task Write(HttpContext context, HealthReport report) =>
        context.Response.StatusCode < StatusCodes.Status400BadRequest
            ? context.Response.WriteAsync(report.Status.ToString())
            : ErrorAnswers.WriteAsync(context, context.Response.StatusCode, "the database does not answer");
}

internal sealed class DatabaseHealthCheck(Database database) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            // Success only means the query came back; its value is dropped. A cancelled call
            // passes the filter below instead of being reported as unhealthy.
            await database.ReadAsync(sql => sql.SingleAsync<long>("SELECT 1"), cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the database does not answer");
        }
    }
}
