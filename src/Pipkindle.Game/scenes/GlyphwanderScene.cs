using Glyphwander;
using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// The letter tracing scene: a camera of 5.4 units half height (1 unit = 100 pixels of a 1080-high
/// window, the scale the drawing strokes are made for), the writing board picture, the tracing
/// controller, and an overlay
/// with the back button; the controller adds the letter strip.
/// </summary>
public static class GlyphwanderScene
{
    public const string Name = "Glyphwander/Scenes/Main";

    public static void Build(EngineHost host)
    {
        // the writing board fills the 1080-high reference; wider windows see its margin colour on the sides
        var board = host.Assets.Exists("ui/letters/background", ".png") ? host.Assets.LoadSprite("ui/letters/background") : null;
        var margin = board != null ? board.Texture.GetPixel(0, 0) : LetterTracing.Board;
        // on windows narrower than 16:9 the whole board stays in view, the buttons and strip in the margin
        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 5.4f; c.BackgroundColor = margin; })
            .Obj.Add<KeepPageWidth>(k => { k.Width = 19.2f; k.MinSize = 5.4f; k.BottomBand = LetterStrip.Height / Canvas.ReferenceHeight; });
        if (board != null) host.CreateObject("Board").Add<SpriteRenderer>(r => { r.Sprite = board; r.SortingOrder = -10; });

        var canvas = host.CreateObject("Canvas").Add<Canvas>(c => c.Mode = CanvasMode.Overlay);
        var tracing = host.CreateObject("LetterTracing").Add<LetterTracing>(t => t.canvas = canvas);

        var back = host.CreateObject("Back", canvas.Obj);
        back.Add<RectLayout>(r => { r.Anchor = new Vec2(0, 1); r.Pivot = new Vec2(0, 1); r.SizeDelta = new Vec2(120, 120); r.AnchoredPosition = new Vec2(24, -24); });
        var picture = host.Assets.Exists("ui/common/back", ".png") ? host.Assets.LoadSprite("ui/common/back") : null;
        back.Add<UIImage>(i => { i.Sprite = picture ?? LetterShapes.RoundedSquare; i.Color = picture != null ? Rgba.White : Rgba.FromHex("#FF8A00"); i.PreserveAspect = true; });
        back.Add<DropShadow>();
        back.Add<Button>().OnClick.AddListener(tracing.GoBack);
        if (picture == null)
        {
            var arrow = host.CreateObject("Arrow", back);
            arrow.Add<RectLayout>(r => { r.Anchor = new Vec2(0.5f, 0.5f); r.SizeDelta = new Vec2(76, 76); r.AnchoredPosition = Vec2.Zero; });
            arrow.Add<UIImage>(i => { i.Sprite = LetterShapes.Arrow; i.Color = Rgba.White; i.RaycastTarget = false; });
            arrow.LocalEulerAngles = new Vec3(0, 0, 180);
        }
    }
}
