/*
 * Answers two calls, the game settings and the maintenance flag, from files the operators can edit
 * while the server runs. Each handler passes the request's game name through GameNames.Require,
 * then returns what the matching OperatorFile in GameConfigFiles holds at that moment.
 * AddGameConfig registers the folders, the shared files object and both handlers under their
 * function names.
 */
using Quillory.Server.Errors;
using Quillory.Server.Functions;

namespace Quillory.Server.Config;

/// <summary>The game settings answer, from the operators' file.</summary>
internal sealed class GameSettingsFunction(GameConfigFiles files) : IFunctionHandler<SendObj, settings>
{
    public Task<settings> HandleAsync(FunctionCall call, SendObj request, CancellationToken cancellation)
    {
        GameNames.Require(request.gameName);
        // Current may re-read the file on the calling thread before the finished task is returned.
        return Task.FromResult(files.Settings.Current);
    }
}

/// <summary>Whether the leaderboard and winners gallery are under maintenance.</summary>
internal sealed class MaintenanceFunction(GameConfigFiles files) : IFunctionHandler<maintenanceSendObj, maintenanceReturnObj>
{
    public Task<maintenanceReturnObj> HandleAsync(FunctionCall call, maintenanceSendObj request, CancellationToken cancellation)
    {
        GameNames.Require(request.gameName);
        return Task.FromResult(files.Maintenance.Current);
    }
}

internal sealed class GameConfigFiles(OperatorFolders folders, ILogger<GameConfigFiles> logger)
{
    public OperatorFile<settings> Settings { get; } = new(folders.GameSettingsFile, DefaultSettings.Create(), logger);

    /// <summary>
    /// While maintenance.json is missing the answer is a new record, whose ShowMaintenancePopup is
    /// false.
    /// </summary>
    public OperatorFile<maintenanceReturnObj> Maintenance { get; } = new(folders.MaintenanceFile, new maintenanceReturnObj(), logger);
}

internal static class GameNames
{
    public const string Quillory = "quillory";

    /// <summary>An empty name is taken as this game; another game's name is refused.</summary>
    public static void Require(string? gameName)
    {
        // The comparison is exact, so "Quillory" with a capital is refused with a 400.
        if (!string.IsNullOrEmpty(gameName) && gameName != Quillory)
            throw new ClientError(StatusCodes.Status400BadRequest, "unknown game");
    }
}

internal static class GameConfigRegistration
{
    public const string SettingsFunctionName = "Quillory-live-getSettings";
    public const string MaintenanceFunctionName = "Quillory_showLeaderBoardAndWinnersGallery";

    public static void AddGameConfig(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<OperatorFolders>();
        // One instance must be shared, because each OperatorFile holds its own cached content and
        // next check time.
        builder.Services.AddSingleton<GameConfigFiles>();
        builder.Services.AddFunction<SendObj, settings, GameSettingsFunction>(SettingsFunctionName);
        builder.Services.AddFunction<maintenanceSendObj, maintenanceReturnObj, MaintenanceFunction>(MaintenanceFunctionName);
    }
}
