namespace QuilloFarm.Engine.UI;

/// <summary>Shorthands for building UI trees in code.</summary>
public static class UiObjects
{
    /// <summary>Makes an object with a UI rect (under <paramref name="parent"/>, or a root for a canvas).</summary>
    public static GameObject CreateUi(this World world, string name, Transform? parent = null) =>
        world.Create(name, parent, new RectTransform());

    /// <summary>The object's UI rect; an object without one is a layout fault.</summary>
    public static RectTransform Rect(this GameObject go) => go.Transform as RectTransform
        ?? throw new InvalidOperationException($"'{go.Name}' has no RectTransform.");

    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}
