namespace QuilloFarm.Game.Online;

/// <summary>One input of a page's form: its name, type ("text", "email", "password", "hidden"…), value and label.</summary>
public sealed record WebFormField(string Name, string Type, string Value, string Label)
{
    /// <summary>Whether the player types into it (hidden fields travel as they are).</summary>
    public bool IsShown => Type != "hidden";
}
