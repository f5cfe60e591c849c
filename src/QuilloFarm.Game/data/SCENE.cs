namespace QuilloFarm.Game.Data;

/// <summary>The screens the data manager can be started for; the game has one.</summary>
public enum SCENE
{
    Game = 0,
}
