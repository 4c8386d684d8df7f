/*
 * Maps two GET routes onto the operators' folders. Each route picks a folder and a content type,
 * then Serve asks OperatorFileNames.Resolve for the path; a refused name and a missing file get
 * the same 404.
 */
using Quillory.Server.Config;
using Quillory.Server.Errors;

namespace Quillory.Server.Content;

/// <summary>The operators' static files: configuration files per app version, and the artwork bundle list and bundles.</summary>
internal static class ContentApi
{
    public const string BundleListName = "bundlesDebug.txt";

    public static void MapContent(this WebApplication app)
    {
        // The name test is case-sensitive: "config1.json" is looked up, while "Config1.json" or
        // "other.json" gets a 404 even if the file exists.
        app.MapGet("/config/{file}", (string file, OperatorFolders folders) =>
            file.StartsWith("config", StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal)
                ? Serve(folders.ConfigFolder, file, "application/json")
                : NotFound());

        app.MapGet("/android/{file}", (string file, OperatorFolders folders) =>
            Serve(folders.BundleFolder, file, file == BundleListName ? "text/plain; charset=utf-8" : "application/octet-stream"));
    }

    private static IResult Serve(string folder, string name, string contentType) =>
        OperatorFileNames.Resolve(folder, name) is { } path
            ? Results.File(path, contentType)
            : NotFound();

    private static IResult NotFound() => ErrorAnswers.Result(StatusCodes.Status404NotFound, "no such file");
}
