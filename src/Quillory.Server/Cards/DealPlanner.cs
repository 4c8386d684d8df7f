using Quillory.Server.Config;

namespace Quillory.Server.Cards;

/// <summary>What dealing needs to know now: the rules, the current refresh period and the extra-card allowance.</summary>
internal sealed record DealPlan(DeckRules Rules, long PeriodStart, int ExtraRequestsPerRefresh, int CardsPerExtraRequest);

/// <summary>Reads the operators' files and the server clock into the plan of the moment.</summary>
internal sealed class DealPlanner(DeckRulesFile rules, GameConfigFiles config, TimeProvider clock)
{
    public DealPlan Current()
    {
        var settings = config.Settings.Current;
        var period = RefreshPeriods.StartOf(clock.GetUtcNow(), settings.refreshTimes);
        return new DealPlan(rules.Current, period.ToUnixTimeMilliseconds(), Math.Max(0, settings.ExtraRequestsPerRefresh), settings.CardsPerExtraRequest);
    }
}
