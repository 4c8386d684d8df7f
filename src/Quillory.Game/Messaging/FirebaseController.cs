using System.Collections;
using Quillory.Engine;
using Quillory.Sdk.Push;

/// <summary>
/// Registers the device for push messages and, once the game is ready, stores its token on the server for the
/// player current then, so the operators can reach the player. Messages that arrive while the game runs are only logged.
/// </summary>
public sealed class FirebaseController : Component
{
    public bool loaded;

    public string lambdaPushToken = "Quillory-live-savePushToken";

    /// <summary>The push SDK; without one there is nothing to register.</summary>
    public PushMessaging? push;

    public Notification? gameReady;

    private Action? _setLoaded;

    private Notification Ready => gameReady ?? LoadingSequence.OnGameReady;

    /// <summary>The cloud function takes this record.</summary>
    public struct setPushTokenRequest
    {
        public string FBid;
        public string pushToken;
    }

    protected override void Start()
    {
        loaded = false;
        _setLoaded = setLoaded;
        Ready.Add(_setLoaded);
        push?.CheckDependencies(OnDependencies);
    }

    protected override void OnDestroy()
    {
        if (_setLoaded is not null)
            Ready.Remove(_setLoaded);
        if (push is null)
            return;
        push.TokenReceived -= OnTokenReceived;
        push.MessageReceived -= OnMessageReceived;
    }

    private void OnDependencies(DependencyStatus status)
    {
        if (isDestroyed || push is null)
            return;
        if (status != DependencyStatus.Available)
        {
            DebugDev.LogError("Could not resolve all push dependencies: " + status);
            return;
        }
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        push.Register();
    }

    public void setLoaded() => loaded = true;

    public void OnTokenReceived(object sender, string token)
    {
        if (isDestroyed)
            return;
        DebugDev.Log("Received a push registration token.");
        StartCoroutine(waitAndSend(token));
    }

    public void OnMessageReceived(object sender, string e) => DebugDev.Log("Received a new message from: " + e);

    public IEnumerator waitAndSend(string token)
    {
        while (!loaded)
            yield return new WaitForSeconds(1f);
        // Never in the frame the game became ready: the start-up's own calls go first.
        yield return null;
        DebugDev.Log("Sending the push token to the server.");
        var request = new setPushTokenRequest { FBid = FacebookManager.FBid, pushToken = token };
        AWS.Instance?.CallLambdaFunctionAndReturnResponse(lambdaPushToken, request, (error, answer) => setPushTokenResponse(error ?? answer ?? ""));
    }

    public void setPushTokenResponse(string response) => DebugDev.Log("sent push token to server = " + response);
}
