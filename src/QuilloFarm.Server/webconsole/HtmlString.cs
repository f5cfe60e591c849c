namespace QuilloFarm.Server.WebConsole;

/// <summary>Markup that is already safe; everything else put into a page is escaped.</summary>
public readonly record struct HtmlString(string Value)
{
    public static readonly HtmlString Empty = new("");

    public static HtmlString operator +(HtmlString a, HtmlString b) => new(a.Value + b.Value);

    public override string ToString() => Value;
}
