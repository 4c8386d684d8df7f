using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Quillory.Server.Config;
using Quillory.Server.Identity;

namespace Quillory.Server.Live;

/// <summary>The operator file democlock.json: how far the server clock is moved, for everyone and per player.</summary>
internal sealed record DemoClockFile
{
    public const string FileName = "democlock.json";

    public TimeSpan offset { get; init; }

    /// <summary>A player's own offset, in place of <see cref="offset"/>, by player id.</summary>
    public Dictionary<string, TimeSpan> players { get; init; } = [];
}

/// <summary>
/// For test deployments only: the server clock moved by the offsets of democlock.json, so every rule that reads
/// <see cref="TimeProvider"/> (refresh periods, daily limits, promotion dates, <c>/live/time</c>) sees the moved time.
/// A request's player is known once its session is; the session itself is checked on the unmoved-per-player clock, so
/// a player's offset never ends the session it is carried by. Timers and timestamps are the inner clock's.
/// </summary>
internal sealed class DemoClock(TimeProvider inner, OperatorFile<DemoClockFile> file) : TimeProvider
{
    // Beyond this a moved time could leave DateTimeOffset's range; such entries are ignored.
    private static readonly TimeSpan MaxOffset = TimeSpan.FromDays(3650);

    // The players of the request under way; a holder set per request, so what the session lookup learns flows on.
    private static readonly AsyncLocal<RequestPlayers?> Current = new();

    public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + OffsetNow();

    public override long GetTimestamp() => inner.GetTimestamp();

    public override long TimestampFrequency => inner.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        inner.CreateTimer(callback, state, dueTime, period);

    /// <summary>Tells the running request whose it is; a no-op outside a request of a demo clock server.</summary>
    public static void Attribute(Session session)
    {
        if (Current.Value is { } request)
            request.PlayerIds = session.PlayerIds;
    }

    private TimeSpan OffsetNow()
    {
        var settings = file.Current;
        var players = Current.Value?.PlayerIds;
        if (players is not null && settings.players.Count > 0)
        {
            // An account owning several player ids takes the offset of the first one named, in id order.
            foreach (var id in players.Order(StringComparer.Ordinal))
            {
                if (settings.players.TryGetValue(id, out var own) && Usable(own))
                    return own;
            }
        }
        return Usable(settings.offset) ? settings.offset : TimeSpan.Zero;
    }

    private static bool Usable(TimeSpan offset) => offset.Duration() <= MaxOffset;

    private sealed class RequestPlayers
    {
        public IReadOnlySet<string>? PlayerIds { get; set; }
    }

    /// <summary>
    /// Puts the demo clock over whatever clock is registered (the system's, or one an embedding app gave) when the
    /// settings ask for it; refused in the Production environment.
    /// </summary>
    public static void AddIfEnabled(WebApplicationBuilder builder, QuilloryServerOptions options)
    {
        if (!options.DemoClock)
            return;
        if (builder.Environment.IsProduction())
        {
            throw new OptionsValidationException(QuilloryServerOptions.Section, typeof(QuilloryServerOptions),
                ["DemoClock is for test deployments and is refused in the Production environment (set ASPNETCORE_ENVIRONMENT, e.g. to Staging)"]);
        }
        var services = builder.Services;
        var registered = services.LastOrDefault(d => d.ServiceType == typeof(TimeProvider));
        services.RemoveAll<TimeProvider>();
        services.AddSingleton(provider => new DemoClock(
            registered is null ? System : Resolve(registered, provider),
            new OperatorFile<DemoClockFile>(
                Path.Combine(provider.GetRequiredService<OperatorFolders>().Root, DemoClockFile.FileName),
                new DemoClockFile(),
                provider.GetRequiredService<ILogger<DemoClock>>())));
        services.AddSingleton<TimeProvider>(provider => provider.GetRequiredService<DemoClock>());
    }

    /// <summary>Every request starts with no player; <see cref="Attribute"/> fills it in. Nothing when the clock is off.</summary>
    public static void UseIfEnabled(WebApplication app)
    {
        if (app.Services.GetService<DemoClock>() is null)
            return;
        app.Use(async (context, next) =>
        {
            Current.Value = new RequestPlayers();
            await next(context);
        });
    }

    private static TimeProvider Resolve(ServiceDescriptor descriptor, IServiceProvider provider) =>
        (TimeProvider)(descriptor.ImplementationInstance
            ?? descriptor.ImplementationFactory?.Invoke(provider)
            ?? ActivatorUtilities.CreateInstance(provider, descriptor.ImplementationType!));
}
