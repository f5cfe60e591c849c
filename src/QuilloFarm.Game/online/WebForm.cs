namespace QuilloFarm.Game.Online;

/// <summary>A form of a page: where it goes, how, its inputs and its button's text.</summary>
public sealed record WebForm(Uri Action, string Method, IReadOnlyList<WebFormField> Fields, string SubmitLabel);
