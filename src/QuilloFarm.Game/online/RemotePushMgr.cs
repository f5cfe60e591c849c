using QuilloFarm.Engine;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

/// <summary>The subscription to the push topic of the player's language ("kr", "en" or "cn").</summary>
public sealed class RemotePushMgr : Component
{
    public static RemotePushMgr? instance { get; private set; }

    public bool isAvailable;
    public bool isCheck;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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
                if (!ok) World.Platform.Log.Error("Push messaging is not ready: " + status);
                else
                {
                    isAvailable = true;
                    push.TokenReceived += OnTokenReceived;
                    push.MessageReceived += OnMessageReceived;
                    RegisterForRemoteNotifications();
                }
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
        World.Platform.Push.Subscribe(topic);
        settings.SetString("topic", topic);
        settings.Save();
        if (old.Length > 0 && old != topic) World.Platform.Push.Unsubscribe(old);
    }

    public void UnregisterForRemoteNotifications()
    {
        if (!isAvailable) return;
        var settings = World.Platform.Settings;
        var topic = settings.GetString("topic", "");
        if (topic.Length == 0 || IsPushOn) return;
        World.Platform.Push.Unsubscribe(topic);
        settings.SetString("topic", "");
        settings.Save();
    }

    private void OnTokenReceived(string token) => World.Platform.Log.Log("Received Registration Token: ");

    private void OnMessageReceived(string sender) => World.Platform.Log.Log("Received a new message from: " + sender);
}
