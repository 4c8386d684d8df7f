namespace Quillory.Server.Tests.Promotions;

/// <summary>
/// The promotion test classes run one after another: each test holds a server with its own PostgreSQL pool, and the
/// whole suite's parallel servers already come close to the test cluster's connection limit.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PromotionTestCollection
{
    public const string Name = "Promotions";
}
