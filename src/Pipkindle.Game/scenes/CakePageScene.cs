using Pipkindle.Engine;
using Pipkindle.Game.Cake;

namespace Pipkindle.Game;

/// <summary>
/// The cake scene. World units match a 1920 by 1080 window (camera of size 540 at the origin);
/// wider windows show more on both sides. The cake stands on its dish left of the middle, centred
/// on (-360, 0); the choices and, later, the decorations' tray sit in a panel on the right.
/// </summary>
public static class CakePageScene
{
    public const string Name = "CakePage";

    /// <summary>Where the cake's middle is: the board copies and level 2's cream X are centred here.</summary>
    public static readonly Vec2 CakeCentre = new(-360, 0);
    /// <summary>World size of a cake choice relative to the cake on the dish.</summary>
    public const float ChoiceScale = 0.46f;
    const float TrayX = 640;
    static readonly float[] RowY = { 280, -10, -300 };
    const int ChoiceOrder = 150;

    public static void Build(EngineHost host)
    {
        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Rgba.FromHex("#FFE9F0"); }).Obj.Add<KeepPageWidth>();
        var a = host.Assets;

        // the party room; without its picture a striped kitchen wall drawn here
        var room = host.CreateObject("background");
        room.Add<SpriteRenderer>(s => { s.Sprite = a.LoadSprite("ui/cake/background") ?? CakeArt.Kitchen(); s.SortingOrder = -100; });
        room.Add<CoverWindow>();

        // the tray panel: the choices wait in it, later the decorations
        host.CreateObject("selectBg").At(TrayX, 0).Add<SpriteRenderer>(s =>
        {
            s.Sprite = CakeArt.Panel(460, 1020, 60, new Rgba32(255, 255, 255, 210), new Rgba32(255, 170, 200, 240));
            s.SortingOrder = -50;
        });
        host.CreateObject("model").At(TrayX, 250);

        // the cake area, drawn smaller on very wide windows
        var cakeBack = host.CreateObject("cakeBack").At(CakeCentre.x, CakeCentre.y);
        host.CreateObject("glow", cakeBack).At(0, 40).Scaled(8.5f).Add<SpriteRenderer>(s => { s.Sprite = CakeArt.Glow(); s.SortingOrder = -40; });
        var dish = host.CreateObject("CakeDish", cakeBack).At(0, -300);
        host.CreateObject("dishImage", dish).At(0, 8).Scaled(100).Add<SpriteRenderer>(s => { s.Sprite = a.LoadSprite("ui/cake/dish"); s.SortingOrder = -5; });
        var cake = host.CreateObject("cake", cakeBack);
        var cakeImage = host.CreateObject("cakeImage", cake).At(0, -300);
        cakeImage.Add<RectLayout>(r => { r.SizeDelta = new Vec2(560, 600); r.Pivot = new Vec2(0.5f, 0); });
        cakeImage.Add<UIImage>(i => { i.SortingOrder = 0; i.Color = new Rgba(1, 1, 1, 1); });
        cakeImage.Add<CakeReveal>(r => r.FromScale = ChoiceScale);
        cakeImage.SetActive(false);

        var cream = host.CreateObject("cream", cakeBack);
        var ring = RingSpots(13);
        for (int i = 0; i < ring.Length; i++)
        {
            var spot = host.CreateObject("cream" + (i + 1), cream).At(ring[i].pos.x, ring[i].pos.y).Scaled(90);
            int order = ring[i].order;
            spot.Add<SpriteRenderer>(s => { s.SortingOrder = order; s.Enabled = false; });
        }

        var canvas = host.CreateObject("Canvas").At(CakeCentre.x + 15, CakeCentre.y - 50);

        // the placement effect: the game page's sparkle, here as a ring of little stars
        var effect = host.CreateObject("particalEffect");
        var star = Pictures.Star(Rgba.FromHex("#FFD23F"));
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.PI / 4, r = i % 2 == 0 ? 75 : 50;
            host.CreateObject("star" + i, effect).At(MathF.Cos(ang) * r, MathF.Sin(ang) * r).Scaled(i % 2 == 0 ? 24 : 16)
                .Add<SpriteRenderer>(s => { s.Sprite = star; s.SortingOrder = 120; });
        }
        effect.Add<Sparkle>(s => { s.Life = 0.3f; s.FromScale = 0.5f; s.ToScale = 1.4f; s.Spin = 200; });
        effect.SetActive(false);

        var pageObj = host.CreateObject("CakePage");
        var page = pageObj.Add<CakePage>(p => { p.cream = cream; p.Canvas = canvas; p.CakeDish = dish; p.particalEffect = effect; });

        // choices and the back button are buttons in a world canvas above the cake
        var ui = host.CreateObject("ChoiceCanvas");
        ui.Add<Canvas>(c => { c.Mode = CanvasMode.World; c.SortingOrder = ChoiceOrder; c.WorldSize = new Vec2(4000, 1080); });

        for (int k = 1; k <= 3; k++)
        {
            int num = k;
            var pic = a.LoadSprite("picture/Select" + k);
            int w = pic?.Texture.Width ?? 0;
            // the page lands a chosen cake at the dish plus half the picture's width: the picture is
            // drawn that far left of its object, standing on the object's height
            float width = pic?.Rect.width ?? 560, height = pic?.Rect.height ?? 600;
            float leftLocal = w / 2f / ChoiceScale;
            var s = host.CreateObject("Select" + k, ui).At(TrayX + w / 2f, RowY[k - 1] - height * ChoiceScale / 2).Scaled(ChoiceScale);
            s.Add<RectLayout>(r => { r.SizeDelta = new Vec2(width, height); r.Pivot = new Vec2(0.5f + leftLocal / width, 0); });
            s.Add<UIImage>(i => { i.Sprite = pic; i.PreserveAspect = true; if (pic == null) i.Color = Rgba.FromHex("#F7A8C4"); });
            s.Add<Button>().OnClick.AddListener(() => page.SelectCake(num));
            s.Add<Animator>().AddState(new ScalePulse { Parameter = "flag", Amount = 0.06f, Period = 0.5f });
        }
        for (int k = 1; k <= 3; k++)
        {
            int num = k;
            var bag = a.LoadSprite("ui/cake/creamBag" + k);
            int w = bag?.Texture.Width ?? 0;
            float width = bag?.Rect.width ?? 200, height = bag?.Rect.height ?? 260;
            // the page pipes with the bag's object w / 1.5 right of a spot: the nozzle (the picture's
            // bottom middle) is drawn there while piping; waiting in the tray, in the cake's place, the
            // bag is drawn in the middle of the tray panel instead
            float tip = w / 1.5f;
            var sel = ui.FindChild("Select" + k)!;
            var t = host.CreateObject("BigSoother" + k, ui).At(sel.LocalPosition.x + 800, sel.LocalPosition.y);
            float trayPivot = 0.5f + (sel.LocalPosition.x - TrayX) / width, pipePivot = 0.5f + tip / width;
            t.Add<RectLayout>(r => { r.SizeDelta = new Vec2(width, height); r.Pivot = new Vec2(trayPivot, 0); });
            t.Add<BagPose>(p => { p.TrayPivot = trayPivot; p.PipingPivot = pipePivot; });
            t.Add<UIImage>(i => { i.Sprite = bag; i.PreserveAspect = true; if (bag == null) i.Color = CreamColours[k - 1]; });
            t.Add<Button>().OnClick.AddListener(() => page.SelectCream(num));
        }

        var back = host.CreateObject("back", ui).At(-840, 430);
        back.Add<RectLayout>(r => r.SizeDelta = new Vec2(140, 140));
        back.Add<UIImage>(i => i.Sprite = CakeArt.BackButton());
        back.Add<Button>().OnClick.AddListener(page.GoBack);
        // the back key (Esc on the desktop) does what the back button does
        pageObj.Add<BackKeyPress>(b => b.Pressed = page.GoBack);

        var hint = host.CreateObject("hint", ui).At(TrayX, 462);
        hint.Add<RectLayout>(r => r.SizeDelta = new Vec2(420, 80));
        hint.Add<TextLabel>(l => { l.FontSize = 54; l.Color = Rgba.FromHex("#D9467A"); });
        hint.Add<CakeHint>();
    }

    static readonly Rgba[] CreamColours = { Rgba.FromHex("#FFFFFF"), Rgba.FromHex("#FFB6CF"), Rgba.FromHex("#8B5A3C") };

    /// <summary>
    /// Level 1's cream spots: a ring around the cake's top, starting at its left and going round the
    /// front first; spots nearer the front are drawn over those behind.
    /// </summary>
    static (Vec2 pos, int order)[] RingSpots(int n)
    {
        var spots = new (Vec2 pos, int order)[n];
        for (int i = 0; i < n; i++)
        {
            float ang = MathF.PI + i * 2 * MathF.PI / n;
            spots[i].pos = new Vec2(MathF.Cos(ang) * 250, 80 + MathF.Sin(ang) * 62);
        }
        var byDepth = Enumerable.Range(0, n).OrderByDescending(i => spots[i].pos.y).ToArray();
        for (int r = 0; r < n; r++) spots[byDepth[r]].order = 1 + r; // above the cake, below the silhouettes (20 on)
        return spots;
    }

    /// <summary>
    /// Where a cream bag's picture hangs from its object: centred in the tray while the creams are
    /// offered, over to its piping pose (nozzle at the spot) as soon as the piping starts. The shift
    /// happens during the bag's quick first flight to the cake, before the first cream is put down.
    /// </summary>
    sealed class BagPose : Behaviour
    {
        public float TrayPivot, PipingPivot;
        /// <summary>Seconds for the swing from one pose to the other.</summary>
        public const float Swing = 0.25f;
        RectLayout? _rect;
        public override void Start() => _rect = Obj.GetComponent<RectLayout>();
        public override void Update()
        {
            if (_rect == null) return;
            float target = CakePage.instance?.Phase >= CakePhase.Piping ? PipingPivot : TrayPivot;
            float step = MathF.Abs(PipingPivot - TrayPivot) * Time.DeltaTime / Swing, x = _rect.Pivot.x;
            if (x == target) return;
            x = MathF.Abs(target - x) <= step ? target : x + MathF.Sign(target - x) * step;
            _rect.Pivot = new Vec2(x, _rect.Pivot.y);
        }
    }

    /// <summary>Runs an action when the back key goes down.</summary>
    sealed class BackKeyPress : Behaviour
    {
        public Action? Pressed;
        public override void Update()
        {
            if (Input.BackKeyDown) Pressed?.Invoke();
        }
    }

    /// <summary>A short word for what to do next, above the tray.</summary>
    sealed class CakeHint : Behaviour
    {
        TextLabel? _label;
        public override void Start() => _label = Obj.GetComponent<TextLabel>();
        public override void Update()
        {
            if (_label == null) return;
            _label.Text = CakePage.instance?.Phase switch
            {
                CakePhase.ChooseCake => "Pick a cake!",
                CakePhase.ChooseCream => "Pick a cream!",
                CakePhase.Puzzle => "Decorate it!",
                CakePhase.Finished => "Yummy!",
                _ => "",
            };
        }
    }
}
