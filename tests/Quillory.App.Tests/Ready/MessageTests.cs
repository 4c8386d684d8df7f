/*
 * Starts the whole app in process and follows two things through to the database: an operator's
 * message and the device's push token. The message is written straight into the server's tables,
 * found again in the popup on the canvas, and then looked for in message_seen. The token is
 * compared across two starts that share one data folder. Each test moves the game on with
 * StepUntil, so every check waits for a condition instead of a fixed time.
 */
using Orlix.UI;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.App.Tests.Ready;

/// <summary>An operator's message in the app as it runs: fetched from the real backend, shown over the card page, reported seen.</summary>
[Collection(InProcessCollection.Name)]
public sealed class MessageTests : IDisposable
{
    private readonly QuietFolder _folder = new("quillory-messages-");

    private string DataDir => _folder.Sub("data");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_published_message_shows_once_the_game_is_ready_and_the_server_keeps_its_id_as_seen()
    {
        await using var run = AppRun.Start(DataDir);
        // Published while the game loads, once the embedded server has made its database.
        run.StepUntil(() => HasMessages(DataDir));
        var id = Publish(DataDir, "fullscreen", "Double tokens weekend", "Every card pays double tokens until Sunday night.",
            """[{"type":"primary","text":"Let's go","link":""},{"type":"secondary","text":"Rules","link":"https://quillory.game/rules"}]""");

        run.StepUntil(() => run.Logged("GAME READY."));
        var shown = run.Find("Main Canvas/" + MessagePopups.ObjectName + "/" + MessagePopups.ShownName);
        // Waiting for exactly one child makes the GetChild(0) below certain to have a popup to
        // return.
        run.StepUntil(() => shown.activeInHierarchy && shown.childCount == 1);
        var popup = shown.GetChild(0);
        Assert.Equal("Double tokens weekend", popup.Find("Panel/Text/Title")!.GetComponent<Text>()!.text);
        // The list pattern matches only a result of exactly one row, so an empty table keeps the
        // wait going until the report has been stored.
        run.StepUntil(() => run.Query("SELECT last_seen_id FROM message_seen WHERE player_id = @player", new { player = run.DeviceId }) is [{ } row] && (long?)row["last_seen_id"] == id);

        popup.Find("Panel/Buttons")!.children[0].GetComponent<Button>()!.onClick.Invoke();
        run.StepUntil(() => shown.childCount == 0, seconds: 2);
    }

    [Fact]
    public async Task The_devices_push_token_is_saved_for_the_player_once_the_game_is_ready_and_the_same_token_on_the_next_start()
    {
        // The inner block disposes the first run before the token file is read and a second app
        // opens the same folder.
        await using (var run = AppRun.Start(DataDir))
        {
            run.StepUntil(() => run.Logged("GAME READY."));
            run.StepUntil(() => run.Logged("sent push token to server = {}"));
        }
        var token = File.ReadAllText(Path.Combine(DataDir, Sdk.Push.PushMessaging.FolderName, Sdk.Push.PushMessaging.FileName));

        await using var again = AppRun.Start(DataDir);
        again.StepUntil(() => again.Logged("sent push token to server = {}"));
        // Single fails on two rows, so this also shows that the second start's report did not add
        // another row for the token.
        var saved = Assert.Single(again.Query("SELECT token, player_id FROM push_tokens"));
        Assert.Equal((token, again.DeviceId), ((string?)saved["token"], (string?)saved["player_id"]));
    }

    /// <summary>
    /// Tells whether the table exists, not whether it holds anything: COUNT(*) gives one row even
    /// for an empty table. The file can be there before its tables are, and the query then throws,
    /// which counts as not yet.
    /// </summary>
    private static bool HasMessages(string dataFolder)
    {
        try
        {
            return File.Exists(Database.PathIn(dataFolder)) && Database.Query(dataFolder, "SELECT COUNT(*) AS n FROM messages").Count == 1;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return false;
        }
    }

    /// <summary>A message as the operators' console stores it.</summary>
    public static long Publish(string dataFolder, string type, string title, string body, string buttons, string imageUrl = "")
    {
        Database.Query(dataFolder,
            """
            INSERT INTO messages (player_id, type, title, body, image_url, buttons, starts_at, ends_at, created_at, created_by)
            VALUES (NULL, @type, @title, @body, @imageUrl, @buttons, 0, NULL, 0, 'test')
            """,
            new { type, title, body, imageUrl, buttons }, write: true);
        // The highest id is the new message's only while nothing else inserts between the two
        // queries.
        return (long)Database.Query(dataFolder, "SELECT MAX(id) AS id FROM messages")[0]["id"]!;
    }
}
