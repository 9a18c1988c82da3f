namespace Pipkindle.Engine;

/// <summary>
/// The immediate-mode GUI used from OnGUI: draws textures and text and reads this frame's pointer
/// for invisible buttons and horizontal sliders. Coordinates are window pixels, origin top-left.
/// The pointer is the first touch, or the mouse when no finger is down.
/// </summary>
public sealed class Gui
{
    readonly EngineHost _host;
    internal DrawList? List;
    int _nextId;
    int _activeId;
    bool _activeSeen;
    Vec2 _pointer;
    bool _held, _pressed, _released;

    internal Gui(EngineHost host) { _host = host; }

    /// <summary>Pointer in GUI coordinates this frame.</summary>
    public Vec2 Pointer => _pointer;

    internal void BeginPass(DrawList list)
    {
        List = list;
        _nextId = 1;
        _activeSeen = false;
        var input = _host.Input;
        int h = _host.Screen.Height;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            _pointer = new Vec2(t.position.x, h - t.position.y);
            _pressed = t.phase == TouchPhase.Began;
            _released = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            _held = !_released;
        }
        else
        {
            var m = input.MousePosition;
            _pointer = new Vec2(m.x, h - m.y);
            _held = input.GetMouseButton(0);
            _pressed = input.GetMouseButtonDown(0);
            _released = input.GetMouseButtonUp(0);
        }
    }

    internal void EndPass()
    {
        // a control that vanished lets go of the pointer
        if (!_activeSeen) _activeId = 0;
        List = null;
    }

    DrawList L => List ?? throw new InvalidOperationException("GUI calls belong in OnGUI");

    public void DrawTexture(RectF r, Texture2D? texture, Rgba? tint = null) => L.AddRect(r, texture, tint ?? Rgba.White, "gui");

    public void DrawSprite(RectF r, Sprite? sprite, Rgba? tint = null)
    {
        if (sprite == null) { DrawTexture(r, null, tint); return; }
        var t = sprite.Texture; var s = sprite.Rect;
        float u0 = s.x / t.Width, u1 = s.xMax / t.Width, v0 = s.y / t.Height, v1 = s.yMax / t.Height;
        L.AddQuad(t, new Vec2(r.x, r.y), new Vec2(r.xMax, r.y), new Vec2(r.xMax, r.yMax), new Vec2(r.x, r.yMax),
            new Vec2(u0, v1), new Vec2(u1, v1), new Vec2(u1, v0), new Vec2(u0, v0), tint ?? Rgba.White, "gui", -1);
    }

    public void Label(RectF r, string text, float size, Rgba color, TextAlign align = TextAlign.MiddleCenter, bool bold = true)
    {
        var m = _host.Renderer.MeasureText(text, size, bold);
        int col = (int)align % 3, row = (int)align / 3;
        float x = col switch { 0 => r.x, 1 => r.x + (r.width - m.x) / 2, _ => r.xMax - m.x };
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - size) / 2, _ => r.yMax - size };
        L.AddText(text, new Vec2(x, y), size, color, bold, "gui", -1);
    }

    /// <summary>An invisible button: true in the frame the pointer is released over it after pressing it.</summary>
    public bool Button(RectF r)
    {
        int id = _nextId++;
        bool inside = r.Contains(_pointer);
        if (_pressed && inside) _activeId = id;
        if (_activeId == id)
        {
            _activeSeen = true;
            if (_released) { _activeId = 0; return inside; }
        }
        return false;
    }

    /// <summary>
    /// A horizontal slider: a press on the track takes the thumb there, dragging moves it. The thumb is
    /// drawn with its texture at thumbWidth pixels wide (the track texture, if any, fills the rectangle).
    /// </summary>
    public float HorizontalSlider(RectF r, float value, float left, float right, Texture2D? track = null, Texture2D? thumb = null, float thumbWidth = 0)
    {
        int id = _nextId++;
        if (thumbWidth <= 0) thumbWidth = r.height;
        float lo = MathF.Min(left, right), hi = MathF.Max(left, right);
        value = Mathf.Clamp(value, lo, hi);
        if (_pressed && r.Contains(_pointer)) _activeId = id;
        if (_activeId == id)
        {
            _activeSeen = true;
            float usable = MathF.Max(1, r.width - thumbWidth);
            float t = Mathf.Clamp01((_pointer.x - r.x - thumbWidth / 2) / usable);
            value = left + (right - left) * t;
            if (_released || !_held) _activeId = 0;
        }
        if (track != null) DrawTexture(r, track);
        float frac = right == left ? 0 : (value - left) / (right - left);
        var thumbRect = new RectF(r.x + frac * (r.width - thumbWidth), r.y, thumbWidth, r.height);
        if (thumb != null) DrawTexture(thumbRect, thumb);
        return value;
    }
}
