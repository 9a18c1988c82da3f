using System.Collections;
using Pipkindle.Engine;
using Tessellon;

namespace Glyphwander;

/// <summary>
/// The letter tracing activity. One big letter at a time on school writing lines, drawn as a broad
/// pale guide; each stroke's start wears a numbered dot and an arrow, the current one pulsing. The
/// child traces with a finger or the mouse; when the ink has passed every checkpoint of the current
/// stroke in order, the stroke turns bright and plays a note, and the next stroke's dot starts to
/// pulse. A finished letter celebrates with stars and a cheer, says its name and moves on to the next
/// letter. The strip along the bottom picks any letter; finished ones wear a star, also in later runs.
/// </summary>
public sealed class LetterTracing : Behaviour
{
    /// <summary>Capitals first, then small letters: the order in which finishing one leads to the next.</summary>
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static LetterTracing? instance;
    /// <summary>Letters finished, in this run and earlier ones (read from the progress file at start).</summary>
    public static readonly HashSet<char> finishedLetters = new();
    /// <summary>The letter shown when the scene opens: where the child was last.</summary>
    public static char lastLetter = 'A';

    static void ResetClassState()
    {
        instance = null;
        finishedLetters.Clear();
        lastLetter = 'A';
    }

    // Authored by the scene.
    public Canvas? canvas;
    /// <summary>Height (and width) of the letter's unit box in world units.</summary>
    public float boxSize = 7.6f;
    public Vec2 boxCentre = new(0, 0);
    /// <summary>How near the ink must pass a checkpoint, as a fraction of the box: generous for small hands.</summary>
    public float tolerance = StrokeTracker.DefaultTolerance;
    public float guideWidth = 0.11f;
    public float inkWidth = 0.5f;
    public float celebrationSeconds = 3.4f;
    public float leaveDelay = 0.5f;
    /// <summary>Seconds without tracing before the glide hint shows the way, and between two glides.</summary>
    public float hintAfter = 5f;
    public float hintPause = 3f;
    public string cheerClip = "sound/win";
    public string starPicture = "ui/draw/stamp1";
    public string notePrefix = "letters/sound/note";
    public string voicePrefix = "letters/voice/";

    /// <summary>Ink colours, one per letter in turn: bright chalk on the dark green board.</summary>
    public static readonly Rgba[] Palette =
    {
        Rgba.FromHex("#FF6B9D"), Rgba.FromHex("#FFA62B"), Rgba.FromHex("#FFE156"),
        Rgba.FromHex("#5EC8FF"), Rgba.FromHex("#C39BFF"), Rgba.FromHex("#A8E063"),
    };
    /// <summary>The writing board's green, behind everything when its picture is missing.</summary>
    public static readonly Rgba Board = Rgba.FromHex("#2E6F5E");
    static readonly Rgba PaleGuide = Rgba.FromHex("#5F9384");
    static readonly Rgba DotWaiting = Rgba.FromHex("#86AFA2");
    static readonly Rgba DotCurrent = Rgba.FromHex("#FF6F61");
    static readonly Rgba Chalk = new(1, 1, 1, 0.5f);

    readonly Dictionary<char, LetterGuide> _guides = new();
    AudioPlayer? _sfx;
    Sprite? _starSprite;

    SceneObject? _letterRoot, _inkRoot;
    StrokeTracker? _tracker;
    readonly List<LineRenderer> _fills = new();
    readonly List<SceneObject> _dots = new();
    readonly List<SceneObject?> _arrows = new();
    SceneObject? _trail;
    Rgba _color;

    // the press being traced
    bool _pressing;
    int _fingerId = int.MinValue;
    IInkStroke? _ink;
    bool _pressCounted, _pressFinishedStroke;

    bool _celebrating, _leaving;
    SceneObject? _hint;
    float _idle;
    LetterStrip? _strip;

