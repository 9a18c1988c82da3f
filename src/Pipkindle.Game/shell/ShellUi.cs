using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>
/// Builders for the menus' UI: an overlay canvas (1080 units high, width following the window),
/// a full-window background, and big picture buttons (a tinted rounded tile with a glyph or a
/// picture on it and an optional caption below).
/// </summary>
public static class ShellUi
{
    public static readonly Vec2 Centre = new(0.5f, 0.5f);
    public static readonly Vec2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0);
    public static readonly Vec2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static readonly Rgba Ink = Rgba.FromHex("#2C3E50");

    /// <summary>A camera (for the background colour) and an overlay canvas named "Canvas".</summary>
    public static SceneObject Canvas(EngineHost host, string clear = "#FFF4D6", int sortingOrder = 0)
    {
        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Rgba.FromHex(clear); });
        var canvas = host.CreateObject("Canvas");
        canvas.Add<Canvas>(c => { c.Mode = CanvasMode.Overlay; c.SortingOrder = sortingOrder; });
        return canvas;
    }

    /// <summary>An element anchored at a point of its parent, its centre at the given offset.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var o = parent.Host.CreateObject(name, parent);
        o.Add<RectLayout>(r => { r.Anchor = anchor; r.SizeDelta = size; r.AnchoredPosition = position; });
        return o;
    }

    /// <summary>An element that fills its parent.</summary>
    public static SceneObject Stretch(SceneObject parent, string name)
    {
        var o = parent.Host.CreateObject(name, parent);
        o.Add<RectLayout>(r => { r.AnchorMin = new Vec2(0, 0); r.AnchorMax = new Vec2(1, 1); r.SizeDelta = Vec2.Zero; r.AnchoredPosition = Vec2.Zero; });
        return o;
    }

    public static UIImage Image(SceneObject o, Sprite? sprite, Rgba color, bool raycast = true, bool keepAspect = false)
        => o.Add<UIImage>(i => { i.Sprite = sprite; i.Color = color; i.RaycastTarget = raycast; i.PreserveAspect = keepAspect; });

    public static TextLabel Text(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string text, float fontSize, Rgba? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = Element(parent, name, anchor, position, size);
        return o.Add<TextLabel>(t => { t.Text = text; t.FontSize = fontSize; t.Color = color ?? Ink; t.Alignment = align; });
    }

    /// <summary>A picture from the assets, or null (with one warning) while it isn't there.</summary>
    public static Sprite? Pic(SceneObject any, string path) => any.Host.Assets.LoadSprite(path);

    /// <summary>
    /// The scene's backdrop picture covering the window (cropped, never stretched), or a soft
    /// two-colour gradient while the picture is missing.
    /// </summary>
    public static SceneObject Background(SceneObject canvas, string top, string bottom, string? picture = null)
    {
        var art = picture != null ? Pic(canvas, picture) : null;
        if (art == null)
        {
            var bg = Stretch(canvas, "Background");
            Image(bg, ShellArt.Gradient(top, bottom), Rgba.White, raycast: false);
            return bg;
        }
        var cover = Element(canvas, "Background", Centre, Vec2.Zero, new Vec2(1920, 1080));
        Image(cover, art, Rgba.White, raycast: false);
        cover.Add<CoverWindow>(c => c.Aspect = art.Rect.width / art.Rect.height);
        return cover;
    }

    /// <summary>
    /// A big button. With <paramref name="art"/> (a finished button picture from the assets) the button
    /// is that picture (callers make a glyph or picture only for a button without one); otherwise a
    /// rounded tile in a colour with a white glyph, or with a picture inset and the glyph as a corner
    /// badge. The whole button is the tap target.
    /// </summary>
    public static SceneObject PictureButton(SceneObject parent, string name, Vec2 anchor, Vec2 position, float size, string color,
        Sprite? glyph, Action onClick, Sprite? picture = null, string? caption = null, bool round = false, Sprite? art = null, Vec2? artSize = null)
    {
        if (art != null)
        {
            var a = Element(parent, name, anchor, position, artSize ?? new Vec2(size, size));
            Image(a, art, Rgba.White, keepAspect: true);
            a.Add<Button>().OnClick.AddListener(onClick);
            if (caption != null)
                Text(a, "Caption", Bottom, new Vec2(0, -36), new Vec2(size + 120, 60), caption, 40);
            return a;
        }
        var b = Element(parent, name, anchor, position, new Vec2(size, size));
        Image(b, round ? ShellArt.Disc : ShellArt.Tile, Rgba.FromHex(color));
        b.Add<DropShadow>(d => { d.Distance = new Vec2(0, -8); d.ShadowColor = new Rgba(0, 0, 0, 0.25f); });
        b.Add<Button>().OnClick.AddListener(onClick);
        if (picture != null)
        {
            var pic = Element(b, "Picture", Centre, Vec2.Zero, new Vec2(size * 0.86f, size * 0.86f));
            Image(pic, picture, Rgba.White, raycast: false, keepAspect: true);
        }
        if (glyph != null)
        {
            // with a picture the glyph becomes a small badge in the corner
            float gs = picture != null ? size * 0.34f : size * 0.66f;
            var at = picture != null ? new Vec2(size * 0.36f, -size * 0.36f) : Vec2.Zero;
            if (picture != null)
            {
                var badge = Element(b, "Badge", Centre, at, new Vec2(gs * 1.15f, gs * 1.15f));
                Image(badge, ShellArt.Disc, Rgba.FromHex(color), raycast: false);
            }
            var g = Element(b, "Glyph", Centre, at, new Vec2(gs, gs));
            Image(g, glyph, Rgba.White, raycast: false);
        }
        if (caption != null)
            Text(b, "Caption", Bottom, new Vec2(0, -40), new Vec2(size + 120, 60), caption, 40);
        return b;
    }

    /// <summary>
    /// A card of any size with round corners that stay round (a cross of two rectangles and four
    /// discs; a stretched tile picture would smear its corners). The card itself takes taps.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Rgba color, float radius = 48)
    {
        var p = Element(parent, name, anchor, position, size);
        Image(p, null, Rgba.Clear);
        Image(Element(p, "Across", Centre, Vec2.Zero, new Vec2(size.x, size.y - 2 * radius)), null, color, raycast: false);
        Image(Element(p, "Down", Centre, Vec2.Zero, new Vec2(size.x - 2 * radius, size.y)), null, color, raycast: false);
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Image(Element(p, "Corner", Centre, new Vec2(sx * (size.x / 2 - radius), sy * (size.y / 2 - radius)), new Vec2(2 * radius, 2 * radius)), ShellArt.Disc, color, raycast: false);
        return p;
    }

    /// <summary>
    /// The badge that marks a finished level on its tile: a gold star on a white disc, so it reads on
    /// any picture. Named "Star"; hidden until <see cref="Progress"/> says the level is done.
    /// </summary>
    public static SceneObject FinishedStar(SceneObject parent, Vec2 anchor, Vec2 position, float size, bool shown = false)
    {
        var badge = Element(parent, "Star", anchor, position, new Vec2(size, size));
        Image(badge, ShellArt.Disc, Rgba.White, raycast: false);
        badge.Add<DropShadow>(d => { d.Distance = new Vec2(0, -size * 0.05f); d.ShadowColor = new Rgba(0, 0, 0, 0.25f); });
        var art = Pic(parent, "ui/letters/star");
        var glyph = Element(badge, "Glyph", Centre, new Vec2(0, size * 0.02f), new Vec2(size * 0.82f, size * 0.82f));
        Image(glyph, art ?? ShellArt.Star, art != null ? Rgba.White : Rgba.FromHex("#FFB627"), raycast: false, keepAspect: true);
        badge.SetActive(shown);
        return badge;
    }

    /// <summary>A dark see-through layer over the whole window that swallows taps meant for what lies below.</summary>
    public static SceneObject Blocker(SceneObject parent, string name, float alpha = 0.55f, Action? onTap = null)
    {
        var o = Stretch(parent, name);
        Image(o, null, new Rgba(0, 0, 0, alpha));
        var area = o.Add<PointerArea>();
        if (onTap != null) area.OnPointerUp.AddListener(_ => onTap());
        return o;
    }

    /// <summary>The round back button at the top left, named "back" (wide screens lower it).</summary>
    public static SceneObject BackButton(SceneObject canvas, Action onClick)
    {
        var art = Pic(canvas, "ui/common/back");
        return PictureButton(canvas, "back", TopLeft, new Vec2(110, -110), 150, "#3498DB", art == null ? ShellArt.Back : null, onClick, round: true, art: art);
    }

    /// <summary>The music button at the top right: shows sound on or off and switches it.</summary>
    public static Tessellon.MusicToggle MusicButton(SceneObject canvas)
    {
        Tessellon.MusicToggle? toggle = null;
        Sprite? on = Pic(canvas, "ui/menu/musicOn"), off = Pic(canvas, "ui/menu/musicOff");
        bool art = on != null && off != null;
        var b = PictureButton(canvas, "MusicButton", TopRight, new Vec2(-110, -110), 150, "#F39C12", art ? null : ShellArt.MusicOn, () => toggle?.ToggleMusic(), round: true, art: art ? on : null);
        var image = art ? b.GetComponent<UIImage>()! : b.FindChild("Glyph")!.GetComponent<UIImage>()!;
        toggle = b.Add<Tessellon.MusicToggle>(m =>
        {
            m.musicOn = art ? on : ShellArt.MusicOn;
            m.musicOff = art ? off : ShellArt.MusicOff;
            m.musicButton = image;
        });
        return toggle;
    }
}

