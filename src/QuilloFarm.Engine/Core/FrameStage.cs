namespace QuilloFarm.Engine;

/// <summary>Where in the frame a registered system runs (see <see cref="World.RunFrame"/> for the whole order).</summary>
public enum FrameStage
{
    /// <summary>After platform callbacks and input, before components start and update.</summary>
    BeforeUpdate,
    /// <summary>After updates and routines: tweens move things here.</summary>
    Tweens,
    /// <summary>After tweens: animators advance clips and fire their events here.</summary>
    Animation,
    /// <summary>After late update and destroys, just before drawing.</summary>
    BeforeRender,
}
