namespace Quillory.Server.Tests.Rewards;

/// <summary>The reward tests run one class at a time, so their bursts of calls add little to a shared PostgreSQL's connections.</summary>
[CollectionDefinition(Name)]
public sealed class RewardTestCollection
{
    public const string Name = "rewards";
}
