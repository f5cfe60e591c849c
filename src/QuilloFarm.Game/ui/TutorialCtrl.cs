using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The guided first session and the one-time side lessons: a window with Quillo's portrait, a text that types itself
/// out and a next button with a blinking arrow, over a dark backdrop whose cut-outs show what to touch while a red
/// arrow bobs over it. A touch on a cut-out does the game action itself and moves on. The main tutorial runs steps
/// 1 to 39 and ends with the new player's first save; side lessons (steps of 101 and more) show once in the
/// player's life and never during the main tutorial.
/// </summary>
public sealed class TutorialCtrl : PopupCtrl
{
    public const int FirstSideLesson = 101;

    /// <summary>Every step of every side lesson.</summary>
    public static readonly int[] SideLessonSteps = [30102, 30103, 30201, 30202, 30203, 30205, 30301, 30302, 30303, 30304, 30401, 30402, 30501];
    private const float TypeInterval = 0.02f, TypeStartDelay = 0.5f, BlinkTime = 0.5f, RedArrowDelay = 0.2f, RedArrowRise = 0.5f;
    private const int HighlightOrder = 211;

    // Just above this layout's navigation buttons (world units), whose centres are their pictures' middles.
    private const float NaviArrowOffset = 1f;

    /// <summary>Where the window sits; it is moved there at the first appearance.</summary>
    public Transform? tutorialPos;
    public Text? text;
    public GameObject? arrow;
    public Button? nextBtn;

    /// <summary>The spotlight holes in the dark backdrop; each is also the button of its step.</summary>
    public UnmaskCtrl[] _unmask = [];

    /// <summary>The backdrop's touch filter; its target hole would let touches through, and every step clears it.</summary>
    public InverseMaskTouchFilter? unmaskRaycastFilter;

    public Transform? redArrowTr;
    public GameObject? backKeyLocker;

    /// <summary>The step shown last; 0 before any. Kept after the panel hides.</summary>
    public int currentStep;

    public Image? quilloImg;
    public Image? sunglassesImg;

    /// <summary>Covers the navigation bar while a step must not be left.</summary>
    public RectTransform? naviCover;

    public Action? nextBtnCb;
    public bool isTextAniIng;
    public string textStr = "";
    public bool isNextBtnInteractable;

    /// <summary>Every step asked for, in order, whether it showed or not.</summary>
    public readonly List<int> _requestedSteps = new();

    private Routine? _textAni, _blinkArrow, _showRedArrow;

    // Sorting orders raised for a step, with the values to put back.
    private readonly List<(SpriteRenderer Sr, int Order)> _raised = new();

    private static GameMgr? Gm => GameMgr.instance;

    public override void Init()
    {
        base.Init();
        nextBtn?.OnClick.AddListener(OnNextBtn);
        if (frameRt != null && tutorialPos != null)
        {
            var p = tutorialPos.Position;
            frameRt.Position = new Vector3(p.X, p.Y, frameRt.Position.Z);
        }
    }

    // ---- showing a step ----

    public void Show(int step, float delay, Action? cb)
    {
        _requestedSteps.Add(step);
        var isMain = Gm is { isTutorial: true };
        if (!isMain)
        {
            // A lesson belongs to a game that is set up.
            if (Gm is not { isInit: true } || !DataMgr.hasInstance) return;
            var done = DataMgr.instance._completeTutorialStep;
            if (done.Contains(step)) return;
            done.Add(step);
            if (backKeyLocker != null) PopupMgr.instance?.AddBackKeyLocker(backKeyLocker);
            // A lesson speaks over the popup that brought it (the collection, the city choice).
            Transform.SetAsLastSibling();
        }
        else
        {
            if (step >= FirstSideLesson) return;
            // A first start builds the farm twice (the look choice and the onboarding each go on with the start):
            // the second request must not send a running tutorial back to its beginning.
            if (step == 1 && currentStep != 0) return;
        }

        SetQuilloImg();
        StopAllRoutines();
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        else if (isHide) Reappear();
        if (delay > 0)
        {
            if (frameRt != null)
            {
                frameRt.KillTweens();
                frameRt.LocalScale = Vector3.Zero;
            }
            if (darkPanel != null)
            {
                darkPanel.KillTweens();
                darkPanel.Color = darkPanel.Color.WithAlpha(0f);
            }
        }

        currentStep = step;
        textStr = "";
        if (text != null) text.Value = "";
        if (nextBtn != null) nextBtn.Interactable = false;
        StopBlinkArrow();
        StopShowRedArrow();
        RestoreOrders();
        foreach (var cut in _unmask) cut.ResetCutOut();
        if (unmaskRaycastFilter != null) unmaskRaycastFilter.Target = null;

        nextBtnCb = cb;
        StartRoutine(RunStep(delay, step));
    }

