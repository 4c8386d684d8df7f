/*
 * Reads the options, loads the font, runs the generator once and prints one line per written
 * bundle. The font, the text shapes, the content set and the generator are created in that order,
 * as each needs the one before.
 */
using System.CommandLine;
using Quillory.ContentGen;
using Quillory.ContentGen.Fonts;

var outOption = new Option<DirectoryInfo>("--out")
{
    Description = "the app's built-in content folder (bundles go to its 'android' folder)",
    Required = true,
};
var serverOutOption = new Option<DirectoryInfo>("--server-out")
{
    Description = "the download server's data folder (bundles go to its 'android' folder)",
    Required = true,
};
var fontOption = new Option<FileInfo?>("--font") { Description = "the bold TrueType font for lettering (default: DejaVu Sans Bold)" };
var sheetOption = new Option<FileInfo?>("--sheet") { Description = "also write every sprite onto one PNG here" };

var root = new RootCommand("Draws the game's built-in artwork and writes it as content bundles.")
{
    outOption,
    serverOutOption,
    fontOption,
    sheetOption,
};
root.SetAction(result =>
{
    // The search runs only without --font, so a given file works on a machine that lacks the
    // default font.
    var fontPath = result.GetValue(fontOption)?.FullName ?? FontLocator.Find();
    var text = new TextShapes(TrueTypeFont.Load(fontPath));
    var generator = new ContentGenerator(new ContentSet(text));
    // Both folders are required options, so the parser has rejected a command line without them
    // before this action runs.
    var written = generator.Generate(result.GetValue(outOption)!.FullName, result.GetValue(serverOutOption)!.FullName, result.GetValue(sheetOption)?.FullName);

    Console.WriteLine($"font: {fontPath}");
    foreach (var bundle in written)
    {
        Console.WriteLine($"{bundle.Path}  version {bundle.Version}  {bundle.Bytes} bytes  {bundle.Sprites.Count} entries");
    }

    return 0;
});

// The exit code is the action's 0, or non-zero when parsing fails.
return root.Parse(args).Invoke();
