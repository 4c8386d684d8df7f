/*
 * Turns a ContentSet into files: one binary file per bundle, a text list in each of the two
 * folders and, if asked for, a contact sheet. Generate handles the app's bundles first, because
 * the server's list is made from the app's list with the server's versions laid over it.
 * WriteBundle saves a bundle and also appends its record to the shared result list, so that list
 * is in the order of writing.
 */
using System.Text;
using Quillory.ContentGen.Bundles;
using Quillory.ContentGen.Sound;
using Quillory.Engine.Content;

namespace Quillory.ContentGen;

/// <summary>One written bundle file, for the summary.</summary>
internal sealed record WrittenBundle(string Path, string Name, string Version, long Bytes, IReadOnlyList<string> Sprites);

/// <summary>
/// Writes the built-in bundles with "bundles.txt" into the app's content folder, and the download
/// server's set with "bundlesDebug.txt" into its data folder, both under "android".
/// </summary>
internal sealed class ContentGenerator(ContentSet content)
{
    public const string PlatformFolder = "android";
    public const string BuiltInList = "bundles.txt";
    public const string ServerList = "bundlesDebug.txt";

    public IReadOnlyList<WrittenBundle> Generate(string appContent, string serverData, string? sheetPath)
    {
        var written = new List<WrittenBundle>();
        var builtIn = content.BuiltIn();
        var builtInFolder = Path.Combine(appContent, PlatformFolder);
        var versions = new List<(string Name, string Version)>();
        foreach (var bundle in builtIn)
        {
            // The version is a checksum of the finished bytes, so it is known only once the bundle
            // has been built.
            var file = WriteBundle(builtInFolder, bundle, written);
            versions.Add((bundle.Name, file.Version));
        }

        // Like "currencies", the sounds are loaded on their own (by the sound player), so they are not listed.
        var sounds = SoundSet.Write();
        var soundsPath = Path.Combine(builtInFolder, SoundSet.BundleName);
        // WriteAllBytes does not create folders; this relies on the loop above having created the
        // built-in folder.
        File.WriteAllBytes(soundsPath, sounds);
        written.Add(new WrittenBundle(soundsPath, SoundSet.BundleName, BundleWriter.Version(sounds), sounds.Length, [.. SoundSet.Clips.Select(c => c.Name)]));

        var listed = BundleList.BuiltInEntries(versions, ContentSet.CurrenciesBundle);
        WriteText(Path.Combine(builtInFolder, BuiltInList), BundleList.Format(listed));

        var serverOnly = content.ServerOnly();
        var serverFolder = Path.Combine(serverData, PlatformFolder);
        // ToList makes the lazy query run here, once. Without it the files would be written, and
        // their records added, again on each pass over the sequence.
        var serverVersions = serverOnly.Select(b => (b.Name, WriteBundle(serverFolder, b, written).Version)).ToList();
        // A bundle in both sets, such as "cards_classic", keeps its place from the app's list but
        // gets the server's version; "cards_festive", which only the server has, goes to the end.
        WriteText(Path.Combine(serverFolder, ServerList), BundleList.Format(BundleList.ServerEntries(listed, serverVersions)));

        if (sheetPath is not null)
        {
            var sheet = ContactSheet.Draw([.. builtIn, .. serverOnly]);
            File.WriteAllBytes(sheetPath, PngEncoder.Encode(BundleWriter.ToImage(sheet)));
        }

        return written;
    }

    private static WrittenBundle WriteBundle(string folder, Bundle bundle, List<WrittenBundle> written)
    {
        Directory.CreateDirectory(folder);
        var bytes = BundleWriter.Write(bundle);
        var path = Path.Combine(folder, bundle.Name);
        File.WriteAllBytes(path, bytes);
        var result = new WrittenBundle(path, bundle.Name, BundleWriter.Version(bytes), bytes.Length, [.. bundle.Sprites.Select(s => s.Name)]);
        written.Add(result);
        return result;
    }

    private static void WriteText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written without a byte order mark, so the first bytes of the file belong to the first
        // bundle's name.
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }
}
