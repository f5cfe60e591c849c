using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The harvest reminders: one local notification per growing field, due when its flower is ready, scheduled
/// while the game is away and cancelled when it comes back; and the push setting's topic subscription.
/// </summary>
public sealed class PushMgr : Component, IPushScheduler
{
    public static PushMgr? instance { get; private set; }

    private static readonly IReadOnlyDictionary<string, string> UserData = new Dictionary<string, string> { ["data"] = "add what is required" };

    protected override void Awake()
    {
        instance = this;
        if (TimeMgr.instance is { } time) time.push = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private bool IsPushOn => BackendMgr.hasInstance && BackendMgr.instance.user is not { IsPushOn: false };

    public static LocalNotification CreateNotification(long _fireAfterSec, string titleText, string bodyText) =>
        new(_fireAfterSec, titleText, bodyText, "default.mp3", UserData);

    /// <summary>Schedules one reminder <paramref name="sec"/> seconds from now; "" without scheduling when push is off.</summary>
    public string SetLocalPush(long sec, string titleText, string bodyText)
    {
        if (!IsPushOn) return "";
        return World.Platform.Notifications.Schedule(CreateNotification(sec, titleText, bodyText));
    }

    public void SetPush(bool isActive)
    {
        if (!DataMgr.hasInstance) return;
        if (!isActive)
        {
            World.Platform.Log.Log("Cancel Notifications");
            World.Platform.Notifications.CancelAll();
            return;
        }
        World.Platform.Log.Log("Set Notifications");
        if (TimeMgr.instance is not { } time) return;
        foreach (var field in time._fieldCtrl)
        {
            if (field.info is not { remainTime: > 0 } info || info.flowerInfo is not { } flower) continue;
            var title = Common.GetLocalText(flower.TextId_Push);
            SetLocalPush((long)Math.Floor(info.remainTime), title, title + "\n" + Common.GetLocalText("Push_Harvest"));
        }
    }

    /// <summary>Follows the push setting with the topic subscription.</summary>
    public void SwitchPush()
    {
        if (RemotePushMgr.instance is not { } remote) return;
        if (IsPushOn) remote.RegisterForRemoteNotifications();
        else remote.UnregisterForRemoteNotifications();
    }
}
