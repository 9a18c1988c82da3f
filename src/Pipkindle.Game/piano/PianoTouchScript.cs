using Pipkindle.Engine;
using Tessellon;

/// <summary>
/// The piano: an 88-key keyboard below a control bar, both laid out and drawn on every GUI pass.
/// Each key has two voices that take turns, so a restruck key can ring on while its new note starts;
/// up to ten fingers hold keys at once. On the desktop the mouse plays as finger 0 (the window
/// backend turns it into a touch) and the computer keyboard plays the keys in view.
/// Keys 0-51 are the white keys A0..C8, 52-87 the black keys A#0..A#7, left to right.
/// Rectangles are window pixels, origin top-left.
/// </summary>
public partial class PianoTouchScript : Behaviour
{
    public const int KeyCount = 88;
    public const int WhiteCount = 52;
    public const int BlackCount = 36;
    public const int FingerSlots = 10;

    // ----- keyboard state -----
    public int yOffset;
    public float H;
    public float W;
    public float keys;
    public float hSliderValue;
    public int movedowntopbar;

    public SceneObject[] Sounds1 = new SceneObject[KeyCount];
    public SceneObject[] Sounds2 = new SceneObject[KeyCount];
    public int[] note = new int[KeyCount];
    public bool[] playedSound = new bool[KeyCount];

    public float CurrentVol;
    public float NoteOffVol;
    public int OctaveOffset;
    public int TransposeOffset;
    public bool sustain = true;

    public AudioClip? Instrument1, Instrument2, Instrument3;
    public int Inst1Offset = -22, Inst2Offset = -12, Inst3Offset = -21;
    public float Vol1 = 0.4f, Vol2 = 0.5f, Vol3 = 0.5f;
    public bool inst1 = true, inst2, inst3;

    public RectF[] Rects = new RectF[WhiteCount];
    public RectF[] playRects = new RectF[KeyCount];
    public RectF[] topRects = new RectF[KeyCount];

    public Vec2 fingerPos1, fingerPos2, fingerPos3, fingerPos4, fingerPos5,
        fingerPos6, fingerPos7, fingerPos8, fingerPos9, fingerPos10;

    public Texture2D? WhiteKey, WhiteKeyDown, BlackKey, BlackKeyDown;

    /// <summary>Semitones above A0, minus 24, per key.</summary>
    public readonly int[] pitches1 = new int[KeyCount];

    /// <summary>For black key 52 + j, the white key to its left.</summary>
    public readonly int[] values1 =
    {
        0, 2, 3, 5, 6, 7, 9, 10, 12, 13, 14, 16, 17, 19, 20, 21, 23, 24,
        26, 27, 28, 30, 31, 33, 34, 35, 37, 38, 40, 41, 42, 44, 45, 47, 48, 49,
    };

    /// <summary>
    /// For white key w, where its uncovered upper part begins, in white-key widths; −10 (far off
    /// screen to the left) when black keys lie on both sides and nothing of the upper half is uncovered.
    /// </summary>
    public readonly float[] values2 = new float[WhiteCount];

    // The voices' players, looked up once so a strike never searches components.
    readonly AudioPlayer?[] _voice1 = new AudioPlayer?[KeyCount];
    readonly AudioPlayer?[] _voice2 = new AudioPlayer?[KeyCount];
    // The slots as an array, for the release check (mirrored into fingerPos1..10).
    readonly Vec2[] _slots = new Vec2[FingerSlots];
    // Keys struck by the touch being handled, for the release check that follows it.
    readonly int[] _struckNow = new int[KeyCount];
    int _struckCount;

    public PianoTouchScript()
    {
        // semitones of the white keys above the A that starts each group of seven: A B C D E F G
        ReadOnlySpan<int> whiteSemis = [0, 2, 3, 5, 7, 8, 10];
        for (int w = 0; w < WhiteCount; w++) pitches1[w] = 12 * (w / 7) + whiteSemis[w % 7] - 24;
        for (int j = 0; j < BlackCount; j++) pitches1[WhiteCount + j] = pitches1[values1[j]] + 1;
        for (int w = 0; w < WhiteCount; w++)
        {
            bool right = Array.IndexOf(values1, w) >= 0, left = Array.IndexOf(values1, w - 1) >= 0;
            values2[w] = right && left ? -10 : left ? w + 0.5f : w;
        }
        for (int k = 0; k < KeyCount; k++) note[k] = 1;
    }