    public char CurrentLetter { get; private set; }
    public bool StarIsPicture { get; private set; }
    public StrokeTracker? Tracker => _tracker;
    float DotSize => 0.12f * boxSize;
    public bool IsCelebrating => _celebrating;
    public IReadOnlyCollection<char> AvailableLetters => _guides.Keys;

    public override void Awake()
    {
        instance = this;
        _sfx = Obj.AddComponent<AudioPlayer>();
    }

    public override void Start()
    {
        AudioSources.PauseMusic();
        // the stars of earlier runs; a progress cleared by a grown-up clears them too
        finishedLetters.Clear();
        finishedLetters.UnionWith(Pipkindle.Game.Progress.TracedLetters);
        var ahead = Interlocked.Exchange(ref _guidesAhead, null);
        foreach (var (c, g) in ahead != null ? ahead.GetAwaiter().GetResult() : ReadGuides(Assets, Log)) _guides[c] = g;
        if (_guides.Count == 0) Log.Error("no letter guides could be read from assets/letters: nothing to trace");
        // the content's star picture when there is one, else a star drawn here (tinted)
        if (Assets.Exists(starPicture, ".png")) _starSprite = Assets.LoadSprite(starPicture);
        StarIsPicture = _starSprite != null;
        _starSprite ??= LetterShapes.Star;

        if (canvas != null)
        {
            _strip = Host.CreateObject("Strip", canvas.Obj).Add<LetterStrip>(s => { s.owner = this; s.starSprite = _starSprite; });
        }
        _inkRoot = Host.CreateObject("InkLayer", Obj);
        var first = _guides.ContainsKey(lastLetter) ? lastLetter : Alphabet.FirstOrDefault(_guides.ContainsKey);
        if (first != default) ShowLetter(first);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A point of the letter's unit box in world units.</summary>
    public Vec3 BoxToWorld(Vec2 p) => new(boxCentre.x + (p.x - 0.5f) * boxSize, boxCentre.y + (p.y - 0.5f) * boxSize, 0);
    public Vec2 WorldToBox(Vec3 w) => new((w.x - boxCentre.x) / boxSize + 0.5f, (w.y - boxCentre.y) / boxSize + 0.5f);

    /// <summary>The strip's buttons: shows a letter from the start.</summary>
    public void PickLetter(char letter)
    {
        if (_leaving) return;
        AudioClips.instance?.ButtonSFX();
        StopAllRoutines();
        _celebrating = false;
        ShowLetter(letter);
    }

    /// <summary>The back button and the back key: to the menu, the music playing again.</summary>
    public void GoBack()
    {
        if (_leaving) return;
        _leaving = true;
        AudioClips.instance?.ButtonSFX();
        StartRoutine(Leave());
    }

    IEnumerator Leave()
    {
        yield return new WaitForSeconds(leaveDelay);
        AudioSources.ResumeMusic();
        // opened from the activity hub: back leads there
        Scenes.Load("menu");
    }

    // the guides read on a worker since the scene was expected, for its Start
    static Task<Dictionary<char, LetterGuide>>? _guidesAhead;

    /// <summary>
    /// The letters scene is about to open (its button pressed, its load asked for, or it is the start
    /// scene): its 52 guide files, some 8 ms read one after another, are read on a worker meanwhile.
    /// Any other scene expected lets them go; the headless host reads them in Start, as always.
    /// </summary>
    public static void Expected(EngineHost host, string scene)
    {
        if (scene != Pipkindle.Game.GlyphwanderScene.Name) { Interlocked.Exchange(ref _guidesAhead, null); return; }
        if (host.Background.Inline || Volatile.Read(ref _guidesAhead) != null) return;
        var (assets, log) = (host.Assets, host.Log);
        Volatile.Write(ref _guidesAhead, Task.Run(() => ReadGuides(assets, log)));
    }

    static Dictionary<char, LetterGuide> ReadGuides(AssetStore assets, Log log)
    {
        var guides = new Dictionary<char, LetterGuide>();
        foreach (var c in Alphabet)
            if (LetterGuide.Load(assets, log, c) is { } g) guides[c] = g;
        return guides;
    }

    public void ShowLetter(char letter)
    {
        if (!_guides.TryGetValue(letter, out var guide))
        {
            Log.Warning($"no guide for the letter '{letter}'");
            return;
        }
        EndPress(keep: false);
        if (_letterRoot.Exists()) Host.DestroyImmediate(_letterRoot);
        foreach (var ch in _inkRoot!.Children.ToArray()) Host.DestroyImmediate(ch);
        _fills.Clear(); _dots.Clear(); _arrows.Clear();

        CurrentLetter = letter;
        lastLetter = letter;
        _idle = 0;
        _color = Palette[Alphabet.IndexOf(letter) % Palette.Length];
        _tracker = new StrokeTracker(guide, tolerance);
        _letterRoot = Host.CreateObject("Letter " + letter, Obj);
        BuildWritingLines(_letterRoot);

        for (int i = 0; i < guide.Strokes.Count; i++)
        {
            var s = guide.Strokes[i];
            Host.CreateObject("Guide " + (i + 1), _letterRoot).Add<LineRenderer>(l =>
            {
                l.SetPositions(s.Path.Select(p => BoxToWorld(p)).ToArray());
                l.StartWidth = l.EndWidth = guideWidth * boxSize;
                l.NumCapVertices = 10;
                l.ColorGradient = ColorGradient.Solid(PaleGuide);
                l.SortingOrder = 1;
            });
            // the part traced so far, painted bright over the guide
            _fills.Add(Host.CreateObject("Fill " + (i + 1), _letterRoot).Add<LineRenderer>(l =>
            {
                l.StartWidth = l.EndWidth = guideWidth * boxSize * 0.86f;
                l.NumCapVertices = 10;
                l.ColorGradient = ColorGradient.Solid(Rgba.Lerp(_color, Rgba.White, 0.45f));
                l.SortingOrder = 2;
            }));
        }
        // dots and arrows of later strokes below those of earlier ones, so the one to trace is on top
        for (int i = guide.Strokes.Count - 1; i >= 0; i--) MakeStartMarks(guide.Strokes[i], i, guide.Strokes.Count);
        _dots.Reverse(); _arrows.Reverse();
        RefreshMarks();
        _strip?.Refresh();
        // the letter introduces itself
        PlayClip(voicePrefix + char.ToLowerInvariant(letter));
    }

    void BuildWritingLines(SceneObject parent)
    {
        float half = boxSize * 0.8f;
        void Rule(string name, float v, float width, Rgba color)
        {
            var y = BoxToWorld(new Vec2(0, v)).y;
            Host.CreateObject(name, parent).Add<LineRenderer>(l =>
            {
                l.SetPositions(new[] { new Vec3(boxCentre.x - half, y), new Vec3(boxCentre.x + half, y) });
                l.StartWidth = l.EndWidth = width;
                l.ColorGradient = ColorGradient.Solid(color);
                l.SortingOrder = 0;
            });
        }
        Rule("Top line", 1f, 0.05f, Chalk);
        Rule("Base line", 0.25f, 0.09f, Rgba.FromHex("#FF9EB1"));
        Rule("Descender line", 0f, 0.05f, Chalk);
        // the middle line dashed, as on a handwriting sheet
        var my = BoxToWorld(new Vec2(0, 0.625f)).y;
        var dashes = Host.CreateObject("Middle line", parent);
        for (float x = -half; x < half; x += 0.5f)
        {
            float x0 = x, x1 = Math.Min(x + 0.28f, half);
            Host.CreateObject("dash", dashes).Add<LineRenderer>(l =>
            {
                l.SetPositions(new[] { new Vec3(boxCentre.x + x0, my), new Vec3(boxCentre.x + x1, my) });
                l.StartWidth = l.EndWidth = 0.05f;
                l.ColorGradient = ColorGradient.Solid(Chalk);
            });
        }
    }

    void MakeStartMarks(GuideStroke s, int index, int count)
    {
        float dot = DotSize;
        // above the ink, so the next start always shows; an earlier stroke's dot above a later one's
        int order = 20 + 2 * (count - 1 - index);
        var d = Host.CreateObject("Start " + (index + 1), _letterRoot).At(BoxToWorld(s.Start).x, BoxToWorld(s.Start).y);
        d.LocalScale = new Vec3(dot, dot, 1);
        d.Add<SpriteRenderer>(r => { r.Sprite = LetterShapes.Disc; r.SortingOrder = order; });
        var num = Host.CreateObject("Number", d);
        num.Add<TextLabel>(t =>
        {
            t.Text = (index + 1).ToString();
            t.FontSize = 0.72f;
            t.Size = new Vec2(1, 1);
            t.Color = Rgba.White;
            t.SortingOrder = order + 1;
        });
        _dots.Add(d);

        if (s.Length < 0.05f) { _arrows.Add(null); return; }
        // the arrow sits just past the dot, along the writing direction
        var along = PointAlong(s, Math.Min(0.13f, s.Length * 0.5f));
        var dir = (PointAlong(s, Math.Min(0.16f, s.Length * 0.6f)) - PointAlong(s, Math.Min(0.1f, s.Length * 0.4f))).Normalized;
        var w = BoxToWorld(along);
        var a = Host.CreateObject("Arrow " + (index + 1), _letterRoot).At(w.x, w.y).Rotated(MathF.Atan2(dir.y, dir.x) * 180 / MathF.PI);
        a.LocalScale = new Vec3(0.055f * boxSize, 0.055f * boxSize, 1);
        a.Add<SpriteRenderer>(r => { r.Sprite = LetterShapes.Arrow; r.SortingOrder = 19; });
        _arrows.Add(a);
    }

    static Vec2 PointAlong(GuideStroke s, float dist)
    {
        var p = s.Path;
        for (int i = 1; i < p.Count; i++)
        {
            float seg = Vec2.Distance(p[i - 1], p[i]);
            if (dist <= seg) return seg <= 1e-9f ? p[i] : Vec2.Lerp(p[i - 1], p[i], dist / seg);
            dist -= seg;
        }
        return p[^1];
    }

    /// <summary>Colours the guide, dots and arrows after the tracker moved on.</summary>
    void RefreshMarks()
    {
        if (_tracker == null) return;
        int cur = _tracker.CurrentStroke;
        for (int i = 0; i < _fills.Count; i++)
        {
            ShowFill(i, i < cur ? int.MaxValue : i == cur ? _tracker.Reached : 0);
            bool show = i >= cur;
            _dots[i].SetActive(show);
            _dots[i].LocalScale = new Vec3(DotSize, DotSize, 1) * (i == cur ? 1f : 0.8f);
            _dots[i].GetComponent<SpriteRenderer>()!.Color = i == cur ? DotCurrent : DotWaiting;
            if (_arrows[i] is { } arrow)
            {
                arrow.SetActive(show);
                arrow.GetComponent<SpriteRenderer>()!.Color = i == cur ? DotCurrent : DotWaiting;
            }
        }
        BuildTrail();
    }

    /// <summary>Paints a stroke's guide bright from its start up to the last checkpoint reached.</summary>
    void ShowFill(int stroke, int reached)
    {
        var s = _tracker!.Guide.Strokes[stroke];
        var lr = _fills[stroke];
        int n = s.Checkpoints.Count;
        if (reached <= 0) { lr.PositionCount = 0; return; }
        float upTo = reached >= n ? s.Length : s.Length * (reached - 1) / (n - 1);
        var pts = new List<Vec3> { BoxToWorld(s.Path[0]) };
        float walked = 0;
        for (int i = 1; i < s.Path.Count && walked < upTo; i++)
        {
            float seg = Vec2.Distance(s.Path[i - 1], s.Path[i]);
            if (walked + seg <= upTo) pts.Add(BoxToWorld(s.Path[i]));
            else pts.Add(BoxToWorld(Vec2.Lerp(s.Path[i - 1], s.Path[i], (upTo - walked) / seg)));
            walked += seg;
        }
        lr.SetPositions(pts);
    }

    // Small arrowheads along the stroke to trace, showing the way to go.
    void BuildTrail()
    {
        if (_trail.Exists()) Host.DestroyImmediate(_trail);
        _trail = null;
        if (_tracker == null || _tracker.IsDone) return;
        var s = _tracker.Guide.Strokes[_tracker.CurrentStroke];
        if (s.Length < 0.3f) return;
        _trail = Host.CreateObject("Trail", _letterRoot);
        for (float d = 0.3f; d < s.Length - 0.06f; d += 0.16f)
        {
            var dir = (PointAlong(s, d + 0.02f) - PointAlong(s, d - 0.02f)).Normalized;
            var w = BoxToWorld(PointAlong(s, d));
            var a = Host.CreateObject("chevron", _trail).At(w.x, w.y).Rotated(MathF.Atan2(dir.y, dir.x) * 180 / MathF.PI);
            a.LocalScale = new Vec3(0.04f * boxSize, 0.04f * boxSize, 1);
            a.Add<SpriteRenderer>(r => { r.Sprite = LetterShapes.Arrow; r.Color = Chalk; r.SortingOrder = 3; });
        }
    }

    public override void Update()
    {
        if (Input.BackKeyDown) { GoBack(); return; }
        if (_tracker != null && !_tracker.IsDone && _tracker.CurrentStroke < _dots.Count)
        {
            float k = 1 + 0.14f * MathF.Sin(Time.TimeSinceStart * MathF.PI * 2 / 0.9f);
            _dots[_tracker.CurrentStroke].LocalScale = new Vec3(DotSize * k, DotSize * k, 1);
        }
        if (_leaving || _tracker == null) { EndPress(keep: false); return; }
        // while celebrating, the press that finished the letter may still draw to its end, counting nothing
        if (_celebrating && !_pressing) { ShowHint(false); return; }
        TrackPointer();
        UpdateHint();
    }

    /// <summary>
    /// After a while without tracing, a finger-sized dot glides along the stroke to trace, from its
    /// start dot the way the arrows point, and again every few seconds until the child has a go.
    /// </summary>
    void UpdateHint()
    {
        if (_pressing || _tracker == null || _tracker.IsDone) { _idle = 0; ShowHint(false); return; }
        _idle += Time.DeltaTime;
        var s = _tracker.Guide.Strokes[_tracker.CurrentStroke];
        float glide = Math.Clamp(s.Length * 2.2f, 0.8f, 2.4f);
        float t = (_idle - hintAfter) % (glide + hintPause);
        if (_idle < hintAfter || t > glide) { ShowHint(false); return; }
        if (!_hint.Exists())
        {
            _hint = Host.CreateObject("Hint", Obj);
            _hint.Add<SpriteRenderer>(r => { r.Sprite = LetterShapes.Disc; r.Color = DotCurrent.WithAlpha(0.75f); r.SortingOrder = 40; });
            _hint.Add<DropShadow>(d => { d.Distance = new Vec2(0, -0.06f); d.ShadowColor = new Rgba(0.3f, 0.2f, 0.5f, 0.35f); });
        }
        _hint!.SetActive(true);
        float e = t / glide;
        e = e * e * (3 - 2 * e);
        var w = BoxToWorld(PointAlong(s, e * s.Length));
        _hint.LocalPosition = new Vec3(w.x, w.y, 0);
        _hint.LocalScale = new Vec3(0.07f * boxSize, 0.07f * boxSize, 1);
    }

    void ShowHint(bool on)
    {
        if (_hint.Exists()) _hint!.SetActive(on);
    }

    void TrackPointer()
    {
        var cam = Cameras.Main;
        if (cam == null) return;
        // one finger traces (the first to touch); the mouse when no finger is down
        bool began = false, ended = false;
        Vec2 screen = default;
        if (Input.TouchCount > 0)
        {
            Touch? t = null;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var ti = Input.GetTouch(i);
                if (_pressing ? ti.fingerId == _fingerId : ti.phase == TouchPhase.Began) { t = ti; break; }
            }
            if (t is not { } touch) { if (_pressing && _fingerId != -1) EndPress(keep: true); return; }
            screen = touch.position;
            began = !_pressing;
            ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (began) _fingerId = touch.fingerId;
        }
        else
        {
            var mp = Input.MousePosition;
            screen = new Vec2(mp.x, mp.y);
            if (!_pressing && Input.GetMouseButtonDown(0)) { began = true; _fingerId = -1; }
            else if (_pressing && _fingerId == -1 && !Input.GetMouseButton(0)) ended = true;
            else if (_pressing && _fingerId != -1) { EndPress(keep: true); return; }
            else if (!_pressing) return;
        }

        if (began)
        {
            // presses on the strip or the buttons are theirs
            if (Host.UIEvents.Raycast(new Vec2(screen.x, Screen.Height - screen.y)) != null) return;
            _pressing = true;
            _pressCounted = _pressFinishedStroke = false;
            var w = cam.ScreenToWorldPoint(screen); w.z = 0;
            _ink = InkPen.Begin(Host, _inkRoot!, _color, inkWidth, 10);
            _ink.AddPoint(w);
            Handle(_tracker!.Press(WorldToBox(w)));
        }
        else if (_pressing)
        {
            var w = cam.ScreenToWorldPoint(screen); w.z = 0;
            _ink?.AddPoint(w);
            if (!_celebrating) Handle(_tracker!.Move(WorldToBox(w)));
            // a dot may be finished by lifting on it
            if (ended && !_celebrating) Handle(_tracker!.Lift(WorldToBox(w)));
        }
        if (ended && _pressing) EndPress(keep: true);
    }

