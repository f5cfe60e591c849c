namespace QuilloFarm.Engine.Headless;

/// <summary>One picture handed to the gallery.</summary>
public sealed record GallerySave(byte[] Png, string Album, string FileName);