    /// <summary>Waits <paramref name="delay"/> seconds of real time, darkens the backdrop if asked, then shows <paramref name="step"/>.</summary>
    public void DelayAndShow(float delay, int step, bool isNeedDim)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(DelayAndShowRoutine(delay, step, isNeedDim));
    }

    private IEnumerator DelayAndShowRoutine(float delay, int step, bool isNeedDim)
    {
        StopShowRedArrow();
        yield return new WaitForSecondsRealtime(delay);
        if (isNeedDim) FadeDarkPanel(dimAmount, scaleTime, false);
        Show(step, 0f, null);
    }

    // A hide still fading out would switch the panel off under the new step.
    private void Reappear()
    {
        isHide = false;
        FadeDarkPanel(dimAmount, 0.5f, false);
        ScaleUp();
    }

    private IEnumerator RunStep(float delay, int step)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
            FadeDarkPanel(dimAmount, 0.5f, false);
        }
        if (SetUp(step) is { } waitForTargets) yield return waitForTargets;
    }

    private void SetQuilloImg()
    {
        var user = BackendMgr.hasInstance ? BackendMgr.instance.user : null;
        var ui = ResMgr.instance?.ui_sa;
        if (quilloImg != null && ui?.GetSprite($"q{(user?.Avatar ?? 0) + 1}_ani_stand") is { } look)
        {
            quilloImg.Sprite = look;
            quilloImg.SetNativeSize();
        }
        if (sunglassesImg == null) return;
        var glasses = user?.Sunglasses ?? 0;
        sunglassesImg.GameObject.SetActive(glasses > 0);
        if (glasses > 0 && ui?.GetSprite($"s{glasses}_ani_stand") is { } pair)
        {
            sunglassesImg.Sprite = pair;
            sunglassesImg.SetNativeSize();
        }
    }

    // ---- the steps ----

    private IEnumerator? SetUp(int step)
    {
        var gm = Gm;
        if (gm == null) return null;
        switch (step)
        {
            case 1: Say("Tutorial_Main_t1", () => Show(2, 0f, null)); break;
            case 2: Say("Tutorial_Main_t2", () => Show(3, 0f, null)); break;
            case 3: Say("Tutorial_Main_t3", () => Show(5, 0f, null)); break;
            case 5: FieldStep(gm, "Tutorial_Main_t4", 7, 1f, true, fadeOut: true); break;
            case 7: FieldStep(gm, "Tutorial_Main_t5", 8, 0.5f, false); break;
            case 8: return FlowerStep(gm);
            case 12:
                if (FirstField(gm) is { } watered) watered.CheckWaterReady();
                FieldStep(gm, "Tutorial_Main_t6", 14, 1f, true);
                break;
            case 14: FountainStep(gm); break;
            case 16: return ExpStep(gm);
            case 20:
                if (FirstField(gm) is { } ready) MakeHarvestable(ready);
                FieldStep(gm, "Tutorial_Main_t8", 22, 1f, true);
                break;
            case 22: TruckStep(gm.truckCtrl as TruckCtrl, () => gm.luggagePopupCtrl?.Show(), true, 23, 1f, false); break;
            case 23:
                Say("Tutorial_Main_t9", () =>
                {
                    ScaleDown();
                    gm.luggagePopupCtrl?.Hide();
                    DelayAndShow(0.5f, 24, true);
                });
                break;
            case 24: NaviStep(gm, GameMgr.NaviMode.Shop, 25); break;
            case 25:
                Say("Tutorial_Main_t10", () =>
                {
                    ScaleDown();
                    Show(27, 0f, null);
                });
                break;
            case 27: TruckStep(gm.shopCtrl?.truckCtrl as TruckCtrl, () => gm.luggagePopupCtrl_shop?.Show(), false, 28, 0.5f, false); break;
            case 28: return LuggageItemStep(gm);
            case 29: return LuggageOkStep(gm);
            case 32: return CustomerStep(gm);
            case 34: return CoinStep(gm);
            case 35:
                StopCustomerArrows(gm);
                Say("Tutorial_Main_t11", () =>
                {
                    ScaleDown();
                    Show(37, 0f, null);
                });
                break;
            case 37: NaviStep(gm, GameMgr.NaviMode.Rank, 38); break;
            case 38: Say("Tutorial_Main_t12", () => Show(39, 0f, null)); break;
            case 39: Say("Tutorial_Main_t13", EndMainTutorial); break;

            case 30102: Say("Tutorial_Sub_talk1", () => Show(30103, 0f, null)); break;
            case 30103: Say("Tutorial_Sub_talk2", Close); break;
            case 30201: Say("Tutorial_Sub_talk3", () => Show(30202, 0f, null)); break;
            case 30202: Say("Tutorial_Sub_talk4", () => Show(30203, 0f, null)); break;
            case 30203: SignStep(gm); break;
            case 30205: Say("Tutorial_Sub_talk5", Close); break;
            case 30301:
                ShowNewTruck(gm);
                Say("Tutorial_Sub_talk6", () => Show(30302, 0f, null));
                break;
            case 30302:
                ShowNewTruck(gm);
                Say("Tutorial_Sub_talk7", Close);
                break;
            case 30303:
                SpotWorld(0, gm.fountainCtrl?.Transform, null, true, true, true);
                Say("Tutorial_Sub_talk8", () => Show(30304, 0f, null));
                break;
            case 30304:
                SpotWorld(0, gm.fountainCtrl?.Transform, null, true, true, true);
                Say("Tutorial_Sub_talk9", Close);
                break;
            case 30401: Say("Tutorial_Sub_talk10", () => Show(30402, 0f, null)); break;
            case 30402: Say("Tutorial_Sub_talk11", Close); break;
            case 30501: Say("Tutorial_Sub_talk12", Close); break;
        }
        return null;
    }

    private static FieldCtrl? FirstField(GameMgr gm) => gm._fieldCtrl.Length > 0 ? gm._fieldCtrl[0] : null;

    // Dig, sow, water and harvest all touch the first field through its cut-out.
    private void FieldStep(GameMgr gm, string key, int nextStep, float wait, bool dim, bool fadeOut = false)
    {
        if (FirstField(gm) is not { } field) return;
        if (field.iconSr != null) Raise(field.iconSr, HighlightOrder);
        var target = field.fieldSr != null ? field.fieldSr.Transform : field.Transform;
        SpotWorld(0, target, () =>
        {
            Quiet();
            ScaleDown();
            if (fadeOut) FadeDarkPanel(0f, scaleTime, false);
            else Clear();
            TouchWhenFree(field);
            DelayAndShow(wait, nextStep, dim);
            RestoreOrders();
        }, true, true, true);
        StartShowRedArrow(target, 2f, RedArrowDelay);
        SayWithoutNext(key);
    }

    // The character may still be busy with the last action; the touch waits for it, as a player's next tap would.
    private static void TouchWhenFree(FieldCtrl field)
    {
        if (!field.GameObject.ActiveInHierarchy) return;
        field.StartRoutine(TouchWhenFreeRoutine(field));
    }

    private static IEnumerator TouchWhenFreeRoutine(FieldCtrl field)
    {
        yield return new WaitUntil(() => field.cb == null && Gm?.quilloCtrl is not { isBusy: true });
        field.Touch();
    }

    private static void MakeHarvestable(FieldCtrl field)
    {
        field.progress = 1f;
        field.SetStatus(FieldStatus.Harvestable, false);
        field.UnregistRefreshTime();
        if (field.info != null) field.info.seedDate = null;
    }

    private IEnumerator FlowerStep(GameMgr gm)
    {
        var popup = gm.flowerPopupCtrl;
        if (popup == null) yield break;
        // The flower choice opens once the field's touch has gone through.
        yield return new WaitUntil(() => popup.GameObject.ActiveInHierarchy && popup._list.Count > 0 && popup._list[0].GameObject.ActiveInHierarchy);
        var item = popup._list[0];
        SpotUi(0, item.Rect(), () =>
        {
            Quiet();
            Common.PlayConfirmSFX();
            item.btn?.OnClick.Invoke();
            DelayAndShow(1.5f, 12, true);
        }, true, true);
        if (_unmask.Length > 0) _unmask[0].Button.Interactable = true;
        StartShowRedArrow(item.Transform, 0.5f, RedArrowDelay);
    }

    private void FountainStep(GameMgr gm)
    {
        if (gm.fountainCtrl is not { } fountain) return;
        var sr = fountain.GameObject.GetComponent<SpriteRenderer>();
        if (sr != null) Raise(sr, HighlightOrder);
        SpotWorld(0, fountain.Transform, () =>
        {
            RestoreOrders();
            Quiet();
            ScaleDown();
            Clear();
            fountain.AddWater();
            DelayAndShow(1f, 16, true);
        }, true, true, false);
        StartShowRedArrow(fountain.Transform, 0.5f, RedArrowDelay);
        SayWithoutNext("Tutorial_Main_t7");
    }

    private IEnumerator ExpStep(GameMgr gm)
    {
        DropItemCtrl? drop = null;
        yield return new WaitUntil(() => (drop = FindDrop(gm, DropItemType.Exp, false)) != null);
        if (drop!.sg != null) drop.sg.SortingOrder = HighlightOrder;
        var target = drop.exp.Transform;
        // The step goes on only through the level-up popup the experience brings (it hides this panel and shows step 20).
        SpotWorld(0, target, () =>
        {
            StopShowRedArrow();
            Quiet();
            ScaleDown();
            Clear();
            drop.Fly(DropItemCtrl.CollectSpeed);
        }, true, true, false);
        StartShowRedArrow(target, 0.5f, RedArrowDelay);
        SetUnmaskBtnInteractable(true);
    }

    private static DropItemCtrl? FindDrop(GameMgr gm, DropItemType type, bool isShop) =>
        gm._objPool.Select(o => o.GetComponent<DropItemCtrl>())
            .FirstOrDefault(d => d != null && d.type == type && d.isShopDrop == isShop && d.GameObject.ActiveInHierarchy);

    private void TruckStep(TruckCtrl? truck, Action showLuggage, bool fold, int nextStep, float wait, bool dim)
    {
        if (truck == null) return;
        void Touch()
        {
            Quiet();
            if (fold) ScaleDown();
            Clear();
            Common.PlayConfirmSFX();
            showLuggage();
            DelayAndShow(wait, nextStep, dim);
        }
        var body = truck.sr != null ? truck.sr.Transform : truck.Transform;
        SpotWorld(0, body, Touch, true, true, true);
        if (truck._loadedFlower.Length > 0) SpotWorld(1, truck._loadedFlower[0].Transform, Touch, true, true, true);
        StartShowRedArrow(body, 0.5f, RedArrowDelay);
        SetUnmaskBtnInteractable(true);
    }

    private void NaviStep(GameMgr gm, GameMgr.NaviMode mode, int nextStep)
    {
        var index = (int)mode;
        if (index >= gm._naviBtn.Length || _unmask.Length < 2) return;
        var button = gm._naviBtn[index];
        var cut = _unmask[1];
        SpotUi(1, button.Rect(), () =>
        {
            Quiet();
            ScaleDown();
            Clear();
            Common.PlayConfirmSFX();
            gm.SetNaviMode(mode);
            DelayAndShow(1f, nextStep, true);
            naviCover?.GameObject.SetActive(false);
        }, false, true);
        if (cut.GameObject.GetComponent<Image>() is { } hole && button.GetComponent<Image>() is { } picture) hole.Sprite = picture.Sprite;
        cut.Transform.LocalScale *= 0.995f;
        cut.Button.Interactable = true;
        naviCover?.GameObject.SetActive(true);
        StartShowRedArrow(button.Transform, NaviArrowOffset, RedArrowDelay);
        SetUnmaskBtnInteractable(true);
    }

    private IEnumerator LuggageItemStep(GameMgr gm)
    {
        if (gm.luggagePopupCtrl_shop is not LuggagePopupCtrl popup) yield break;
        yield return new WaitUntil(() => popup.GameObject.ActiveInHierarchy && popup._items.Count > 0);
        var item = popup._items[0];
        SpotUi(0, item.Rect(), () =>
        {
            Quiet();
            Common.PlayConfirmSFX();
            item.btn?.OnClick.Invoke();
            Show(29, 0f, null);
        }, true, true);
        if (_unmask.Length > 0) _unmask[0].Button.Interactable = true;
        StartShowRedArrow(item.Transform, 0.5f, RedArrowDelay);
    }

    private IEnumerator LuggageOkStep(GameMgr gm)
    {
        if (gm.luggagePopupCtrl_shop is not LuggagePopupCtrl { okBtn: { } ok } popup) yield break;
        yield return new WaitUntil(() => popup.GameObject.ActiveInHierarchy);
        SpotUi(0, ok.Rect(), () =>
        {
            Quiet();
            Common.PlayConfirmSFX();
            ok.OnClick.Invoke();
            DelayAndShow(1f, 32, true);
        }, true, true);
        if (_unmask.Length > 0) _unmask[0].Button.Interactable = true;
        StartShowRedArrow(ok.Transform, 0.5f, RedArrowDelay);
    }

    private IEnumerator CustomerStep(GameMgr gm)
    {
        ScaleDown();
        if (gm.shopCtrl is not ShopCtrl shop) yield break;
        // The street fills up as the shop opens: wait for the two customers this step serves.
        yield return new WaitUntil(() => shop._customer.Count(c => !c.isDone && c.GameObject.ActiveInHierarchy) >= 2);
        var customers = shop._customer.Where(c => !c.isDone && c.GameObject.ActiveInHierarchy).Take(2).ToArray();
        for (var i = 0; i < customers.Length; i++)
        {
            var c = customers[i];
            if (c.sr != null) c.sr.SortingOrder = CustomerCtrl.TutorialOrder;
            if (c.iconSr != null) c.iconSr.SortingOrder = CustomerCtrl.TutorialOrder + 1;
            c.StartShowRedArrow();
            void Touch()
            {
                Quiet();
                Clear();
                Common.PlayConfirmSFX();
                c.Touch();
                StopCustomerArrows(gm);
            }
            SpotWorld(i, c.sr != null ? c.sr.Transform : c.Transform, Touch, true, true, false);
            if (c.iconSr != null) SpotWorld(2 + i, c.iconSr.Transform, Touch, true, false, false);
        }
        SetUnmaskBtnInteractable(true);
    }

    private static void StopCustomerArrows(GameMgr gm)
    {
        if (gm.shopCtrl is not ShopCtrl shop) return;
        foreach (var c in shop._customer)
        {
            c.StopShowRedArrow();
            if (c.sr != null) c.sr.SortingOrder = CustomerCtrl.StreetOrder;
            if (c.iconSr != null) c.iconSr.SortingOrder = CustomerCtrl.StreetOrder + 1;
        }
    }

    private IEnumerator CoinStep(GameMgr gm)
    {
        StopCustomerArrows(gm);
        DropItemCtrl? drop = null;
        yield return new WaitUntil(() => (drop = FindDrop(gm, DropItemType.Coin, true)) != null);
        var group = gm.dropItemParent_shop_sg;
        var before = group?.SortingOrder ?? ShopCtrl.DropSortingOrder;
        if (group != null) group.SortingOrder = HighlightOrder;
        var target = drop!.coin.Transform;
        SpotWorld(0, target, () =>
        {
            if (group != null) group.SortingOrder = before;
            Quiet();
            Clear();
            drop.Fly(DropItemCtrl.CollectSpeed);
            DelayAndShow(1f, 35, true);
        }, true, true, false);
        SetUnmaskBtnInteractable(true);
        StartShowRedArrow(target, 0.5f, RedArrowDelay);
    }

    // The shop's sign offers the city choice: it is lifted above the shop (under the second sign anchor) and lit.
    private void SignStep(GameMgr gm)
    {
        ScaleDown();
        if (gm.shopCtrl is not ShopCtrl { signSr: { } sign } shop || shop._signParent.Length == 0) return;
        var home = sign.Transform.Parent;
        var order = sign.SortingOrder;
        if (shop._signParent.Length > 1)
        {
            sign.Transform.SetParent(shop._signParent[1], false);
            sign.SortingOrder = HighlightOrder;
        }
        SpotWorld(0, sign.Transform, () =>
        {
            Quiet();
            Clear();
            gm.cityPopupCtrl?.Show();
            DelayAndShow(1f, 30205, true);
            sign.Transform.SetParent(home, false);
            sign.SortingOrder = order;
        }, true, true, false);
        SetUnmaskBtnInteractable(true);
        StartShowRedArrow(sign.Transform, 0.5f, RedArrowDelay);
    }

    private void ShowNewTruck(GameMgr gm)
    {
        if (gm._truckCtrl.Length < 2 || gm._truckCtrl[1] is not TruckCtrl truck) return;
        SpotWorld(0, truck.sr != null ? truck.sr.Transform : truck.Transform, null, true, true, true);
        for (var i = 0; i < 4 && i < truck._loadedFlower.Length; i++) SpotWorld(1 + i, truck._loadedFlower[i].Transform, null, true, true, true);
    }

    /// <summary>
    /// The end of the main tutorial, after its last step: the panel hides, both tutorial flags clear, the touch blocker
    /// goes and the new player's data is saved for the first time. Bots and staged scenes that leave the tutorial out
    /// end it here too.
    /// </summary>
    public void EndMainTutorial()
    {
        if (GameObject.ActiveSelf) Hide();
        if (BackendMgr.hasInstance) BackendMgr.instance.isTutorial = false;
        if (Gm is { } gm)
        {
            gm.isTutorial = false;
            gm.tutorialTouchBlocker?.SetActive(false);
        }
        if (BackendMgr.hasInstance) BackendMgr.instance.SaveFirstData();
    }

    private void Close()
    {
        Hide();
        if (DataMgr.hasInstance) DataMgr.instance.SaveCompleteTutorialStep();
    }

    // ---- step pieces ----

    private void SpotWorld(int i, Transform? target, Action? cb, bool isNeedUpdate, bool isTrackingLocalScale, bool isNeedMask)
    {
        if (i < _unmask.Length) _unmask[i].Set(target, cb, isNeedUpdate, isTrackingLocalScale, isNeedMask, 0f);
    }

    private void SpotUi(int i, RectTransform? target, Action? cb, bool isFitOnLateUpdate, bool isNeedMask)
    {
        if (i < _unmask.Length) _unmask[i].Set(target, cb, isFitOnLateUpdate, isNeedMask, 1f);
    }

    private void Raise(SpriteRenderer sr, int order)
    {
        _raised.Add((sr, sr.SortingOrder));
        sr.SortingOrder = order;
    }

    private void RestoreOrders()
    {
        foreach (var (sr, order) in _raised) sr.SortingOrder = order;
        _raised.Clear();
    }

    private void Quiet() => SetUnmaskBtnInteractable(false);

    private void Clear() => FadeDarkPanel(0f, 0f, false);

    public void SetUnmaskBtnInteractable(bool b)
    {
        foreach (var cut in _unmask) cut.Button.Interactable = b;
    }

    // ---- text ----

    private void Say(string key, Action next)
    {
        nextBtnCb = next;
        StartTextAni(Common.GetLocalText(key), true);
    }

    private void SayWithoutNext(string key) => StartTextAni(Common.GetLocalText(key), false);

    public void StartTextAni(string str, bool isNextBtnInteractable)
    {
        if (frameRt != null && frameRt.LocalScale != Vector3.One) ScaleUp();
        StopRoutine(_textAni);
        _textAni = StartRoutine(TextAni(str, isNextBtnInteractable));
    }

    private IEnumerator TextAni(string str, bool isNextBtnInteractable)
    {
        isTextAniIng = true;
        textStr = str;
        this.isNextBtnInteractable = isNextBtnInteractable;
        if (nextBtn != null) nextBtn.Interactable = true;
        yield return new WaitForSeconds(TypeStartDelay);
        for (var n = 1; n <= str.Length; n++)
        {
            if (text != null) text.Value = str[..n];
            yield return new WaitForSeconds(TypeInterval);
        }
        EndTextAni();
    }

    private void EndTextAni()
    {
        isTextAniIng = false;
        if (nextBtn != null) nextBtn.Interactable = isNextBtnInteractable;
        if (isNextBtnInteractable) StartBlinkArrow();
        if (text != null) text.Value = textStr;
        SetUnmaskBtnInteractable(true);
    }

    private void OnNextBtn()
    {
        Common.PlayConfirmSFX();
        if (isTextAniIng)
        {
            StopRoutine(_textAni);
            _textAni = null;
            EndTextAni();
            return;
        }
        nextBtnCb?.Invoke();
    }

    // ---- arrows ----

    private void StartBlinkArrow()
    {
        StopBlinkArrow();
        _blinkArrow = StartRoutine(BlinkArrow());
    }

    private IEnumerator BlinkArrow()
    {
        while (true)
        {
            arrow?.SetActive(true);
            yield return new WaitForSeconds(BlinkTime);
            arrow?.SetActive(false);
            yield return new WaitForSeconds(BlinkTime);
        }
    }

    private void StopBlinkArrow()
    {
        StopRoutine(_blinkArrow);
        _blinkArrow = null;
        arrow?.SetActive(false);
    }

    public void StartShowRedArrow(Transform tr, float offsetY, float delay)
    {
        StopShowRedArrow();
        _showRedArrow = StartRoutine(ShowRedArrow(tr, offsetY, delay));
    }

    private IEnumerator ShowRedArrow(Transform tr, float offsetY, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (redArrowTr == null) yield break;
        var p = tr.Position;
        redArrowTr.Position = new Vector3(p.X, p.Y + offsetY, redArrowTr.Position.Z);
        redArrowTr.GameObject.SetActive(true);
        redArrowTr.TweenMoveY(p.Y + offsetY + RedArrowRise, RedArrowRise).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    public void StopShowRedArrow()
    {
        StopRoutine(_showRedArrow);
        _showRedArrow = null;
        if (redArrowTr == null) return;
        redArrowTr.KillTweens();
        redArrowTr.GameObject.SetActive(false);
    }

    // ---- what the panel points at ----

    /// <summary>
    /// Where on the screen the panel asks for a touch now: the middle of the first cut-out that takes one, else the
    /// next button once its text is complete; null while there is nothing to touch. Bots and the test build use it.
    /// </summary>
    public Vector2? PointedScreenPoint()
    {
        if (!GameObject.ActiveInHierarchy || GameObject.GetComponentInParent<Canvas>() is not { } canvas) return null;
        foreach (var cut in _unmask)
        {
            if (!cut.GameObject.ActiveInHierarchy || !cut.Button.Interactable || cut.Button.OnClick.ListenerCount == 0) continue;
            var rect = cut.Rect().WorldRect;
            if (rect.Size.X <= 0 || rect.Size.Y <= 0) continue;
            // A target still coming in from beyond the edge (a customer walking in) cannot be touched yet.
            var point = canvas.WorldToScreen(new Vector3(rect.Center, 0));
            if (point.X < 0 || point.Y < 0 || point.X > World.Screen.Width || point.Y > World.Screen.Height) continue;
            return point;
        }
        if (nextBtn is { Interactable: true } next && !isTextAniIng && frameRt is { LocalScale.X: > 0.99f })
            return canvas.WorldToScreen(new Vector3(next.Rect().WorldRect.Center, 0));
        return null;
    }

    // Replaces the base hook: the panel never waits in the start-popup queue.
    protected override void OnDisable()
    {
        nextBtnCb = null;
        StopAllRoutines();
        _textAni = _blinkArrow = _showRedArrow = null;
        isTextAniIng = false;
        redArrowTr?.KillTweens();
        if (backKeyLocker != null) PopupMgr.instance?.RemoveBackKeyLocker(backKeyLocker);
    }
}