    void Handle(TraceResult r)
    {
        if (r == TraceResult.Nothing) return;
        if (r == TraceResult.Strayed)
        {
            // the stroke in progress is cancelled: its ink fades as for a wrong start (ink that
            // finished an earlier stroke in this press stays), and the press draws on in fresh ink
            // that counts nothing
            if (_ink != null && _ink.Obj.Exists() && !_pressFinishedStroke) _ink.Obj.Add<InkFade>();
            var at = BoxToWorld(_tracker!.LastPoint);
            _ink = InkPen.Begin(Host, _inkRoot!, _color, inkWidth, 10);
            _ink.AddPoint(at);
            _pressCounted = _pressFinishedStroke = false;
            RefreshMarks();
            return;
        }
        _pressCounted = true;
        if (r == TraceResult.Advanced) { ShowFill(_tracker!.CurrentStroke, _tracker.Reached); return; }
        // the stroke is done: its ink stays, the guide brightens, a note rises with each stroke
        PlayClip(notePrefix + Math.Min(_tracker!.CurrentStroke, 4));
        RefreshMarks();
        // the same press may carry on into the next stroke, its ink with it
        _pressFinishedStroke = true;
        if (r == TraceResult.LetterDone) StartRoutine(Celebrate());
    }

    /// <summary>
    /// Ends the press. Ink that finished a stroke stays (with whatever the press drew after it); so
    /// does ink that counted and stopped on the track, where the next press may carry on. The rest
    /// fades away: it strayed.
    /// </summary>
    void EndPress(bool keep)
    {
        if (!_pressing) return;
        _pressing = false;
        _fingerId = int.MinValue;
        if (_ink != null && _ink.Obj.Exists())
        {
            bool onTrack = _pressFinishedStroke;
            if (keep && _pressCounted && _tracker is { IsDone: false } tr && tr.Reached > 0)
                onTrack |= Vec2.Distance(tr.LastPoint, tr.Guide.Strokes[tr.CurrentStroke].Checkpoints[tr.Reached - 1]) <= 2 * tr.Tolerance;
            if (!onTrack) _ink.Obj.Add<InkFade>();
        }
        _ink = null;
    }

