using Pipkindle.Engine;

/// <summary>The look of the control bar's sliders: thumb picture and width, and the track under it.</summary>
public sealed class SliderStyle
{
    public Texture2D? Thumb;
    public Texture2D? Track;
    /// <summary>Thumb width in pixels; the slider's height when 0.</summary>
    public float ThumbWidth;
}

/// <summary>
/// The control bar across the top: header, scroll and zoom sliders, sustain switch, three instrument
/// buttons and the way back to the hub. Each control is an invisible button or a slider over a
/// picture: the pictures show the state, the rectangles react.
/// </summary>
public partial class PianoTouchScript
{
    public RectF RectHead;
    public Texture2D? Header;
    public SliderStyle? style;
    public float vSliderValue = 10;
    public bool hidesustain;
    public Texture2D? SustainButton_1, SustainButton_2;
    public Texture2D? Inst1Button_1, Inst2Button_1, Inst3Button_1;
    public Texture2D? Inst1Button_2, Inst2Button_2, Inst3Button_2;
    public Texture2D? Inst3Button_back;

    /// <summary>The rectangles of the last pass, for tests and the typing-key labels.</summary>
    public RectF ScrollSliderRect, ZoomSliderRect, SustainRect, Inst1Rect, Inst2Rect, Inst3Rect, MenuRect;

    /// <summary>True once a GUI pass has laid the keys out.</summary>
    public bool LaidOut { get; private set; }

    void StartControls()
    {
        if (Header == null || WhiteKey == null || BlackKey == null)
            Log.Warning("piano: key or bar picture missing; drawing that part plain");
    }

    public override void OnGUI()
    {
        FollowWindowSize();
        int y0 = yOffset, m = movedowntopbar;
        int q = y0 / 4, e = y0 / 80, b = y0 / 2;
        float c = W * 0.5f;

        RectHead = new RectF(0, m, W, y0);
        Gui.DrawTexture(RectHead, Header);

        var thumb = style?.Thumb;
        var track = style?.Track;
        float thumbWidth = style?.ThumbWidth ?? 0;

        int sliderY = y0 / -10 + b + m;
        int by = b - q + m;
        // integer terms are summed as integers before they meet the float centre
        SustainRect = new RectF(c + (-5 * q - e + 25), by, b, b);
        Inst1Rect = new RectF(c + (-2 * q - e + 25), by, b, b);
        Inst2Rect = new RectF(c + (q - e + 25), by, b, b);
        Inst3Rect = new RectF(c + (4 * q - e + 25), by, b, b);
        MenuRect = new RectF(c + (-2 * q - e - Screen.Width * 830 / 1920), by, b, b);
        // narrower than 16:9 that place lies partly left of the window (half the button is cut off
        // at 4:3): it then keeps a small margin from the edge
        if (MenuRect.x < b / 8) MenuRect = new RectF(b / 8, by, b, b);

        // The menu button sits at 830/1920 of the width left of the centre, so from 16:9 on it
        // reaches past q + 70 and would lie over the scroll slider's low end (a press there would
        // leave the piano): the slider then starts half a button gap after it.
        float scrollX = MathF.Max(q + 70, MenuRect.xMax + q / 2);
        // sliders and their handles big enough for a small finger (60 pixels at 1280x720), about the
        // middle of the original 40-pixel band
        float sliderH = MathF.Max(60, y0 * 0.4f), sliderTop = sliderY + 20 - sliderH / 2;
        thumbWidth = MathF.Max(thumbWidth, sliderH);
        ScrollSliderRect = new RectF(scrollX, sliderTop, W / 5, sliderH);
        hSliderValue = Gui.HorizontalSlider(ScrollSliderRect, hSliderValue, 0, W * 52 / keys - W, track, thumb, thumbWidth);
        ZoomSliderRect = new RectF(W - q - W / 5, sliderTop, W / 5, sliderH);
        vSliderValue = Gui.HorizontalSlider(ZoomSliderRect, vSliderValue, 5, 20, track, thumb, thumbWidth);
        keys = vSliderValue;

        if (!hidesustain)
        {
            Gui.DrawTexture(SustainRect, sustain ? SustainButton_1 : SustainButton_2);
            if (Gui.Button(SustainRect)) sustain = !sustain;
        }

        if (inst1) DrawInstruments(Inst1Button_1, Inst2Button_2, Inst3Button_2);
        else if (inst2) DrawInstruments(Inst1Button_2, Inst2Button_1, Inst3Button_2);
        else if (inst3) DrawInstruments(Inst1Button_2, Inst2Button_2, Inst3Button_1);

        if (Gui.Button(Inst1Rect)) ChooseInstrument(1);
        if (Gui.Button(Inst2Rect)) ChooseInstrument(2);
        if (Gui.Button(Inst3Rect)) ChooseInstrument(3);
        if (Gui.Button(MenuRect)) GoToMenu();

        LayOutAndDrawKeys();
        DrawTypingLabels();
    }

