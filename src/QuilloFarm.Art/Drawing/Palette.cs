/*
 * Names the colours shared by the drawing classes, which import them with a static using and so
 * write plain names such as Gold. The values are built by Ink's Hex when the class is initialised
 * and are read-only afterwards, so a change here recolours every picture that uses the name.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;

namespace QuilloFarm.Art.Drawing;

/// <summary>The shared colours: bright pastels with a warm outline.</summary>
internal static class Palette
{
    public static readonly SKColor Grass = Hex(0x8FD873);
    public static readonly SKColor GrassDark = Hex(0x5FB65A);
    public static readonly SKColor Soil = Hex(0xC8875A);
    public static readonly SKColor SoilDark = Hex(0x9A6140);
    public static readonly SKColor Cream = Hex(0xFFF7E6);
    public static readonly SKColor Wood = Hex(0xE0A96D);
    public static readonly SKColor WoodDark = Hex(0xB47A4A);
    public static readonly SKColor Sky = Hex(0x9EDCFF);
    public static readonly SKColor SkyLight = Hex(0xE6F7FF);
    public static readonly SKColor Water = Hex(0x6CC8F5);
    public static readonly SKColor Pink = Hex(0xFF9EBE);
    public static readonly SKColor Peach = Hex(0xFFC39E);
    public static readonly SKColor Yellow = Hex(0xFFDD66);
    public static readonly SKColor Gold = Hex(0xFFC83D);
    public static readonly SKColor Mint = Hex(0x9EE8C6);
    public static readonly SKColor Lavender = Hex(0xC6B3FF);
    public static readonly SKColor Blue = Hex(0x86C9FF);
    public static readonly SKColor Red = Hex(0xFF7878);
    public static readonly SKColor Orange = Hex(0xFFAE5A);
    public static readonly SKColor Leaf = Hex(0x76CB63);
    public static readonly SKColor Stone = Hex(0xD6D1CF);
    public static readonly SKColor Grey = Hex(0xB9B4BA);
    /// <summary>
    /// Shares its name with the helper class Ink. Inside this class the bare name means this
    /// colour, which is why Hex is reached through the static import.
    /// </summary>
    public static readonly SKColor Ink = Hex(0x5A3A30);
}
