using Quillory.Engine.Hosting;
using Microsoft.Data.Sqlite;
using Quillory.Engine;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Startup;

/// <summary>
/// The real server and the cloud client (see <see cref="CloudFixture"/>), plus what a first fetch needs: the
/// per-player start-up check passed as the loading sequence passes it, components added to the scene, and
/// rows written straight into the server's database. The start-up notification is emptied at the end, as
/// the loading sequence empties it when its scene goes.
/// </summary>
public sealed class FirstFetchFixture : IAsyncDisposable
{
    private FirstFetchFixture(CloudFixture cloud) => Cloud = cloud;

    public CloudFixture Cloud { get; }

    public static WorldTask<FirstFetchFixture> StartAsync(Action<AWS>? configure = null) =>
        new(StartCoreAsync(configure), static f => f.Cloud.Host.World);

    private static async Task<FirstFetchFixture> StartCoreAsync(Action<AWS>? configure = null) =>
        new(await CloudFixture.StartAsync(configure));

    /// <summary>Adds <typeparamref name="T"/> on a new object of the scene and runs a frame, so it has started.</summary>
    public T Add<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        var component = Cloud.Aws.gameObject.scene!.CreateGameObject(typeof(T).Name).AddComponent(configure);
        Cloud.Host.Step();
        return component;
    }

    /// <summary>Sends the per-player start-up check and, once it succeeds, raises the start-up notification.</summary>
    public void PassInitChecks()
    {
        string? failure = "no answer";
        Cloud.Aws.CallLambdaFunctionWithTypedCallback<InitAnswer>(
            "Quillory-live-doInitChecks", new InitChecks { FBid = Cloud.DeviceId }, (error, _) => failure = error);
        Cloud.StepUntil(() => failure != "no answer");
        Assert.Null(failure);
        StartupNotifications.OnUserInitChecksComplete.Raise();
    }

    /// <summary>How many calls of <paramref name="function"/> the cloud client has sent.</summary>
    public int CallsTo(string function) => Cloud.AwsLines().Count(l => l == "Calling lambda function " + function);

    /// <summary>Steps until the cloud client has read the answer of every call of <paramref name="function"/> sent so far.</summary>
    public void StepUntilAnswered(string function)
    {
        var sent = CallsTo(function);
        Cloud.StepUntil(() => Cloud.AwsLines().Count(l => l == "parsing response for " + function) >= sent);
    }

    /// <summary>Runs one statement against the server's database file.</summary>
    public void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Cloud.DataFolder, "quillory.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        await Cloud.DisposeAsync();
        StartupNotifications.OnUserInitChecksComplete.Clear();
    }
}
