using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop;

/// <summary>The desktop's part of the game world: the web-view panel, on a canvas above every screen of the game.</summary>
public static class WebViewLayout
{
    /// <summary>Above the game's highest canvas (its intro), so the login page covers everything while open.</summary>
    public const int SortingOrder = 1000;

    public static WebViewPanelCtrl Add(World world, FormWebView view)
    {
        var canvas = world.CreateUi("WebViewCanvas");
        canvas.AddComponent(new CanvasScaler());
        canvas.AddComponent(new Canvas { SortingOrder = SortingOrder });
        var panel = world.CreateUi("WebViewPanel", canvas.Transform);
        var rt = panel.Rect();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        return panel.AddComponent(new WebViewPanelCtrl { view = view });
    }
}
