/*
 * Builds the tutorial's object tree under a given root and returns the controller that owns it.
 * Build runs straight down: each part is made with the UiBuild helpers, kept in a local, and
 * handed to one TutorialCtrl on the panel at the end. Pictures come from the WorldArt lookup, with
 * drawn shapes where a picture is missing. The panel is returned inactive, so a caller must
 * activate it before anything shows.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The tutorial's panel: the dark backdrop with its five spotlight holes, the navigation-bar cover, the red pointer
/// arrow, and the window in the lower part of the screen with Quillo's portrait, the typed text and the next button
/// with its blinking arrow.
/// </summary>
internal static class TutorialLayout
{
    /// <summary>
    /// Sets the length of the array given to the controller, so at most this many spotlights can be
    /// lit at once.
    /// </summary>
    private const int CutOuts = 5;
    private static readonly Vector2 WindowSize = new(1000, 400);

    // Below the farm's first rows of fields and above the navigation bar.
    private static readonly Vector2 WindowPos = new(0, -470);

    /// <summary>
    /// The names of the created objects are only labels here; the controller gets its parts by
    /// reference, so a new part must also be added to the initializer below.
    /// </summary>
    public static TutorialCtrl Build(World world, WorldArt art, Transform root)
    {
        var panel = UiBuild.Stretch(world, "Tutorial", root);

        // The pivot is given because Rect would otherwise reuse the bottom anchor; NaviRestY is
        // therefore the height of the cover's centre, not of its lower edge.
        var cover = UiBuild.Rect(world, "NaviCover", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, HudLayout.NaviRestY),
            new Vector2(1080, HudLayout.NaviHeight), new Vector2(0.5f, 0.5f));
        // Invisible, but still a raycast target by default, so it can catch touches while active.
        UiBuild.Image(cover, null, Color.Clear);
        cover.SetActive(false);

        var dim = UiBuild.Stretch(world, "Dim", panel.Transform);
        // Starts at alpha 0, so activating the panel alone does not darken the screen.
        var backdrop = UiBuild.Image(dim, null, Color.Black.WithAlpha(0f));
        var filter = dim.AddComponent<InverseMaskTouchFilter>();
        var cutOuts = new UnmaskCtrl[CutOuts];
        for (var i = 0; i < cutOuts.Length; i++)
        {
            // Holes are children of the backdrop and start inactive, centred and 100 units square.
            var cut = UiBuild.Rect(world, "Unmask" + i, dim.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            UiBuild.Image(cut, null, Color.White);
            cut.AddComponent<InverseMask>();
            cut.AddComponent<Button>().Interactable = false;
            cutOuts[i] = cut.AddComponent<UnmaskCtrl>();
            cut.SetActive(false);
        }

        // Shares anchor and position with the window, so a change of WindowPos moves both
        // together.
        var marker = UiBuild.Rect(world, "TutorialPos", panel.Transform, new Vector2(0.5f, 0.5f), WindowPos, Vector2.One);
        var frame = UiBuild.Rect(world, "Frame", panel.Transform, new Vector2(0.5f, 0.5f), WindowPos, WindowSize);
        UiBuild.Image(frame, art.Find("tutorial_panel") ?? WorldArt.Box((int)WindowSize.X, (int)WindowSize.Y, UiBuild.Paper, 48, 8), Color.White);

        // The pivot follows the left anchor, so the portrait covers 30 to 250 units from the
        // window's left edge.
        var portrait = UiBuild.Rect(world, "Quillo", frame.Transform, new Vector2(0, 0.5f), new Vector2(30, 10), new Vector2(220, 280));
        var quillo = UiBuild.Image(portrait, art.Find("q1_ani_stand_00") ?? WorldArt.Box(220, 280, UiBuild.Petal, 60), Color.White, raycast: false);
        quillo.PreserveAspect = true;
        // Same size and centre as the portrait, so a picture drawn to the portrait's frame lines
        // up with it; it has no sprite yet and stays hidden.
        var glasses = UiBuild.Rect(world, "Sunglasses", portrait.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 280));
        var sunglasses = UiBuild.Image(glasses, null, Color.White, raycast: false);
        sunglasses.PreserveAspect = true;
        glasses.SetActive(false);

        // Offsets are from the window's centre: 150 ± 310 on a 1000 wide window gives 340 to 960
        // from its left edge, clear of the portrait. Its lower edge, 120 above the window's
        // bottom, meets the top of the next button.
        var text = UiBuild.Label(world, "Text", frame.Transform, new Vector2(150, 40), new Vector2(620, 240), "", 44, UiBuild.Ink,
            TextAnchor.MiddleLeft, bold: false);

        var next = UiBuild.Button(world, "NextBtn", frame.Transform, new Vector2(1, 0), new Vector2(-110, 70), new Vector2(170, 100),
            WorldArt.Box(170, 100, UiBuild.Leaf, 40, 6));
        UiBuild.LocalLabel(world, "Caption", next.Transform, Vector2.Zero, new Vector2(160, 90), "UI_OK", 40, UiBuild.Paper);
        next.Interactable = false;
        var blink = UiBuild.Rect(world, "Arrow", frame.Transform, new Vector2(1, 0), new Vector2(-110, 150), new Vector2(55, 65));
        UiBuild.Image(blink, art.Find("red_arrow") ?? WorldArt.Disc(55, UiBuild.Petal, 4), Color.White, raycast: false);
        blink.SetActive(false);

        // Its foot is the point it shows.
        var red = UiBuild.Rect(world, "RedArrow", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 130), new Vector2(0.5f, 0f));
        // Not a raycast target, so the arrow does not block a touch on what it points at.
        UiBuild.Image(red, art.Find("red_arrow") ?? WorldArt.Disc(110, UiBuild.Petal, 6), Color.White, raycast: false);
        red.SetActive(false);

        var locker = world.CreateUi("BackKeyLocker", panel.Transform);

        // The initializer fills the fields before AddComponent receives the object, so the
        // controller is never attached half set.
        var ctrl = panel.AddComponent(new TutorialCtrl
        {
            darkPanel = backdrop,
            tutorialPos = marker.Transform,
            text = text,
            arrow = blink,
            nextBtn = next,
            _unmask = cutOuts,
            unmaskRaycastFilter = filter,
            redArrowTr = red.Transform,
            backKeyLocker = locker,
            quilloImg = quillo,
            sunglassesImg = sunglasses,
            naviCover = cover.Rect(),
            appearType = PopupCtrl.AppearType.ScaleUp,
            disappearType = PopupCtrl.DisappearType.ScaleDown,
        });
        panel.SetActive(false);
        return ctrl;
    }
}
