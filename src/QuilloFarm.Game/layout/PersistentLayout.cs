using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Layout;

/// <summary>The object made once per process that outlives reloads of the game world: data, time, sound and the online manager.</summary>
internal static class PersistentLayout
{
    /// <summary>The short effects, kept decoded on the low-latency player.</summary>
    public static readonly string[] Effects =
    [
        "cutSheep_effect", "shop_upgrade_success", "Level_up", "Pop_Up", "Pop_Up_Close", "Negative_3", "Positive_Action",
        "Negative_Action", "Lock_Picking", "Digging_Dirt", "Dissemination", "Water_Spray_2", "Harvest", "Affection",
        "Filling_Water_2", "Collect_Item", "Flower_Pick", "Flower_Sell_Success", "Flower_Sell_Failed",
    ];

    /// <summary>The music and long sounds, each on its own player.</summary>
    public static readonly string[] Music = ["KelvraDaviza_bgm"];

    public static Template DataMgrTemplate() => new("DataMgr", go =>
    {
        var settings = go.World.Services.Find<GameHostSettings>();
        go.AddComponent(new DataMgr { isTestMode = settings?.IsTestMode ?? false });
        var time = go.AddComponent<TimeMgr>();
        time.isGameTutorial = () => GameMgr.instance is { } gm && gm.isTutorial;
        go.AddComponent<PushMgr>();
        go.AddComponent<RemotePushMgr>();
        var sound = go.AddComponent<SoundMgr>();
        sound._sfxAudioClip = Effects;
        sound._bgmAudioClip = Music;
        // Without a backend to reach (a world built for a look at the layout) the game waits at its intro.
        if (settings != null) go.AddComponent(new BackendMgr { config = settings.Backend });
    });
}