    /// <summary>
    /// A desktop window can be resized or put in full screen (F11): the bar and keys are then fitted
    /// to the new size as at start-up, and the scroll is scaled with the key width so the same keys
    /// stay in view.
    /// </summary>
    void FollowWindowSize()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == (int)W && h == yOffset + (int)H || w <= 0 || h <= 0) return;
        float oldW = W;
        yOffset = h / 5;
        H = h - yOffset;
        W = w;
        if (oldW > 0) hSliderValue *= W / oldW;
    }

    void DrawInstruments(Texture2D? one, Texture2D? two, Texture2D? three)
    {
        Gui.DrawTexture(Inst1Rect, one);
        Gui.DrawTexture(Inst2Rect, two);
        Gui.DrawTexture(Inst3Rect, three);
        Gui.DrawTexture(MenuRect, Inst3Button_back);
    }

    /// <summary>Selects instrument 1, 2 or 3: its clip on all 176 voices, its pitch shift and its strike volume.</summary>
    public void ChooseInstrument(int i)
    {
        inst1 = i == 1; inst2 = i == 2; inst3 = i == 3;
        (OctaveOffset, var clip, CurrentVol) = i switch
        {
            1 => (Inst1Offset, Instrument1, Vol1),
            2 => (Inst2Offset, Instrument2, Vol2),
            _ => (Inst3Offset, Instrument3, Vol3),
        };
        for (int k = 0; k < KeyCount; k++)
        {
            if (_voice1[k] is { } a) { a.Clip = clip; a.Prepare(); }
            if (_voice2[k] is { } b) { b.Clip = clip; b.Prepare(); }
        }
    }

    void LayOutAndDrawKeys()
    {
        float kw = W / keys, s = hSliderValue;
        int y0 = yOffset, m = movedowntopbar, h = m / 2;
        for (int k = 0; k < KeyCount; k++)
        {
            if (k < WhiteCount)
            {
                playRects[k] = new RectF(k * kw - s, y0 + H * 0.5f + h, kw, H * 0.5f - h);
                Rects[k] = new RectF(k * kw - s, y0 + m, kw, H - m);
                if (Visible(Rects[k])) Gui.DrawTexture(Rects[k], playedSound[k] ? WhiteKeyDown : WhiteKey);
                topRects[k] = new RectF(kw * values2[k] - s, y0 + m, k == WhiteCount - 1 ? kw : kw * 0.5f, H * 0.5f - h);
            }
            else
            {
                playRects[k] = new RectF(kw * 0.5f + kw * values1[k - WhiteCount] - s, y0 + m, kw, H * 0.5f - h);
                if (Visible(playRects[k])) Gui.DrawTexture(playRects[k], playedSound[k] ? BlackKeyDown : BlackKey);
            }
        }
        LaidOut = true;
    }

    // Keys wholly off the window are laid out but not drawn: at the widest zoom only ten of 88 show.
    bool Visible(RectF r) => r.xMax > 0 && r.x < Screen.Width;
}
