/*
 * Edits the operator files in the browser: a GET fills the editor from disk or from a stored
 * version, and a post saves through FileDesk, which validates the content and keeps it as a new
 * version. Restoring is therefore an ordinary save of old content.
 */
using Microsoft.AspNetCore.Mvc;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class FilesModel(FileDesk files) : ConsolePage
{
    [BindProperty(SupportsGet = true)]
    public string? Name { get; set; }

    /// <summary>A stored version to load into the editor, for looking at or restoring.</summary>
    [BindProperty(SupportsGet = true)]
    public long? Version { get; set; }

    public IReadOnlyList<string> Editable { get; private set; } = [];

    public string? Text { get; private set; }

    public string? LoadedVersionNote { get; private set; }

    public IReadOnlyList<FileVersion> History { get; private set; } = [];

    public async Task OnGetAsync(CancellationToken cancellation)
    {
        Editable = files.Editable();
        // An absent or unlisted name shows just the list of files, before FileDesk could refuse
        // it.
        if (Name is null || !Editable.Contains(Name))
        {
            Name = null;
            return;
        }
        History = await files.HistoryAsync(Name, cancellation);
        // The version must belong to the named file, or one file's content could be saved over
        // another's.
        if (Version is { } id && await files.VersionAsync(id, cancellation) is { } version && version.File == Name)
        {
            Text = version.Content;
            LoadedVersionNote = $"Version {version.Id}, saved by {version.SavedBy} at {Time(version.SavedAt)}: save to restore it.";
        }
        else
        {
            Text = files.Read(Name) ?? "{\n}\n";
        }
    }

    public Task<IActionResult> OnPostSaveAsync(string? content, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            // Browsers submit text areas with CRLF line ends; they are stored as LF.
            await files.SaveAsync(Name ?? "", (content ?? "").Replace("\r\n", "\n", StringComparison.Ordinal), Operator, cancellation);
            return $"{Name} is saved; the server uses it within a second.";
        }, new { Name });
}
