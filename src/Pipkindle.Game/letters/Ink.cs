using Pipkindle.Engine;

namespace Glyphwander;

/// <summary>One press's worth of ink on the letter.</summary>
public interface IInkStroke
{
    SceneObject Obj { get; }
    LineRenderer? Renderer { get; }
    /// <summary>The pointer's position this frame, in world units.</summary>
    void AddPoint(Vec3 world);
}

/// <summary>Makes the ink strokes: a bright line with round caps that follows the pointer.</summary>
public static class InkPen
{
    public static IInkStroke Begin(EngineHost host, SceneObject parent, Rgba color, float width, int sortingOrder)
    {
        var o = host.CreateObject("Ink", parent);
        var lr = o.Add<LineRenderer>(l =>
        {
            l.NumCapVertices = 8;
            l.StartWidth = l.EndWidth = width;
            l.ColorGradient = ColorGradient.Solid(color);
            l.SortingOrder = sortingOrder;
        });
        return new PlainInk(o, lr);
    }

    sealed class PlainInk : IInkStroke
    {
        public SceneObject Obj { get; }
        public LineRenderer? Renderer { get; }
        Vec3 _last;
        public PlainInk(SceneObject o, LineRenderer lr) { Obj = o; Renderer = lr; }
        public void AddPoint(Vec3 p)
        {
            if (Renderer == null) return;
            if (Renderer.PositionCount >= 2 && (p - _last).Length < 0.05f) return;
            Renderer.PositionCount++;
            Renderer.SetPosition(Renderer.PositionCount - 1, p);
            _last = p;
        }
    }
}

/// <summary>Fades ink that did not count and removes it.</summary>
public sealed class InkFade : Behaviour
{
    public float duration = 0.5f;
    float _t;
    LineRenderer? _lr;
    List<ColorKey>? _keys;

    public override void Start()
    {
        _lr = Obj.GetComponent<LineRenderer>();
        _keys = _lr?.ColorGradient.Keys.ToList();
    }

    public override void Update()
    {
        _t += Time.DeltaTime;
        float k = Math.Clamp(1 - _t / duration, 0, 1);
        if (_lr != null && _keys != null)
            _lr.ColorGradient = new ColorGradient(_keys.Select(c => new ColorKey(c.Color.WithAlpha(c.Color.a * k), c.Time)).ToArray());
        if (_t >= duration) Destroy(Obj);
    }
}
