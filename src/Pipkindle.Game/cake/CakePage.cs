using System.Collections;
using Pipkindle.Engine;

/// <summary>Where a visit of the cake page stands; choices are taken only in the two choosing phases.</summary>
public enum CakePhase
{
    /// <summary>Waiting for one of the three cakes.</summary>
    ChooseCake,
    /// <summary>The chosen cake travels to the dish and the creams come in.</summary>
    CakeArriving,
    /// <summary>Waiting for one of the three creams.</summary>
    ChooseCream,
    /// <summary>The chosen cream is piped around the cake.</summary>
    Piping,
    /// <summary>The decorations are placed on the cake board.</summary>
    Puzzle,
    /// <summary>The board is complete and the victory screen is on its way.</summary>
    Finished,
}

/// <summary>
/// The cake page: the child picks a cake, then a cream that is piped around it, then decorates the
/// cake on the cake board (<see cref="SceneBlocks"/>); a finished cake leads to the victory screen.
/// </summary>
public class CakePage : Behaviour
{
    public const int CakeTheme = 8;
    public const int Level1Creams = 13;
    public const int Level2Creams = 12;
    /// <summary>Level 2 pipes its creams as an X around this world point.</summary>
    public static readonly Vec3 CreamCrossCentre = new(-360, 0, 0);

    public static CakePage? instance;
    public Vec3 position;
    public float screenScale = 1f;
    public SceneObject? cream;
    public SceneObject? Canvas;
    public SceneObject? CakeDish;
    public SceneObject? particalEffect;
    public bool isPartFish;
    public SceneObject? BlackPuzzle;
    public SpriteRenderer[] blackParts = Array.Empty<SpriteRenderer>();
    public int nParts;
    public bool isFinish;
    public Vec3[]? SootherPositions;

    public CakePhase Phase { get; private set; } = CakePhase.ChooseCake;
    /// <summary>The playable board copy, once built.</summary>
    public SceneObject? Puzzle { get; private set; }
    bool _leaving;

    /// <summary>
    /// The cake the child finished last, as drawn when the puzzle ended (its cake, its cream and every
    /// decoration): the victory screen's picture. Null until a cake is finished.
    /// </summary>
    public static Sprite? FinishedCake { get; private set; }

    static void ResetClassState() { instance = null; FinishedCake = null; }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Level 2's cream spots: world position (x, y) and rotation (Euler degrees) of children 0 to 11.</summary>
    public static readonly (Vec2 pos, Vec3 rot)[] CrossSpots =
    {
        (new(-600, 240), new(0, 0, -50)), (new(-500, 140), new(0, 0, -50)), (new(-400, 40), new(0, 0, -50)),
        (new(-115, -245), new(0, 180, 40)), (new(-215, -145), new(0, 180, 40)), (new(-315, -45), new(0, 180, 40)),
        (new(-600, -240), new(0, 0, 40)), (new(-500, -140), new(0, 0, 40)), (new(-400, -40), new(0, 0, 40)),
        (new(-115, 245), new(0, 180, -50)), (new(-215, 145), new(0, 180, -50)), (new(-315, 45), new(0, 180, -50)),
    };

    static Tessellon.Config Run => Tessellon.Config.sharedConfig;

    public override void Start()
    {
        if (!instance.Exists()) instance = this;

        var run = Run;
        run.CurrentTheme = CakeTheme;
        int count = LevelManager.Instance?.LevelCount(GameMode.CakeMode, CakeTheme) ?? 0;
        if (count > 0)
        {
            run.NLevelsInTheme = count;
            // A level number carried over from a longer album would point past the cake album.
            run.ClampLevel();
        }
        else Log.Error("cake page: the catalogue has no cake album (colour-block album 8); there is no puzzle to play");
        run.GameMode = GameMode.CakeMode;

        float r = (float)Screen.Width / Screen.Height;
        if (r >= 2.0f) screenScale = 0.8f;
        else if (r >= 1.89f) screenScale = 0.9f;
        if (screenScale != 1f)
        {
            var back = Find("cakeBack");
            if (back != null) back.LocalScale = new Vec3(screenScale, screenScale, screenScale);
            var b = Find("back");
            if (b != null) b.LocalPosition = new Vec3(b.LocalPosition.x - 95, b.LocalPosition.y, 0);
        }

        if (run.CurrentLevel == 2) LayOutCross();
    }

