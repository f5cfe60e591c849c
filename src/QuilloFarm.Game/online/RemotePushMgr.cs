using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The subscription to the push topic of the player's language ("kr", "en" or "cn"). Where the platform has no
/// push-messaging client, the topics come over the backend connection instead, and each message shows as a local
/// notification while the game runs.
/// </summary>
public sealed class RemotePushMgr : Component
{
    public static RemotePushMgr? instance { get; private set; }

    public bool isAvailable;
    public bool isCheck;

    /// <summary>The backend's topic channel, when the platform's push client is not available.</summary>
    public BackendTopicPush? backendTopics;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        backendTopics?.Dispose();
    }

    private void Subscribe(string topic)
    {
        if (backendTopics != null) backendTopics.Subscribe(topic);
        else World.Platform.Push.Subscribe(topic);
    }

    private void Unsubscribe(string topic)
    {
        if (backendTopics != null) backendTopics.Unsubscribe(topic);
        else World.Platform.Push.Unsubscribe(topic);
    }

    private void UseBackendTopics()
    {
        backendTopics = new BackendTopicPush(() => BackendMgr.hasInstance ? BackendMgr.instance.client : null, World.Post);
        backendTopics.MessageReceived += (topic, text) =>
        {
            OnMessageReceived("topic " + topic);
            if (!IsPushOn) return;
            World.Platform.Notifications.Schedule(new LocalNotification(0, Common.GetLocalText("UI_Push_Title"), text, "default.mp3",
                new Dictionary<string, string> { ["data"] = "add what is required" }));
        };
        isAvailable = true;
    }

    protected override void Start()
    {
        if (isAvailable) return;
        isCheck = false;
        var push = World.Platform.Push;
        push.CheckReady((ok, status) =>
        {
            // The readiness answer may come off the main thread; the flags and the subscription belong to it.
            World.Post(() =>
            {
                if (!ok)
                {
                    World.Platform.Log.Log("Push messaging is not ready (" + status + "); topics come over the backend connection.");
                    UseBackendTopics();
                }
                else
                {
                    isAvailable = true;
                    push.TokenReceived += OnTokenReceived;
                    push.MessageReceived += OnMessageReceived;
                }
                RegisterForRemoteNotifications();
                isCheck = true;
            });
        });
    }

    private static bool IsPushOn => !BackendMgr.hasInstance || BackendMgr.instance.user is not { IsPushOn: false };

    public void RegisterForRemoteNotifications()
    {
        if (!isAvailable) return;
        var settings = World.Platform.Settings;
        var old = settings.GetString("topic", "");
        if (!IsPushOn) return;
        var topic = DataMgr.instance.Language;
        Subscribe(topic);
        settings.SetString("topic", topic);
        settings.Save();
        if (old.Length > 0 && old != topic) Unsubscribe(old);
    }

    public void UnregisterForRemoteNotifications()
    {
        if (!isAvailable) return;
        var settings = World.Platform.Settings;
        var topic = settings.GetString("topic", "");
        if (topic.Length == 0 || IsPushOn) return;
        Unsubscribe(topic);
        settings.SetString("topic", "");
        settings.Save();
    }

    private void OnTokenReceived(string token) => World.Platform.Log.Log("Received Registration Token: ");

    private void OnMessageReceived(string sender) => World.Platform.Log.Log("Received a new message from: " + sender);
}
