namespace QuilloFarm.Engine.UI;

/// <summary>How an image fills its rect: the whole sprite stretched, or only <see cref="Image.FillAmount"/> of it.</summary>
public enum ImageType { Simple, Filled }
