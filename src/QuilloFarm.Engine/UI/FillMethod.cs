namespace QuilloFarm.Engine.UI;

/// <summary>The direction a filled image grows in as its fill amount goes from 0 to 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (or the right when <see cref="Image.FillOrigin"/> is 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top when <see cref="Image.FillOrigin"/> is 1).</summary>
    Vertical,
    /// <summary>A clockwise sweep round the centre, starting at the top.</summary>
    Radial360,
}
