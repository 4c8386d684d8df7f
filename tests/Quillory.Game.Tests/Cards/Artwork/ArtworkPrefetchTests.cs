/*
 * Steps a headless scene holding only an ArtworkPrefetch, with a flag that says whether the server
 * is up, and watches which addresses the web layer has prefetched.
 */
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;

namespace Quillory.Game.Tests.Cards.Artwork;

public sealed class ArtworkPrefetchTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillory-prefetch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("http://127.0.0.1:9/", "http://127.0.0.1:9/android/bundlesDebug.txt")]
    [InlineData("", null)]
    public void The_server_list_is_prefetched_once_and_only_after_the_server_is_up(string serverURL, string? listAddress)
    {
        var up = false;
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Application = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = _root, BuiltInDataPath = _root },
        });
        host.LoadScene("Splash", scene => scene.CreateGameObject("Splash").AddComponent<ArtworkPrefetch>(p =>
        {
            p.serverURL = serverURL;
            p.serverReady = () => up;
        }));
        var web = host.World.Web;

        host.Step();
        host.Step();
        Assert.Empty(web.PrefetchedUrls);

        up = true;
        host.Step();
        host.Step();
        // The address is the server URL plus android/bundlesDebug.txt; an empty URL prefetches
        // nothing.
        Assert.Equal(listAddress is null ? [] : [listAddress], web.PrefetchedUrls);
        // Emptying the record first lets the next step show that the list is not asked for again.
        web.DropPrefetched();
        host.Step();
        Assert.Empty(web.PrefetchedUrls);
    }
}