    public override void Start()
    {
        if (Instrument1 == null || Instrument2 == null || Instrument3 == null)
            Log.Warning("piano: instrument clip missing (" + MissingClips() + "); those keys stay silent");
        for (int k = 0; k < KeyCount; k++)
        {
            Sounds1[k] = Host.CreateObject("Sounds1_" + k, Obj);
            Sounds2[k] = Host.CreateObject("Sounds2_" + k, Obj);
            _voice1[k] = Sounds1[k].AddComponent<AudioPlayer>();
            _voice2[k] = Sounds2[k].AddComponent<AudioPlayer>();
            _voice1[k]!.Clip = Instrument1;
            _voice2[k]!.Clip = Instrument1;
            // each voice is a sound alias of the clip made now, so a strike only starts it
            _voice1[k]!.Prepare();
            _voice2[k]!.Prepare();
            playedSound[k] = false;
            note[k] = 1;
        }
        yOffset = Screen.Height / 5;
        CurrentVol = Vol1;
        OctaveOffset = Inst1Offset;
        TransposeOffset = 0;
        H = Screen.Height - yOffset;
        W = Screen.Width;
        keys = vSliderValue;
        // the view opens with white key 31's left edge at the screen's right edge
        hSliderValue = W * 62 / vSliderValue * 0.5f - W;
        StartControls();
    }

    string MissingClips()
    {
        var names = new List<string>();
        if (Instrument1 == null) names.Add("Instrument1");
        if (Instrument2 == null) names.Add("Instrument2");
        if (Instrument3 == null) names.Add("Instrument3");
        return string.Join(", ", names);
    }

    /// <summary>The player of voice 1 or 2 of key k.</summary>
    public AudioPlayer? Voice(int k, int voice) => voice == 1 ? _voice1[k] : _voice2[k];

    /// <summary>Plays key k on the voice whose turn it is; the other voice falls silent.</summary>
    public void Strike(int k)
    {
        AudioPlayer? struck, other;
        if (note[k] == 1) { struck = _voice1[k]; other = _voice2[k]; note[k] = 2; }
        else { struck = _voice2[k]; other = _voice1[k]; note[k] = 1; }
        if (struck == null || other == null) return;
        if (struck.IsPlaying) struck.Stop();
        struck.Pitch = PitchFactor(k);
        struck.Volume = CurrentVol;
        other.Volume = NoteOffVol;
        struck.Play();
        playedSound[k] = true;
    }

    /// <summary>2^(semitones / 12), the semitones summed as integers, the division in single precision.</summary>
    public float PitchFactor(int k) => MathF.Pow(2f, (pitches1[k] + OctaveOffset + TransposeOffset) / 12f);

    public override void Update()
    {
        UpdateTypingKeys();
        HandleTouches();
        if (Input.BackKeyDown) GoToMenu();
    }

