namespace QuilloFarm.Engine;

/// <summary>The built-in templates of a game, looked up by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Register(Template template) => _templates[template.Name] = template;

    public Template Register(string name, Action<GameObject> build)
    {
        var t = new Template(name, build);
        Register(t);
        return t;
    }

    /// <summary>The template named <paramref name="name"/>, or null when the game has none.</summary>
    public Template? Find(string name) => _templates.GetValueOrDefault(name);

    public IEnumerable<string> Names => _templates.Keys;
}
