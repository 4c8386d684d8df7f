using System.Text.Json;
using Quillory.Server.Config;
using Quillory.Server.Wire;

namespace Quillory.Server.Minigames;

/// <summary>What an offer opened now may pay at the most, and how soon after it opens its game can be over.</summary>
internal sealed record OfferTerms(string Kind, long UnitValue, long MaxPlain, TimeSpan ShortestPlay);

/// <summary>The minigame rules (minigames.json) and the pay bounds the game settings give each minigame.</summary>
internal sealed class MinigameOffers(OperatorFolders folders, GameConfigFiles gameConfig, ILogger<MinigameOffers> logger)
{
    public const string FileName = "minigames.json";

    // The bank's burst plays for this long before its amount is shown.
    private static readonly TimeSpan BankBurst = TimeSpan.FromSeconds(2.75);

    // The tap game's intro runs this long before the first object is spawned.
    private static readonly TimeSpan TapIntro = TimeSpan.FromSeconds(1);

    public OperatorFile<MinigameRules> File { get; } = new(Path.Combine(folders.Root, FileName), new MinigameRules(), logger);

    public MinigameRule? Find(string name) => File.Current.minigames.FirstOrDefault(m => m.name == name);

    public TimeSpan OfferLifetime => File.Current.offerLifetime > TimeSpan.Zero ? File.Current.offerLifetime : TimeSpan.Zero;

    /// <summary>The terms of a new offer; null when the game settings give the client nothing to play it with.</summary>
    public OfferTerms? TermsOf(MinigameRule rule)
    {
        if (rule.kind == MinigameKinds.Bank)
            return new OfferTerms(rule.kind, 0, 0, BankBurst);
        var feature = Features().minigames.FirstOrDefault(m => m.name == rule.name);
        var spawn = rule.kind switch
        {
            MinigameKinds.Catch => feature?.catchGameSettings,
            MinigameKinds.Tap => feature?.balloonGameSettings,
            _ => null,
        };
        if (spawn is null)
            return null;
        var count = Math.Max(0, spawn.numberToSpawn);
        var value = Math.Max(0, spawn.value);
        var interval = float.IsFinite(spawn.spawnInterval) ? Math.Max(0, spawn.spawnInterval) : 0;
        // The last object appears only after every interval has passed; nothing is over before that.
        var spawning = TimeSpan.FromSeconds(Math.Min((double)count * interval, TimeSpan.FromDays(1).TotalSeconds));
        return new OfferTerms(rule.kind, value, (long)count * value, rule.kind == MinigameKinds.Tap ? TapIntro + spawning : spawning);
    }

    // The settings file's content is one object until the file changes, so it is read once per change.
    private FeaturesOf _features = new(null, new MinigameFeatures());

    private MinigameFeatures Features()
    {
        var settings = gameConfig.Settings.Current;
        var cached = Volatile.Read(ref _features);
        if (ReferenceEquals(cached.Settings, settings))
            return cached.Features;
        var features = Read(settings.features);
        Volatile.Write(ref _features, new FeaturesOf(settings, features));
        return features;
    }

    private static MinigameFeatures Read(JsonElement? features)
    {
        if (features is not { ValueKind: JsonValueKind.Object } element)
            return new MinigameFeatures();
        try
        {
            return element.Deserialize<MinigameFeatures>(WireJson.OperatorFileOptions) ?? new MinigameFeatures();
        }
        catch (JsonException)
        {
            // Settings the client cannot read either offer nothing to play.
            return new MinigameFeatures();
        }
    }

    private sealed record FeaturesOf(settings? Settings, MinigameFeatures Features);
}