    /// <summary>
    /// Level 2 pipes an X of twelve creams across the cake. The table's places are for a full-size
    /// cake; on wide screens the cake is drawn smaller about the X's centre, and the spots shrink
    /// towards that centre with it so that they stay on the cake.
    /// </summary>
    void LayOutCross()
    {
        if (cream == null) return;
        for (int i = 0; i < CrossSpots.Length && i < cream.ChildCount; i++)
        {
            var (p, rot) = CrossSpots[i];
            var c = CreamCrossCentre;
            var spot = cream.GetChild(i);
            spot.Position = new Vec3(c.x + (p.x - c.x) * screenScale, c.y + (p.y - c.y) * screenScale, 0);
            spot.EulerAngles = rot;
        }
    }

    static int TextureWidth(SceneObject? o) => o?.GetComponent<UIImage>()?.Sprite?.Texture.Width ?? 0;

    /// <summary>The child picks cake num (1 to 3): it travels to the dish, the other two leave.</summary>
    public void SelectCake(int num)
    {
        // A cake is chosen once; taps during its journey (or later) change nothing.
        if (Phase != CakePhase.ChooseCake || num is < 1 or > 3) return;
        Phase = CakePhase.CakeArriving;
        SootherPositions = new Vec3[4];
        for (int k = 1; k <= 3; k++)
        {
            var s = Find("Select" + k);
            if (s == null) { Log.Warning($"cake page: no cake choice 'Select{k}'"); continue; }
            SootherPositions[k] = s.Position;
            if (k == num)
            {
                int w = TextureWidth(s);
                var dish = CakeDish?.Position ?? Vec3.Zero;
                Tweens.MoveTo(s, dish + new Vec3(w / 2, 0, 0), 2f);
            }
            else
            {
                Tweens.MoveTo(s, s.Position + new Vec3(800, 0, 0), 2f);
                StartRoutine(Retire(s, 2f));
            }
        }
        StartRoutine(CreamAppend(num));
        var img = CakePicture()?.GetComponent<UIImage>();
        if (img != null) img.Sprite = Assets.LoadSprite("picture/Select" + num);
    }

    SceneObject? CakePicture()
    {
        var cake = Find("cake");
        return cake != null && cake.ChildCount > 0 ? cake.GetChild(0) : null;
    }

    IEnumerator CreamAppend(int num)
    {
        var s = Find("Select" + num);
        yield return new WaitForSeconds(1.5f);
        s?.GetComponent<Animator>()?.SetBool("flag", true);
        yield return new WaitForSeconds(0.5f);
        s?.GetComponent<Animator>()?.SetBool("flag", false);
        CakePicture()?.SetActive(true);
        // the cake on the dish takes over from its choice, which leaves unseen
        var chosen = s?.GetComponent<UIImage>();
        if (chosen != null) chosen.Enabled = false;
        yield return new WaitForSeconds(1f);
        if (s != null) { Tweens.MoveTo(s, SootherPositions![num] + new Vec3(800, 0, 0), 3f); StartRoutine(Retire(s, 3f)); }
        yield return new WaitForSeconds(1f);
        for (int k = 1; k <= 3; k++)
        {
            var t = Find("BigSoother" + k);
            if (t != null) Tweens.MoveTo(t, SootherPositions![k], 2f);
        }
        // The creams are offered once they have arrived.
        yield return new WaitForSeconds(2f);
        Phase = CakePhase.ChooseCream;
    }

    /// <summary>The child picks cream num (1 to 3): it is piped spot after spot around the cake.</summary>
    public void SelectCream(int num)
    {
        if (Phase != CakePhase.ChooseCream || num is < 1 or > 3) return;
        Phase = CakePhase.Piping;
        var first = cream != null && cream.ChildCount > 0 ? cream.GetChild(0).Position : Vec3.Zero;
        for (int k = 1; k <= 3; k++)
        {
            var t = Find("BigSoother" + k);
            if (t == null) { Log.Warning($"cake page: no cream choice 'BigSoother{k}'"); continue; }
            Tweens.MoveTo(t, k == num ? first : t.Position + new Vec3(800, 0, 0), 2f);
            if (k != num) StartRoutine(Retire(t, 2f));
        }
        StartRoutine(CreamCircle(num));
    }