    /// <summary>Strikes and releases keys for this frame's touches.</summary>
    void HandleTouches()
    {
        int n = Input.TouchCount;
        ReportTooManyFingers(n);
        if (n == 0)
        {
            for (int k = 0; k < KeyCount; k++)
            {
                if (_typedHold[k] > 0) continue;
                playedSound[k] = false;
                if (!sustain)
                {
                    if (_voice1[k] is { } a) a.Volume = NoteOffVol;
                    if (_voice2[k] is { } b) b.Volume = NoteOffVol;
                }
            }
            return;
        }
        int height = Screen.Height;
        // The finger slots come from touches 0 to 9 (a missing one repeats touch 0), so they are
        // the same after every touch of the frame.
        var p0 = Flip(Input.GetTouch(0).position, height);
        for (int i = 0; i < FingerSlots; i++) _slots[i] = i < n ? Flip(Input.GetTouch(i).position, height) : p0;
        fingerPos1 = _slots[0]; fingerPos2 = _slots[1]; fingerPos3 = _slots[2]; fingerPos4 = _slots[3]; fingerPos5 = _slots[4];
        fingerPos6 = _slots[5]; fingerPos7 = _slots[6]; fingerPos8 = _slots[7]; fingerPos9 = _slots[8]; fingerPos10 = _slots[9];

        for (int t = 0; t < n; t++)
        {
            var touch = Input.GetTouch(t);
            var p = Flip(touch.position, height);
            _struckCount = 0;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    for (int k = 0; k < KeyCount; k++)
                        if (playRects[k].Contains(p) || topRects[k].Contains(p)) { Strike(k); _struckNow[_struckCount++] = k; }
                    break;
                case TouchPhase.Moved:
                    for (int k = 0; k < KeyCount; k++)
                        if (!playedSound[k] && (playRects[k].Contains(p) || topRects[k].Contains(p))) { Strike(k); _struckNow[_struckCount++] = k; }
                    break;
                case TouchPhase.Stationary:
                    LogStationary(touch);
                    break;
                case TouchPhase.Ended:
                    Log.Info("Touch index " + touch.fingerId + " ended at position " + touch.position);
                    break;
                case TouchPhase.Canceled:
                    Log.Info("Touch index " + touch.fingerId + " cancelled");
                    break;
            }
            // After touch 0 every key is checked; after a later touch only the keys it struck can
            // have changed (the slots are the same all frame), so checking those gives the result of
            // a full check at a tenth of the cost.
            if (t == 0) for (int k = 0; k < KeyCount; k++) ReleaseIfUncovered(k);
            else for (int i = 0; i < _struckCount; i++) ReleaseIfUncovered(_struckNow[i]);
        }
        EndStationaryFrame();
    }

    static Vec2 Flip(Vec2 screen, int height) => new(screen.x, height - screen.y);

    /// <summary>A key that no finger slot (and no held typing key) lies on is let go; without sustain it falls silent.</summary>
    void ReleaseIfUncovered(int k)
    {
        if (_typedHold[k] > 0) return;
        var a = playRects[k];
        var b = topRects[k];
        for (int i = 0; i < FingerSlots; i++)
        {
            var s = _slots[i];
            if (a.Contains(s) || b.Contains(s)) return;
        }
        playedSound[k] = false;
        if (sustain) return;
        if (_voice1[k] is { IsPlaying: true } v1) v1.Volume = NoteOffVol;
        if (_voice2[k] is { IsPlaying: true } v2) v2.Volume = NoteOffVol;
    }

    // ----- diagnostics -----
    // A finger held still is reported once when it comes to rest, not every frame: a held mouse
    // button is a still finger, and a line per frame would flood the log.
    readonly HashSet<int> _stillFingers = new();
    readonly HashSet<int> _stillThisFrame = new();
    bool _tooMany;

    void LogStationary(Touch touch)
    {
        _stillThisFrame.Add(touch.fingerId);
        if (!_stillFingers.Contains(touch.fingerId))
            Log.Info("Touch index " + touch.fingerId + " is stationary at position " + touch.position);
    }

    void EndStationaryFrame()
    {
        if (_stillFingers.Count == 0 && _stillThisFrame.Count == 0) return;
        _stillFingers.Clear();
        _stillFingers.UnionWith(_stillThisFrame);
        _stillThisFrame.Clear();
    }

    void ReportTooManyFingers(int n)
    {
        if (n == 0) _stillFingers.Clear();
        bool tooMany = n > FingerSlots;
        if (tooMany && !_tooMany)
            Log.Info("piano: " + n + " fingers down; only the first " + FingerSlots + " hold keys, the others' notes end at once");
        _tooMany = tooMany;
    }

    /// <summary>Back to the activity hub; the music it paused plays again unless it is muted.</summary>
    void GoToMenu()
    {
        Scenes.Load("menu");
        AudioSources.ResumeMusic();
    }
}
