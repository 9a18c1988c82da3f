using Pipkindle.Engine;

namespace Glyphwander;

/// <summary>
/// The letter buttons in two rows of thirteen along the bottom of the screen, under the writing board,
/// in the case of the letter being traced, plus a button that swaps to the other case. Two rows keep
/// every key big enough for a small finger (at least 60 pixels either way on a 1280x720 window). The current letter is coloured; finished letters wear
/// a star; letters whose guide could not be read are greyed out.
/// </summary>
public sealed class LetterStrip : Behaviour
{
    public LetterTracing? owner;
    public Sprite? starSprite;
    /// <summary>The strip's height in canvas units (of the 1080-high reference); the board's camera keeps it clear.</summary>
    public const float Height = 232;
    public const int PerRow = 13;
    const float KeyHeight = 100, RowGap = 12;
    public float height = Height;
    public float maxCell = 124;

    readonly Dictionary<char, SceneObject> _buttons = new();
    SceneObject? _row;
    SceneObject? _caseButton;
    bool _upper = true;
    float _laidOutWidth = -1;

    static readonly Rgba Idle = Rgba.FromHex("#FFFFFF");
    static readonly Rgba Missing = Rgba.FromHex("#E6E1EC");
    static readonly Rgba Ink = Rgba.FromHex("#4A3F63");

    public override void Awake()
    {
        Obj.Add<RectLayout>(r =>
        {
            r.AnchorMin = new Vec2(0, 0); r.AnchorMax = new Vec2(1, 0); r.Pivot = new Vec2(0.5f, 0);
            r.SizeDelta = new Vec2(0, height); r.AnchoredPosition = Vec2.Zero;
        });
        // an invisible band: presses between the buttons do not start ink
        Obj.Add<UIImage>(i => { i.Color = Rgba.Clear; i.RaycastTarget = true; });
        _row = Host.CreateObject("Row", Obj);
        _row.Add<RectLayout>(r => { r.AnchorMin = new Vec2(0, 0); r.AnchorMax = new Vec2(1, 1); r.SizeDelta = Vec2.Zero; r.AnchoredPosition = Vec2.Zero; });

        // the case switch sits below the back button, in the margin left of the board
        _caseButton = Host.CreateObject("Case", Obj.Parent);
        _caseButton.Add<RectLayout>(r => { r.Anchor = new Vec2(0, 1); r.Pivot = new Vec2(0, 1); r.SizeDelta = new Vec2(140, 130); r.AnchoredPosition = new Vec2(24, -190); });
        _caseButton.Add<UIImage>(i => { i.Sprite = LetterShapes.RoundedSquare; i.Color = Rgba.FromHex("#7B5CFF"); });
        _caseButton.Add<DropShadow>();
        _caseButton.Add<Button>().OnClick.AddListener(SwapCase);
        var cl = Host.CreateObject("Label", _caseButton);
        cl.Add<RectLayout>(r => { r.AnchorMin = Vec2.Zero; r.AnchorMax = Vec2.One; r.SizeDelta = Vec2.Zero; r.AnchoredPosition = Vec2.Zero; });
        cl.Add<TextLabel>(t => { t.Text = "Aa"; t.FontSize = 72; t.Color = Rgba.White; });
    }