    IEnumerator CreamCircle(int num)
    {
        var t = Find("BigSoother" + num);
        float off = TextureWidth(t) / 1.5f;
        int total = Run.CurrentLevel == 2 ? Level2Creams : Level1Creams;
        int spots = cream?.ChildCount ?? 0;
        if (spots < total) Log.Warning($"cake page: the cream holder has {spots} spots, {total} wanted");
        total = Math.Min(total, spots);
        var picture = Assets.LoadSprite("picture/cream" + num);
        int i = 0;
        if (total > 0)
        {
            MoveTo(t, i, off, 0.5f);
            yield return new WaitForSeconds(0.3f);
            while (true)
            {
                var sr = cream!.GetChild(i).GetComponent<SpriteRenderer>();
                if (sr != null) { sr.Sprite = picture; sr.Enabled = true; }
                i++;
                if (i >= total) break;
                MoveTo(t, i, off, 0.2f);
                yield return new WaitForSeconds(0.3f);
            }
        }
        if (t != null) { Tweens.MoveTo(t, SootherPositions![num] + new Vec3(800, 0, 0), 2f); StartRoutine(Retire(t, 2f)); }
        StartRoutine(InitLater());
    }

    void MoveTo(SceneObject? bag, int spot, float off, float secs)
    {
        var s = Find("cream" + (spot + 1)) ?? cream?.GetChild(spot);
        if (bag != null && s != null) Tweens.MoveTo(bag, s.Position + new Vec3(off, 0, 0), secs);
    }

    /// <summary>
    /// A choice that has slid away is done with: on a very wide window part of it would still show
    /// at the edge, so once its slide is over it is no longer drawn nor pressed.
    /// </summary>
    static IEnumerator Retire(SceneObject choice, float after)
    {
        yield return new WaitForSeconds(after);
        if (!choice.Exists()) yield break;
        var img = choice.GetComponent<UIImage>();
        if (img != null) img.Enabled = false;
        var b = choice.GetComponent<Button>();
        if (b != null) b.Interactable = false;
    }

    IEnumerator InitLater()
    {
        yield return new WaitForSeconds(0.5f);
        LoadCakeBlocks();
        StartRoutine(LodCakeLater());
    }

    IEnumerator LodCakeLater()
    {
        yield return new WaitForSeconds(0.1f);
        SceneBlocks.Instance?.InitPartsCakeBlock();
    }

    /// <summary>Builds the level's cake board and its silhouette copy under <see cref="Canvas"/>.</summary>
    public void LoadCakeBlocks()
    {
        Phase = CakePhase.Puzzle;
        var run = Run;
        var albums = LevelManager.Instance?.ColorBlockAlbums;
        int t = run.CurrentTheme - 1, l = run.CurrentLevel - 1;
        if (albums == null || t < 0 || t >= albums.Count || l < 0 || l >= albums[t].Levels.Count)
        {
            Log.Error($"cake page: there is no level {run.CurrentLevel} in album {run.CurrentTheme}; no puzzle is built");
            return;
        }
        var level = albums[t].Levels[l];
        var prefab = level.PrefabWithParts;
        if (prefab == null)
        {
            Log.Error($"cake page: level '{level.Name}' has no board; no puzzle is built");
            return;
        }
        if (prefab.GetComponent<SceneBlocks>() == null)
        {
            Log.Error($"cake page: the board of level '{level.Name}' carries no cake board controller; no puzzle is built");
            return;
        }
        var scale = new Vec3(screenScale, screenScale, screenScale);
        var board = Instantiate(prefab, Canvas);
        board.Name = level.Name + "Puzzle";
        board.LocalPosition = new Vec3(-15, 50, 0);
        board.LocalScale = scale;
        // the board hides its parts when it starts; until then they must not flash up in place
        foreach (var sr in board.GetComponentsInChildren<SpriteRenderer>()) sr.Enabled = false;
        Puzzle = board;

        BlackPuzzle = Instantiate(prefab, Canvas);
        BlackPuzzle.Name = "BlackPuzzle";
        BlackPuzzle.LocalPosition = new Vec3(-15, 50, 0);
        BlackPuzzle.LocalScale = scale;
        var copyBoard = BlackPuzzle.GetComponent<SceneBlocks>();
        if (copyBoard != null) copyBoard.Enabled = false;

        blackParts = BlackPuzzle.GetComponentsInChildren<SpriteRenderer>().ToArray();
        nParts = blackParts.Length;
        for (int i = 0; i < nParts; i++)
        {
            var s = blackParts[i];
            s.Obj.Name = "character" + SceneBlocks.Code(s.Obj.Name, SceneBlocks.SlotCodeLength);
            s.Color = new Rgba(0, 0, 0, 0.5f);
            s.SortingOrder = i + 20;
            if (i > 1)
            {
                var col = s.Obj.GetComponent<BoxCollider2D>();
                if (col != null) col.Enabled = false;
                s.Enabled = false;
            }
        }
        OutlineSilhouettes();
    }

