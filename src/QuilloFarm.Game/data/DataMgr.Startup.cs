using QuilloFarm.Game.Core;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Data;

// The data manager's part in the start-up chain: it starts the online service connection and, once the player's
// data is in, builds the game.
public sealed partial class DataMgr
{
    /// <summary>Starts the game world's start-up for <paramref name="scene"/>: sounds, then the online connection.</summary>
    public void Init(SCENE scene)
    {
        currentScene = scene;
        SoundMgr.instance?.LoadSound();
        StartBackend();
    }

    /// <summary>The end of the online start-up: starts the time keeper and builds the game.</summary>
    public void LoadDataComplete()
    {
        isLoadDataComplete = true;
        TimeMgr.instance.Init();
        LoadCompleteTutorialStep();
        GameMgr.instance.Init();
        StartSubmitScoreTimer();
    }

    // Without an online manager (a world built for one piece of the game) nothing starts.
    private static void StartBackend()
    {
        if (BackendMgr.hasInstance) BackendMgr.instance.Init();
    }

    private static void StartSubmitScoreTimer()
    {
        if (BackendMgr.hasInstance) BackendMgr.instance.SetSubmitScoreTimer();
    }
}