/// <summary>Keeps a backdrop covering the whole window at its own proportions (a wide window crops its top and bottom).</summary>
public sealed class CoverWindow : Behaviour
{
    public float Aspect = 16f / 9f;

    public override void LateUpdate() => Fit();
    public override void Start() => Fit();

    void Fit()
    {
        var rl = Obj.GetComponent<RectLayout>();
        if (rl == null) return;
        float h = Canvas.ReferenceHeight, w = h * Screen.Aspect;
        var size = w / h > Aspect ? new Vec2(w, w / Aspect) : new Vec2(h * Aspect, h);
        if (rl.SizeDelta != size) rl.SizeDelta = size;
    }
}

/// <summary>
/// Shrinks a group of buttons evenly when the window is narrower than the group needs (a 4:3 or
/// 5:4 screen), so nothing is cut off at the sides; at 16:9 and wider it keeps its size.
/// </summary>
public sealed class FitWidth : Behaviour
{
    /// <summary>The width the group needs, in canvas units, margins included.</summary>
    public float Needed = 1920;

    public override void Start() => Fit();
    public override void LateUpdate() => Fit();

    void Fit()
    {
        float s = Math.Min(1f, Canvas.ReferenceHeight * Screen.Aspect / Needed);
        if (Obj.LocalScale.x != s) Obj.LocalScale = new Vec3(s, s, 1);
    }
}

