/*
 * Hands out the rules read from the operator file, or the built-in defaults when their own check
 * finds a problem, and remembers the verdict per instance read.
 */
using Quillory.Server.Config;

namespace Quillory.Server.Cards;

/// <summary>The operators' deck.json, or the defaults while it is missing or its rules cannot be dealt by.</summary>
internal sealed class DeckRulesFile(OperatorFolders folders, ILogger<DeckRulesFile> logger)
{
    public const string FileName = "deck.json";
    private static readonly DeckRules Defaults = DefaultDeckRules.Create();
    private readonly OperatorFile<DeckRules> _file = new(Path.Combine(folders.Root, FileName), Defaults, logger);
    /// <summary>
    /// Starts with the defaults paired to themselves, so they are returned without a check.
    /// </summary>
    private Checked _last = new(Defaults, Defaults);

    public DeckRules Current
    {
        get
        {
            var read = _file.Current;
            var last = Volatile.Read(ref _last);
            // Compares by reference, so an unchanged instance is neither rechecked nor logged
            // again.
            if (ReferenceEquals(read, last.Read))
                return last.Usable;
            var problem = read.Problem();
            if (problem is not null)
                logger.FileNotUsed(FileName, problem);
            var usable = problem is null ? read : Defaults;
            Volatile.Write(ref _last, new Checked(read, usable));
            return usable;
        }
    }

    /// <summary>
    /// One immutable pair, swapped whole, so concurrent callers never match one read with another's
    /// verdict.
    /// </summary>
    private sealed record Checked(DeckRules Read, DeckRules Usable);
}
