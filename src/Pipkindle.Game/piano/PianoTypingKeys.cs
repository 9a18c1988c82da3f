using Pipkindle.Engine;

/// <summary>
/// Playing with the computer keyboard: the home row A S D F G H J K L ; ' plays the white keys from
/// the first C in view (A is that C), the row above plays the black keys where they fall (W E, T Y U,
/// O P), and Z and X scroll the keyboard down and up an octave so the range follows. A typed key
/// strikes like a finger that lands and holds its piano key until it is lifted; the release then
/// goes through the same check as a finger's.
/// </summary>
public partial class PianoTouchScript
{
    static readonly Key[] WhiteRow = { Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.L, Key.Semicolon, Key.Apostrophe };
    static readonly string[] WhiteRowLabels = { "A", "S", "D", "F", "G", "H", "J", "K", "L", ";", "'" };
    static readonly Key[] BlackRow = { Key.W, Key.E, Key.T, Key.Y, Key.U, Key.O, Key.P };
    static readonly string[] BlackRowLabels = { "W", "E", "T", "Y", "U", "O", "P" };
    /// <summary>For each black-row key, the white key (counted from the range's C) to the left of its black key.</summary>
    static readonly int[] BlackRowWhiteLeft = { 0, 1, 3, 4, 5, 7, 8 };

    // how many typing keys hold each piano key, and which piano key each typing key struck
    readonly int[] _typedHold = new int[KeyCount];
    readonly int[] _typedWhite = Filled(WhiteRow.Length);
    readonly int[] _typedBlack = Filled(BlackRow.Length);

    static int[] Filled(int n) { var a = new int[n]; Array.Fill(a, -1); return a; }

    /// <summary>The first C whose left edge lies in the window (white keys 2, 9, ... 51).</summary>
    public int FirstCInView()
    {
        float kw = W / keys;
        for (int w = 2; w < WhiteCount; w += 7)
            if (w * kw - hSliderValue >= -0.5f) return w;
        return WhiteCount - 1;
    }

    /// <summary>The piano key that home-row key i plays now, or −1 past the keyboard's end.</summary>
    public int WhiteRowKey(int i)
    {
        int w = FirstCInView() + i;
        return w < WhiteCount ? w : -1;
    }

    /// <summary>The piano key that upper-row key i plays now, or −1 past the keyboard's end.</summary>
    public int BlackRowKey(int i)
    {
        int j = Array.IndexOf(values1, FirstCInView() + BlackRowWhiteLeft[i]);
        return j < 0 ? -1 : WhiteCount + j;
    }

    void UpdateTypingKeys()
    {
        for (int i = 0; i < WhiteRow.Length; i++) LiftTyped(WhiteRow[i], ref _typedWhite[i]);
        for (int i = 0; i < BlackRow.Length; i++) LiftTyped(BlackRow[i], ref _typedBlack[i]);
        // before the first pass there is no layout, so nothing strikes (as with a finger)
        if (!LaidOut) return;
        if (Input.GetKeyDown(Key.Z)) ScrollOctave(-1);
        if (Input.GetKeyDown(Key.X)) ScrollOctave(1);
        for (int i = 0; i < WhiteRow.Length; i++)
            if (Input.GetKeyDown(WhiteRow[i])) PressTyped(WhiteRowKey(i), ref _typedWhite[i]);
        for (int i = 0; i < BlackRow.Length; i++)
            if (Input.GetKeyDown(BlackRow[i])) PressTyped(BlackRowKey(i), ref _typedBlack[i]);
    }

    void PressTyped(int k, ref int slot)
    {
        if (k < 0 || slot >= 0) return;
        Strike(k);
        _typedHold[k]++;
        slot = k;
    }

    void LiftTyped(Key key, ref int slot)
    {
        if (slot < 0 || !Input.GetKeyUp(key) && Input.GetKey(key)) return;
        _typedHold[slot]--;
        slot = -1;
    }

    /// <summary>Moves the view by seven white keys, within the scroll slider's range.</summary>
    void ScrollOctave(int direction)
    {
        float kw = W / keys;
        hSliderValue = Mathf.Clamp(hSliderValue + direction * 7 * kw, 0, W * 52 / keys - W);
    }

    /// <summary>
    /// The typing keys' letters, faint, on the light strip near the bottom of the key pictures
    /// (88 % down a white key, 86 % down a black one).
    /// </summary>
    void DrawTypingLabels()
    {
        float kw = W / keys;
        float size = MathF.Min(kw * 0.3f, H * 0.055f);
        for (int i = 0; i < WhiteRow.Length; i++)
        {
            int k = WhiteRowKey(i);
            if (k < 0) continue;
            var r = Rects[k];
            if (!Visible(r)) continue;
            var area = new RectF(r.x, r.y + r.height * 0.885f - size, r.width, size * 2);
            Gui.Label(area, WhiteRowLabels[i], size, new Rgba(0.25f, 0.27f, 0.4f, playedSound[k] ? 0.7f : 0.38f));
        }
        float bs = size * 0.62f;
        for (int i = 0; i < BlackRow.Length; i++)
        {
            int k = BlackRowKey(i);
            if (k < 0) continue;
            var r = playRects[k];
            if (!Visible(r)) continue;
            var area = new RectF(r.x, r.y + r.height * 0.86f - bs, r.width, bs * 2);
            Gui.Label(area, BlackRowLabels[i], bs, new Rgba(1f, 1f, 1f, playedSound[k] ? 0.75f : 0.45f));
        }
    }
}
