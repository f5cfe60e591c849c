using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// A flying object crossing a backdrop a fixed step per frame: waits a moment at its start, flies until it passes
/// <see cref="limitX"/>, then starts over. With <see cref="isNeedRandomSpeed"/> its speeds are drawn from ranges and its
/// height wanders.
/// </summary>
public sealed class BirdCtrl : Component
{
    public Transform? tr;
    public Transform? srTr;
    public Animator? anim;
    public float xMin, xMax, yMin, yMax;

    /// <summary>World units per frame.</summary>
    public float speedX, speedY;
    public bool isNeedRandomSpeed;
    public float limitX = -7.5f;
    public string aniName = "LA_bird";
    public Vector3 oriPos;
    public bool isInit;

    protected override void OnEnable()
    {
        tr ??= Transform;
        if (!isInit)
        {
            isInit = true;
            oriPos = tr.LocalPosition;
        }
        Reset();
        if (isNeedRandomSpeed) StartRoutine(RandomSpeedY());
    }

    private void Reset()
    {
        var t = tr ?? Transform;
        t.LocalPosition = oriPos;
        if (srTr != null) srTr.LocalPosition = Vector3.Zero;
        speedX = 0;
        if (!isNeedRandomSpeed) speedY = 0;
        if (!GameObject.ActiveInHierarchy) return;
        _launchDelay = World.Platform.Random.NextFloat(1f, 5f);
        _relaunch = true;
        if (_flights is not { IsDone: false }) _flights = StartRoutine(Flights());
    }

    // A bird crosses all through play: one routine per bird waits out every start, not a new one per crossing. Each
    // start's pause is drawn, and its wait begins, in the frame the bird is put back.
    private Routine? _flights;
    private bool _relaunch;
    private float _launchDelay;

    private IEnumerator Flights()
    {
        var random = World.Platform.Random;
        var wait = new WaitForSeconds(0);
        while (true)
        {
            while (!_relaunch) yield return null;
            _relaunch = false;
            wait.Seconds = _launchDelay;
            yield return wait;
            if (isNeedRandomSpeed) speedX = random.NextFloat(xMin, xMax);
            else
            {
                speedX = xMax;
                speedY = yMax;
            }
            anim?.Play(aniName, true);
        }
    }

    private IEnumerator RandomSpeedY()
    {
        var random = World.Platform.Random;
        // One wait, read as it is yielded, serves every pause.
        var wait = new WaitForSeconds(0);
        while (true)
        {
            speedY = random.NextFloat(yMin, yMax);
            wait.Seconds = random.NextFloat(1f, 3f);
            yield return wait;
        }
    }

    protected override void Update()
    {
        var t = tr ?? Transform;
        var p = t.LocalPosition;
        p.X += speedX;
        t.LocalPosition = p;
        if (srTr != null)
        {
            var s = srTr.LocalPosition;
            s.Y += speedY;
            srTr.LocalPosition = s;
        }
        if ((limitX < 0 && p.X < limitX) || (limitX > 0 && p.X > limitX)) Reset();
    }
}