    /// <summary>Case switch: the same letter in the other case.</summary>
    public void SwapCase()
    {
        if (owner == null) return;
        var c = owner.CurrentLetter;
        var other = char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c);
        owner.PickLetter(other);
    }

    public SceneObject? ButtonFor(char letter) => _buttons.TryGetValue(letter, out var b) ? b : null;
    public SceneObject? CaseButton => _caseButton;

    public override void Update()
    {
        var canvas = Obj.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float w = canvas.RootRect.width;
        if (MathF.Abs(w - _laidOutWidth) > 0.5f) Layout(w);
    }

    /// <summary>Rebuilds the row for the current letter's case and marks the current and finished letters.</summary>
    public void Refresh()
    {
        if (owner == null || _row == null) return;
        bool upper = owner.CurrentLetter == default || char.IsUpper(owner.CurrentLetter);
        if (upper != _upper || _buttons.Count == 0)
        {
            _upper = upper;
            foreach (var b in _buttons.Values) Host.DestroyImmediate(b);
            _buttons.Clear();
            foreach (var c in upper ? LetterTracing.Alphabet[..26] : LetterTracing.Alphabet[26..]) _buttons[c] = MakeButton(c);
            _laidOutWidth = -1;
        }
        foreach (var (c, b) in _buttons)
        {
            bool available = owner.AvailableLetters.Contains(c);
            bool current = c == owner.CurrentLetter;
            b.GetComponent<UIImage>()!.Color = !available ? Missing : current ? LetterTracing.Palette[LetterTracing.Alphabet.IndexOf(c) % LetterTracing.Palette.Length] : Idle;
            b.GetComponent<Button>()!.Interactable = available;
            b.FindChild("Label")!.GetComponent<TextLabel>()!.Color = available ? Ink : Ink.WithAlpha(0.35f);
            b.FindChild("Star")!.SetActive(LetterTracing.finishedLetters.Contains(c));
            b.LocalScale = current ? new Vec3(1.12f, 1.12f, 1) : Vec3.One;
        }
        var label = _caseButton?.FindChild("Label")?.GetComponent<TextLabel>();
        if (label != null) label.Text = upper ? "a" : "A";
        if (Obj.GetComponentInParent<Canvas>() is { } canvas) Layout(canvas.RootRect.width);
    }

    SceneObject MakeButton(char c)
    {
        var b = Host.CreateObject("Letter " + c, _row);
        b.Add<RectLayout>(r => { r.Anchor = new Vec2(0.5f, 0.5f); r.SizeDelta = new Vec2(70, 96); r.AnchoredPosition = Vec2.Zero; });
        b.Add<UIImage>(i => { i.Sprite = LetterShapes.RoundedSquare; i.Color = Idle; });
        b.Add<DropShadow>(d => { d.Distance = new Vec2(0, -4); d.ShadowColor = new Rgba(0.3f, 0.2f, 0.4f, 0.25f); });
        b.Add<Button>().OnClick.AddListener(() => owner?.PickLetter(c));
        var l = Host.CreateObject("Label", b);
        l.Add<RectLayout>(r => { r.AnchorMin = Vec2.Zero; r.AnchorMax = Vec2.One; r.SizeDelta = Vec2.Zero; r.AnchoredPosition = Vec2.Zero; });
        l.Add<TextLabel>(t => { t.Text = c.ToString(); t.FontSize = 60; t.Color = Ink; });
        var s = Host.CreateObject("Star", b);
        s.Add<RectLayout>(r => { r.Anchor = new Vec2(1, 1); r.SizeDelta = new Vec2(44, 44); r.AnchoredPosition = new Vec2(-6, -6); });
        s.Add<UIImage>(i => { i.Sprite = starSprite; i.Color = owner is { StarIsPicture: true } ? Rgba.White : Rgba.FromHex("#FFC21A"); i.RaycastTarget = false; });
        s.SetActive(false);
        return b;
    }

    void Layout(float width)
    {
        _laidOutWidth = width;
        int n = _buttons.Count;
        if (n == 0) return;
        int perRow = Math.Min(n, PerRow);
        float cell = MathF.Min(maxCell, (width - 40) / perRow);
        float x0 = -cell * (perRow - 1) / 2;
        int i = 0;
        foreach (var b in _buttons.Values)
        {
            var r = b.GetComponent<RectLayout>()!;
            int row = i / perRow, col = i % perRow;
            r.SizeDelta = new Vec2(cell - 10, KeyHeight);
            // first row on top; the strip's middle is its origin
            r.AnchoredPosition = new Vec2(x0 + cell * col, (KeyHeight + RowGap) / 2 - row * (KeyHeight + RowGap) + 4);
            // narrow windows get narrower buttons; the letter shrinks with them
            b.FindChild("Label")!.GetComponent<TextLabel>()!.FontSize = MathF.Min(60, cell * 0.75f);
            i++;
        }
    }
}