    /// <summary>The two outline colours a silhouette may take: the lighter stands out on dark cakes, the darker on light ones.</summary>
    public static readonly Rgba LightOutline = Rgba.FromHex("#FFFFFF"), DarkOutline = Rgba.FromHex("#3B2314");

    /// <summary>
    /// A half-black silhouette hardly shows on a chocolate cake: every silhouette gets an outline in
    /// the one of two colours that stands out (3:1 or more) against more of the cake under it, as
    /// the cake is drawn now with its cream.
    /// </summary>
    void OutlineSilhouettes()
    {
        var ground = ObjectPicture.Render(Host, new[] { CakeDish, Find("cake"), cream }, out var toPixel);
        foreach (var s in blackParts)
        {
            var colour = ground == null || ShareStandingOut(LightOutline, ground, toPixel, s) >= ShareStandingOut(DarkOutline, ground, toPixel, s) ? LightOutline : DarkOutline;
            var o = s.Obj.GetComponent<SpriteOutline>() ?? s.Obj.AddComponent<SpriteOutline>();
            o.Color = colour;
            o.Width = 5;
            // a thin ring of the other colour around it: the part of the ground the first does not stand out on
            o.OuterColor = colour == LightOutline ? DarkOutline : LightOutline;
            o.OuterWidth = 3;
        }
    }

    /// <summary>The share of the cake's pixels under a sprite's drawn bounds that a colour stands out against by 3:1 or more.</summary>
    public static float ShareStandingOut(Rgba colour, Texture2D picture, Affine2 worldToPixel, SpriteRenderer s)
    {
        var b = s.Bounds;
        var p0 = worldToPixel.Apply(b.x, b.y); var p1 = worldToPixel.Apply(b.xMax, b.yMax);
        int x0 = (int)MathF.Floor(MathF.Min(p0.x, p1.x)), x1 = (int)MathF.Ceiling(MathF.Max(p0.x, p1.x));
        int y0 = (int)MathF.Floor(MathF.Min(p0.y, p1.y)), y1 = (int)MathF.Ceiling(MathF.Max(p0.y, p1.y));
        int n = 0, good = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(picture.Height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(picture.Width, x1); x += 2)
            {
                var c = picture.Pixels[y * picture.Width + x];
                if (c.a < 128) continue; // the room around the cake
                n++;
                if (Contrast(colour, c.ToRgba()) >= 3) good++;
            }
        return n == 0 ? 1 : (float)good / n;
    }

    /// <summary>The contrast ratio of two colours (1 to 21), from their relative luminance.</summary>
    public static float Contrast(Rgba a, Rgba b)
    {
        static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float L(Rgba c) => 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
        float la = L(a), lb = L(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Lays the board's current block out again.</summary>
    public void Retry() => SceneBlocks.Instance?.Retry();

    public void GoBack()
    {
        if (_leaving) return;
        _leaving = true;
        Tessellon.AudioClips.instance?.ButtonSFX();
        StartRoutine(GoLastScene());
    }

    public override void Update()
    {
        if (isPartFish)
        {
            isPartFish = false;
            PlacementEffect.Show(this, particalEffect, position);
        }
        if (isFinish)
        {
            isFinish = false;
            // The board reports completion on every frame; one win sound and one load are enough.
            if (Phase != CakePhase.Finished)
            {
                Phase = CakePhase.Finished;
                Pipkindle.Game.Progress.FinishCurrentLevel();
                StartRoutine(FinishMusic());
            }
        }
    }

    IEnumerator FinishMusic()
    {
        yield return new WaitForSeconds(0.2f);
        KeepFinishedCake();
        Tessellon.AudioClips.instance?.PlayFinishSFX();
        Scenes.Load("Vectory");
    }

    /// <summary>Draws the finished cake on its dish, without the room and the tray, into <see cref="FinishedCake"/>.</summary>
    void KeepFinishedCake()
    {
        var picture = ObjectPicture.Render(Host, new[] { CakeDish, Find("cake"), cream, Puzzle });
        if (picture == null) { Log.Warning("cake page: the finished cake could not be drawn; the victory screen shows the level's picture"); return; }
        FinishedCake = Sprite.FromTexture(picture);
        FinishedCake.Name = "finished cake";
    }

    IEnumerator GoLastScene()
    {
        yield return new WaitForSeconds(0.5f);
        Tessellon.AudioSources.ResumeMusic();
        Scenes.Load("Menu");
    }
}
