using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The title picture animated at every start, behind the splash: the sky scrolls, the blue veil fades, Quillo and six
/// animals walk in and pose, the truck drives in shaking, and the prompt fades in. A touch after that starts the game;
/// a touch before it does nothing, since the touch area only gets its listener with the prompt.
/// </summary>
public sealed class IntroCtrl : Component
{
    public SplashCtrl? splashCtrl;
    public Button? touchBtn;
    public Graphic? company;
    public Graphic? blue;
    public Transform? skyTr;
    public Animator? titleAnim;
    public Animator? fountainAnim;
    public Transform? trucktTr;
    public Animator? quilloAnim;
    public Transform? quilloTr;

    /// <summary>The six animals, animal 1 first.</summary>
    public Animator?[] _petAnim = new Animator?[6];
    public Transform?[] _petTr = new Transform?[6];

    // Where each figure starts and stops; the ones coming from the left are mirrored so that they face their way.
    private static readonly (float Start, bool Mirrored, float End) Quillo = (-7.5f, true, 0f);
    private static readonly (float Start, bool Mirrored, float End)[] Pets =
    [
        (-7.5f, true, -2f), (-7.5f, true, -2f), (8.7f, false, 3.02f), (7.5f, false, 2f), (-8.7f, true, -3.02f), (7.5f, false, 2f),
    ];

    public const float SkyStartY = -3.4f, SkyEndY = 3.08f, TruckStartX = -7.5f;

    /// <summary>The prompt has started: the touch area now starts the game.</summary>
    public bool isPrompt;

    public void Show() => splashCtrl?.Show();

    public void StartAni()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(Animate());
    }

    protected override void OnEnable() => Init();

    protected override void OnDisable()
    {
        StopAllRoutines();
        touchBtn?.GameObject.SetActive(false);
    }

    private void Init()
    {
        isPrompt = false;
        if (company != null) company.Color = new Color(1f, 1f, 1f, 0f);
        if (titleAnim != null) titleAnim.Speed = 0f;
        if (touchBtn != null)
        {
            touchBtn.GameObject.SetActive(true);
            touchBtn.OnClick.RemoveAllListeners();
        }
        if (blue != null) blue.Color = Color.White;
        if (skyTr != null) skyTr.LocalPosition = new Vector3(0, SkyStartY, 0);
        fountainAnim?.SetInteger("status", 3);
        fountainAnim?.SetFloat("amount", 1f);
        if (trucktTr != null)
        {
            trucktTr.KillTweens();
            SetX(trucktTr, TruckStartX);
        }
        Place(quilloTr, quilloAnim, Quillo);
        for (var i = 0; i < Pets.Length; i++) Place(_petTr.ElementAtOrDefault(i), _petAnim.ElementAtOrDefault(i), Pets[i]);
    }

    private static void Place(Transform? tr, Animator? anim, (float Start, bool Mirrored, float End) figure)
    {
        anim?.SetInteger("status", -1);
        if (tr == null) return;
        tr.KillTweens();
        SetX(tr, figure.Start);
        tr.LocalScale = figure.Mirrored ? new Vector3(-1, 1, 1) : Vector3.One;
    }

    private static void SetX(Transform tr, float x)
    {
        var p = tr.LocalPosition;
        tr.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    private IEnumerator Animate()
    {
        if (titleAnim != null) titleAnim.Speed = 1f;
        yield return new WaitForSeconds(0.5f);

        skyTr?.TweenLocalMoveY(SkyEndY, 3f).SetEase(Ease.InOutSine);
        if (blue != null) blue.TweenFade(0f, 2.5f);
        WalkIn(quilloTr, quilloAnim, Quillo.End, "q_ani_walk_left", "q3_ani_stand_like");
        for (var i = 0; i < Pets.Length; i++) WalkIn(_petTr.ElementAtOrDefault(i), _petAnim.ElementAtOrDefault(i), Pets[i].End, "walk_left", "stand_like");
        yield return new WaitForSeconds(2.2f);

        if (trucktTr != null)
        {
            var truck = trucktTr;
            var y = truck.LocalPosition.Y;
            truck.TweenLocalMoveY(y + 0.05f, 0.05f).SetLoops(-1, LoopType.Yoyo);
            truck.TweenLocalMoveX(0f, 0.8f).SetEase(Ease.OutSine).OnComplete(() => truck.KillTweens());
        }
        yield return new WaitForSeconds(1.1f);

        company?.TweenFade(1f, 0.5f);
        isPrompt = true;
        touchBtn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            GameMgr.instance.StartGame();
            GameObject.SetActive(false);
        });
    }

    private static void WalkIn(Transform? tr, Animator? anim, float endX, string walk, string pose)
    {
        anim?.Play(walk, fromStart: true);
        if (tr == null) return;
        tr.TweenLocalMoveX(endX, 3f).SetEase(Ease.Linear).OnComplete(() =>
        {
            tr.LocalScale = Vector3.One;
            anim?.Play(pose, fromStart: true);
        });
    }
}