    IEnumerator Celebrate()
    {
        _celebrating = true;
        finishedLetters.Add(CurrentLetter);
        Pipkindle.Game.Progress.TraceLetter(CurrentLetter);
        _strip?.Refresh();
        SpawnStars();
        if (_letterRoot.Exists()) Tweens.ScaleTo(_letterRoot!, new Vec3(1.04f, 1.04f, 1), 0.25f);
        yield return new WaitForSeconds(0.35f);
        if (_letterRoot.Exists()) Tweens.ScaleTo(_letterRoot!, Vec3.One, 0.25f);
        // the name first, on its own, then the fanfare, which would drown it
        PlayClip(voicePrefix + char.ToLowerInvariant(CurrentLetter));
        yield return new WaitForSeconds(0.75f);
        PlayClip(cheerClip, 0.7f);
        yield return new WaitForSeconds(Math.Max(0.1f, celebrationSeconds - 1.1f));
        _celebrating = false;
        ShowLetter(NextLetter(CurrentLetter));
    }

    /// <summary>The letter after this one that has a guide, wrapping from z to A.</summary>
    public char NextLetter(char c)
    {
        int i = Alphabet.IndexOf(c);
        for (int k = 1; k <= Alphabet.Length; k++)
        {
            var n = Alphabet[(i + k) % Alphabet.Length];
            if (_guides.ContainsKey(n)) return n;
        }
        return c;
    }

