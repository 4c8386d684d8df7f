namespace Quillory.Server.Identity;

/// <summary>The caller of a request: its account, every player id that account owns, and whether any of them is banned.</summary>
internal sealed record Session(long AccountId, IReadOnlySet<string> PlayerIds, bool Banned)
{
    /// <summary>True when every non-empty id is one of this session's own.</summary>
    public bool Owns(IEnumerable<string?> ids) =>
        ids.All(id => string.IsNullOrEmpty(id) || PlayerIds.Contains(id));
}
