using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.UI;

/// <summary>
/// A horizontal strip of pages leafed through with one finger: the strip follows the finger from the touch's second
/// frame, and when the finger lifts a quick flick turns exactly one page while anything else settles on the page
/// nearest to where the strip was left. Each screen that has one (the splash cards, the catalog, the city choice)
/// owns an instance, runs <see cref="Update"/> from its own frame loop while it is active and places its pages itself.
/// </summary>
public sealed class SwipePager
{
    /// <summary>A flick covers at least this many screen pixels…</summary>
    public const float FlickDistance = 200f;

    /// <summary>…in under this many seconds of dragging.</summary>
    public const float FlickTime = 0.5f;

    /// <summary>Strip units per second while it glides to a page.</summary>
    public const float GlideSpeed = 4000f;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <param name="spacing">The distance between pages; page i rests with the strip's anchored x at −i × spacing.</param>
    /// <param name="pageCount">How many pages there are now.</param>
    /// <param name="settle">The owner's page change, called with the page a release settles on.</param>
    public SwipePager(float spacing, Func<int> pageCount, Action<int> settle)
    {
        this.spacing = spacing;
        _pageCount = pageCount;
        _settle = settle;
    }

    private readonly Func<int> _pageCount;
    private readonly Action<int> _settle;

    public readonly float spacing;
    public RectTransform? strip;
    public Image[] dots = [];
    public GameObject? arrowL, arrowR;

    /// <summary>Keeps the dragged strip between the last page and the first (the city choice); unbounded otherwise.</summary>
    public bool isDragLimited;

    public int currentIdx;
    public bool isTouch;
    public bool isDrag;
    public bool isSelected;
    public Vector2 startPos;
    public Vector2 dragPos;
    public Vector2 oriPos;
    public float touchTime;

    public int PageCount => _pageCount();

    /// <summary>One frame of touch handling for <paramref name="owner"/>, whose routine the release runs on.</summary>
    public void Update(Component owner)
    {
        var input = owner.World.Input;
        // A second finger freezes the strip; the first touch's state waits for it to lift.
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            CheckTouch(touch.Position, true, 0);
            return;
        }
        if (!isTouch) return;
        if (touch.Phase == TouchPhase.Ended)
        {
            isTouch = false;
            isSelected = false;
            owner.StartRoutine(CheckDrag(touch.Position));
            isDrag = false;
            return;
        }
        CheckTouch(touch.Position, false, owner.World.Clock.DeltaTime);
    }

    public void CheckTouch(Vector2 pos, bool isStartTouch, float deltaTime)
    {
        if (strip == null) return;
        if (isStartTouch)
        {
            startPos = pos;
            strip.KillTweens();
            oriPos = strip.AnchoredPosition;
            isTouch = true;
            touchTime = 0;
            return;
        }
        if (!isDrag)
        {
            // The first move only fixes where the drag starts from.
            dragPos = pos;
            isDrag = true;
            return;
        }
        var x = oriPos.X + pos.X - dragPos.X;
        if (isDragLimited) x = Math.Clamp(x, spacing - spacing * Math.Max(1, PageCount), 0f);
        strip.AnchoredPosition = new Vector2(x, oriPos.Y);
        touchTime += deltaTime;
    }

    /// <summary>The release: at the end of the frame, the flicked or nearest page becomes current.</summary>
    public IEnumerator CheckDrag(Vector2 endPos)
    {
        yield return WaitForEndOfFrame.Instance;
        var stripX = strip?.AnchoredPosition.X ?? 0f;
        _settle(ReleaseIndex(startPos.X, endPos.X, touchTime, currentIdx, PageCount, stripX, spacing));
    }

    /// <summary>
    /// Makes page <paramref name="idx"/> current: its dot white and the others grey, the strip on its way there (at
    /// once with <paramref name="isInit"/>, after <paramref name="placePages"/> has put the pages in place), and the
    /// arrows showing which way more pages lie.
    /// </summary>
    public void SetCurrentContent(int idx, bool isInit, Action? placePages = null)
    {
        currentIdx = idx;
        for (var i = 0; i < dots.Length; i++) dots[i].Color = i == idx ? Color.White : Grey;
        if (isInit) placePages?.Invoke();
        MoveStrip(isInit, idx);
        arrowL?.SetActive(idx != 0);
        arrowR?.SetActive(idx != PageCount - 1);
    }

    public void MoveStrip(bool isInit, int idx)
    {
        if (strip == null) return;
        var target = -idx * spacing;
        if (isInit)
        {
            strip.AnchoredPosition = new Vector2(target, 0);
            return;
        }
        strip.KillTweens();
        var seconds = MathF.Abs(strip.AnchoredPosition.X - target) / GlideSpeed;
        strip.TweenAnchorPosX(target, seconds).SetEase(Ease.OutCubic);
    }

    /// <param name="startX">Screen x where the touch began.</param>
    /// <param name="endX">Screen x where it ended.</param>
    /// <param name="touchTime">Seconds the strip followed the finger.</param>
    /// <param name="currentIdx">The page current when the touch began.</param>
    /// <param name="count">The number of pages.</param>
    /// <param name="stripX">The strip's anchored x now (page i rests at −i × spacing).</param>
    /// <param name="spacing">The distance between pages.</param>
    public static int ReleaseIndex(float startX, float endX, float touchTime, int currentIdx, int count, float stripX, float spacing)
    {
        if (count <= 0) return 0;
        var last = count - 1;
        if (MathF.Abs(startX - endX) >= FlickDistance && touchTime < FlickTime)
        {
            if (startX > endX && currentIdx < last) return currentIdx + 1;
            if (startX < endX && currentIdx > 0) return currentIdx - 1;
            return Math.Clamp(currentIdx, 0, last);
        }
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            // Strictly nearer only: on a tie the lower index, met first, stays.
            var distance = MathF.Abs(stripX + i * spacing);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }
}