    void SpawnStars()
    {
        var centre = BoxToWorld(new Vec2(0.5f, 0.62f));
        var root = Host.CreateObject("Stars", Obj);
        int n = 14;
        // stars about one unit across, whatever the picture's size
        float unit = 1f / MathF.Max(_starSprite!.Size.x, 0.01f);
        for (int i = 0; i < n; i++)
        {
            float a = (i + Random.Range(0f, 0.6f)) / n * MathF.PI * 2;
            float dist = Random.Range(3.2f, 5.6f);
            var s = Host.CreateObject("star", root).At(centre.x, centre.y);
            s.LocalScale = new Vec3(0.2f * unit, 0.2f * unit, 1);
            s.Add<SpriteRenderer>(r => { r.Sprite = _starSprite; r.Color = StarIsPicture ? Rgba.White : i % 3 == 0 ? Rgba.FromHex("#FFD23F") : Palette[i % Palette.Length]; r.SortingOrder = 20; });
            float size = Random.Range(0.8f, 1.4f) * unit;
            Tweens.MoveTo(s, new Vec3(centre.x + MathF.Cos(a) * dist * 1.3f, centre.y + MathF.Sin(a) * dist, 0), 0.9f);
            Tweens.ScaleTo(s, new Vec3(size, size, 1), 0.6f);
            Tweens.RotateTo(s, new Vec3(0, 0, Random.Range(-120f, 120f)), 0.9f);
        }
        Destroy(root, celebrationSeconds);
    }

    void PlayClip(string path, float volume = 1f)
    {
        // the sound switch of the menus silences this activity too
        if (Settings.HasKey("MUSIC") && Settings.GetInt("MUSIC") == 0) return;
        var clip = Assets.LoadClip(path);
        if (clip != null) _sfx?.PlayOneShot(clip, volume);
    }
}
