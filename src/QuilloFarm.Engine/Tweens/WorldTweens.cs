namespace QuilloFarm.Engine;

/// <summary>Gives every world its tween runner, made and hooked into the frame the first time it is asked for.</summary>
public static class WorldTweens
{
    public static TweenRunner Tweens(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<TweenRunner>() is { } runner) return runner;
        runner = new TweenRunner(world);
        world.Services.Set(runner);
        world.AddSystem(FrameStage.Tweens, runner.Step);
        return runner;
    }
}
