/*
 * Turns input into flowers parented to this object, kept on a stack so that the back key removes
 * them in reverse order. Start prepares the sound and Update does the rest; without audio the
 * flowers are still planted, only silently.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Demo;

/// <summary>A touch plants a flower where it began; the back key takes the newest one away.</summary>
internal sealed class DemoPlanter : Component
{
    private readonly Stack<GameObject> _planted = new();
    private IEffectPlayer? _effects;
    private int _plantSound;

    public Sprite? Flower { get; set; }

    protected override void Start()
    {
        // Leaving early keeps _effects null, which the null-conditional Play in Update relies on.
        if (World.Services.Find<Platform>()?.Audio is not { } audio || !audio.HasClip(DemoSounds.Plant)) return;
        _effects = audio.Effects;
        _effects.Init(3);
        _plantSound = _effects.Load(DemoSounds.Plant);
    }

    protected override void Update()
    {
        var input = World.Input;
        // Only a lone finger counts, in the frame it lands, so holding or dragging plants nothing
        // more.
        if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Began && Camera.Main(World) is { } cam)
        {
            var at = cam.ScreenToWorldPoint(input.GetTouch(0).Position);
            var go = World.Create("Planted", Transform);
            // The flower keeps only x and y of the converted point and is put on the z = 0 plane.
            go.Transform.Position = new Vector3(at.X, at.Y, 0);
            go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            go.AddComponent(new SpriteRenderer { Sprite = Flower, SortingOrder = 20 });
            _planted.Push(go);
            _effects?.Play(_plantSound, 0.5f, loop: false);
            var p = input.GetTouch(0).Position;
            World.Services.Find<Platform>()?.Log.Log($"Planted a flower at screen ({p.X:0}, {p.Y:0}).");
        }
        if (input.BackKeyDown && _planted.Count > 0) World.Destroy(_planted.Pop());
    }
}
