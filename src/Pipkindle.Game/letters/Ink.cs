using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Glyphwander;

/// <summary>One press's worth of ink on the letter.</summary>
public interface IInkStroke
{
    SceneObject Obj { get; }
    LineRenderer? Renderer { get; }
    /// <summary>The pointer's position this frame, in world units.</summary>
    void AddPoint(Vec3 world);
}

/// <summary>
/// Makes the ink strokes with the drawing page's stroke class: the pointer's positions smoothed into
/// Bezier curves, a bright line with round caps, no paint drips.
/// </summary>
public static class InkPen
{
    public static IInkStroke Begin(EngineHost host, SceneObject parent, Rgba color, float width, int sortingOrder)
    {
        var o = host.CreateObject("Ink", parent);
        var lr = o.Add<LineRenderer>(l => l.NumCapVertices = 8);
        var line = o.Add<Line>();
        line.SetSortingOrder(sortingOrder);
        line.createPaintLines = false;
        line.SetColor(ColorGradient.Solid(color));
        line.SetWidth(width, width);
        return new LineInk(o, lr, line);
    }

    sealed class LineInk : IInkStroke
    {
        public SceneObject Obj { get; }
        public LineRenderer? Renderer { get; }
        readonly Line _line;
        public LineInk(SceneObject o, LineRenderer lr, Line line) { Obj = o; Renderer = lr; _line = line; }
        public void AddPoint(Vec3 p) => _line.AddPoint(p);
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
