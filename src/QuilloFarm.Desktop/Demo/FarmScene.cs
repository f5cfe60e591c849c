using QuilloFarm.Desktop.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// Stages a farm in play for the smoke test's picture: once the game is set up, the start popups are closed, the
/// player jumps to level 6 (the level-up popup walks through the levels gained), the open fields show the field
/// states from digging to harvest, and rewards keep popping out of two fields so some are always in the air.
/// A named shot stages one moment instead: Quillo walking in sunglasses past an animal that asks to be petted while
/// the fountain shows its gauge ("walk"), Quillo digging in the other sunglasses ("act"), or the flower choice with a
/// golden seed in hand, golden and locked rows ("flowers").
/// </summary>
internal sealed class FarmScene(DesktopLog log, int? smokeFrames, string? shot = null)
{
    // The farm starts at level 5 with its popups passed; level 6 comes a second and a half before the picture, and
    // the popup is closed just before it, so the picture catches it shrinking in front of the farm.
    private const int StartExp = 160;
    private const int SceneExp = 220;
    private const int LevelUpFramesBeforeEnd = 90;
    private const int CloseFramesBeforeEnd = 6;
    private const int DropEveryFrames = 20;

    private int _frame;
    private bool _isStaged;
    private bool _isLevelUp;
    private bool _isClosed;
    private readonly SceneStart _start = new();

    /// <summary>Called once per drawn frame.</summary>
    public void Step()
    {
        if (!_start.IsBehind(out var gm, out var user)) return;
        if (!_isStaged)
        {
            user.Exp = StartExp;
            Stage(gm);
            _isStaged = true;
            log.Log("Farm scene staged: fields from digging to harvest, level-up popup, rewards in the air");
        }
        var popup = gm.levelUpPopupCtrl as LevelUpPopupCtrl;
        if (!_isLevelUp && popup is { isHide: false } && popup.GameObject.ActiveSelf)
        {
            // The start's own level-ups are not part of the picture.
            popup.lastLv = (gm.currentLevelInfo?.Level ?? 1) - 1;
            popup.Hide();
        }
        ++_frame;
        // Counted in world frames, which is what the smoke run counts (a frame is not always drawn).
        var framesLeft = smokeFrames is { } n ? n - gm.World.Clock.FrameCount : 240 - _frame;
        if (shot != null)
        {
            StepShot(gm, user, (int)framesLeft);
            return;
        }
        if (_frame % DropEveryFrames == 0) Drop(gm, _frame / DropEveryFrames);
        if (!_isLevelUp && framesLeft <= LevelUpFramesBeforeEnd && popup is not { GameObject.ActiveSelf: true })
        {
            _isLevelUp = true;
            user.Exp = SceneExp;
        }
        if (_isLevelUp && !_isClosed && framesLeft <= CloseFramesBeforeEnd && popup is { GameObject.ActiveSelf: true })
        {
            _isClosed = true;
            popup.closeBtn?.OnClick.Invoke();
        }
    }

    private bool _isShotSet;
    private bool _isShotDone;
    private int _lastShotStep = int.MaxValue;

    private void StepShot(GameMgr gm, UserData user, int framesLeft)
    {
        if (!_isShotSet)
        {
            _isShotSet = true;
            var data = DataMgr.instance;
            gm.avatarPopupCtrl?.SetSkin(shot == "act" ? 1 : 0);
            gm.avatarPopupCtrl?.SetSunglasses(shot == "act" ? 2 : 1);
            if (shot == "flowers")
            {
                // Level 9: the golden rose is open to a golden seed, the later flowers are still locked.
                user.Exp = data._levelInfo[Math.Min(8, data._levelInfo.Count - 1)].AccumulatedExp;
                user.GoldenSeed = 1;
            }
            if (shot == "walk" && gm._petList.Count > 0 && data._petInfo.Count > 0)
            {
                var pet = gm._petList.Find(p => p.GameObject.ActiveSelf) ?? gm._petList[0];
                if (!pet.GameObject.ActiveSelf)
                {
                    pet.Set(data._petInfo[gm._petList.IndexOf(pet)]);
                    pet.Walk(gm._wayPoint.Find(w => w.isBlock), false);
                    pet.StartFindWay(0);
                }
            }
            user.Water = Math.Max(1, (gm.fountainCtrl?.info?.WaterAmount ?? 2) / 2);
            gm.fountainCtrl?.Set(gm.fountainCtrl.info!);
            log.Log($"Farm shot '{shot}' staged");
            return;
        }
        if (_isShotDone) return;
        // Each moment is set a little before the last frame so the picture catches it under way.
        void At(int before, Action act)
        {
            if (framesLeft <= before && _lastShotStep > before)
            {
                _lastShotStep = before;
                act();
            }
        }
        switch (shot)
        {
            case "walk":
                At(150, () => ShowHeart(gm));
                At(60, () => gm.fountainCtrl?.StartShowGauge());
                At(40, () => gm.quilloCtrl?.StartFindWay(0));
                break;
            case "act":
                At(20, () =>
                {
                    var field = gm._fieldCtrl[0];
                    field.SetStatus(FieldStatus.Diggable);
                    gm.quilloCtrl?.FieldAction(field, "dig");
                });
                break;
            case "flowers":
                At(60, () =>
                {
                    var field = gm._fieldCtrl[1];
                    field.SetStatus(FieldStatus.Seedable);
                    field.Touch();
                });
                break;
        }
        if (framesLeft <= 1) _isShotDone = true;
    }

    // The animal's heart comes by its own timer; the picture should not wait for it.
    private static void ShowHeart(GameMgr gm)
    {
        if (gm._petList.Find(p => p.GameObject.ActiveSelf) is not { iconTr: { } heart } pet) return;
        pet.StopHeartTimer();
        pet.heartPeriod = 0;
        heart.GameObject.SetActive(true);
        heart.LocalScale = System.Numerics.Vector3.One;
    }

    private static void Stage(GameMgr gm)
    {
        var data = DataMgr.instance;
        var now = Common.NowTime;
        // (field, status, flower, seconds since sowing): each grows from its own stored date.
        (int Idx, FieldStatus Status, int Flower, double Seeded)[] plan =
        [
            (1, FieldStatus.Seedable, 0, 0),
            (2, FieldStatus.Growing_seed, 1, 6),
            (3, FieldStatus.Growing_leaf, 3, 50),
            (4, FieldStatus.Growing_flower, 2, 50),
            (5, FieldStatus.Harvestable, 4, 100000),
        ];
        foreach (var (idx, status, flower, seeded) in plan)
        {
            if (idx >= gm._fieldCtrl.Length) continue;
            var info = gm._fieldCtrl[idx].info ?? new FieldInfo(idx, status, 0, null, null);
            info.status = status;
            info.flowerNum = flower;
            info.seedDate = flower != 0 ? now.AddSeconds(-seeded) : null;
            info.waterDate = null;
            info.SetFlowerInfo(data);
            gm._fieldCtrl[idx].Set(info);
        }
        gm.CheckUnlockableField();
    }

    private static void Drop(GameMgr gm, int n)
    {
        if (gm._fieldCtrl.Length < 6) return;
        var field = gm._fieldCtrl[n % 2 == 0 ? 5 : 2];
        var type = (n % 3) switch { 0 => DropItemType.Coin, 1 => DropItemType.Exp, _ => DropItemType.GoldenSeed };
        var amount = type == DropItemType.Coin ? 10 : 1;
        gm.DropItem(type, 100, amount, field.Transform.Position, gm.dropItemParent, FieldCtrl.FarmDropOrder, true);
    }
}
