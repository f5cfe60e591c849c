using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// This frame's touches and keys, made from what the host reported. A pointer that went up this frame is still listed
/// (phase <see cref="TouchPhase.Ended"/>) and still counted; it is gone the frame after.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<int, Touch> _down = new();
    private readonly List<Touch> _touches = new();
    private readonly List<PointerSample> _samples = new();

    // Reused each frame, so that reading the input allocates nothing.
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _lifted = new();
    private static readonly Predicate<PointerSample> IsUp = s => !s.IsDown;
    private bool _backKeyQueued;
    private string _textQueued = "";

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Text typed during the last frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Reports the pointers as they are now; read at the start of the next frame.</summary>
    public void SetPointers(IEnumerable<PointerSample> samples)
    {
        _samples.Clear();
        _samples.AddRange(samples);
    }

    public void SetPointer(PointerSample sample) => SetPointers([sample]);

    public void ReleaseAll() => _samples.Clear();

    public void PressBackKey() => _backKeyQueued = true;

    public void Type(string text) => _textQueued += text;

    internal void Advance()
    {
        _touches.Clear();
        var seen = _seen;
        seen.Clear();
        foreach (var s in _samples)
        {
            if (!s.IsDown) continue;
            seen.Add(s.Id);
            Touch t;
            if (_down.TryGetValue(s.Id, out var before))
            {
                var delta = s.Position - before.Position;
                t = new Touch(s.Id, s.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            else t = new Touch(s.Id, s.Position, Vector2.Zero, TouchPhase.Began);
            _down[s.Id] = t;
            _touches.Add(t);
        }
        _lifted.Clear();
        foreach (var id in _down.Keys)
            if (!seen.Contains(id)) _lifted.Add(id);
        foreach (var id in _lifted)
        {
            var last = _down[id];
            // A release reported with a position lifts there; otherwise where the finger last was.
            var pos = last.Position;
            foreach (var s in _samples)
                if (s.Id == id && !s.IsDown) pos = s.Position;
            _touches.Add(new Touch(id, pos, pos - last.Position, TouchPhase.Ended));
            _down.Remove(id);
        }
        _samples.RemoveAll(IsUp);
        BackKeyDown = _backKeyQueued;
        _backKeyQueued = false;
        TypedText = _textQueued;
        _textQueued = "";
    }
}
