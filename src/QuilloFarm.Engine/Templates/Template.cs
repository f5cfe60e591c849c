namespace QuilloFarm.Engine;

/// <summary>
/// A named recipe for an object tree. <see cref="World.Instantiate(Template, System.Numerics.Vector3, Transform?)"/>
/// makes the root object (named after the template) and hands it to <see cref="Build"/>, which adds the components and
/// children; the tree wakes once it is complete.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>The root is a UI rect wherever the template is made (made under a UI rect, it is one anyway).</summary>
    public bool IsUi { get; init; }

    public void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
