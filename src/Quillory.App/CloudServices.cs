using Quillory.App.Embedded;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Orlix;
using Quillory.Sdk.Ads;
using Quillory.Sdk.Cloud;

namespace Quillory.App;

/// <summary>
/// The cloud client, server time and connection watch, pointed at the game's backend. They live in the
/// world's persistent scene, so every game scene can reach them and they survive scene reloads.
/// </summary>
public sealed class CloudServices : IDisposable
{
    private readonly CloudService _cloud;
    private readonly AdMediation _ads;

    private CloudServices(CloudService cloud, AdMediation ads, GameObject root)
    {
        _cloud = cloud;
        _ads = ads;
        Root = root;
    }

    public GameObject Root { get; }

    /// <param name="http">The host's shared client, whose connections to the backend are already open; one of the cloud's own when null.</param>
    public static CloudServices Create(EngineWorld world, GameBackend backend, LocalData data, HttpClient? http = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(data);
        var cloud = new CloudService(new CloudConfig
        {
            ServiceAddress = backend.Address,
            DeviceId = data.DeviceId,
            DataFolder = data.Folder,
            ServiceName = backend.ServiceName,
            Region = world.SystemInfo.deviceRegion,
        }, world.Dispatcher.Post, http);

        var scene = world.SceneManager.persistentScene;
        var root = scene.CreateGameObject("Cloud");
        // Sessions span scene reloads, so the tracker lives here with the client whose events carry its id.
        root.AddComponent<SessionTracker>();
        root.AddComponent<GameAnalyticsInitializer>();
        // The client comes first so its clock correction hears the first server time.
        var aws = root.AddComponent<AWS>(aws =>
        {
            aws.cloud = cloud;
            aws._fbManager = FacebookManager.Account;
            aws.eventFacts = new StartupEventFacts();
            aws.configuredQualifier = static () => GameStatusChecker.Qualifier;
        });
        root.AddComponent<CurrentTime>(time =>
        {
            time.webRequests = world.Web;
            time.webApiAddress = backend.Address.ToString().TrimEnd('/');
        });
        var offline = OfflineScreen.CreateTemplate(scene);
        root.AddComponent<ConnectionChecker>(checker =>
        {
            checker.reachability = world.Reachability;
            checker._offlineScreen = offline;
        });
        // The ad network rides on the same backend and session. The main scene starts it once the game is
        // ready, so the consent question comes over the main screen, before any ad loads.
        // The game's credentials change at a logout: ask for the current ones at every ad request.
        var ads = new AdMediation(new AdSdkConfig(), world, cloud, () => aws.Credentials!);
        AdmostSettings.Ship(new AdmostSettings());
        AdServices.Create(scene, ads, new AdSettings { StartManually = true }, world.Graphics.DefaultFont);
        return new CloudServices(cloud, ads, root);
    }

    public void Dispose()
    {
        _ads.Dispose();
        _cloud.Dispose();
    }
}
