/*
 * Runs one puzzle level from loading to leaving. Start adjusts the scene, then a chain of short
 * coroutines builds the board for the configured game mode and, only if that succeeded, asks
 * PuzzleModule to set up its parts 0.1 s later. A level that can't be built leaves a message in
 * the headline instead. From then on Update polls two public flags, isPartFish and isFinish, and
 * turns them into the placement effect and the saved progress with its delayed move to the victory
 * scene. Leaving goes through GoBack, which finds its target in the scene history.
 */
using System.Collections;
using Pipkindle.Engine;
using Tessellon;

/// <summary>
/// The game page: builds the current level's board (two copies of a colour-block board, the second
/// as dark silhouettes; or classic pieces cut from picture and mask above a greyed hint picture),
/// hands it to the board, shows a sparkle where a part was placed, and on completion plays the win
/// sound and opens the victory screen.
/// </summary>
public class GamePage : Behaviour
{
    public UIImage? image;
    public static GamePage? instance;
    /// <summary>
    /// Where the placement effect appears; it must hold the new spot by the time Update sees
    /// isPartFish.
    /// </summary>
    public Vec3 position;
    public SceneObject? Canvas;
    public TextLabel? Headline;
    public SceneObject? PuzzleBackCommon;
    public SceneObject? particalEffect;
    /// <summary>
    /// One-shot request for the placement effect: Update clears it as it acts, so setting it once
    /// shows one effect.
    /// </summary>
    public bool isPartFish;
    public SceneObject? BlackPuzzle;
    /// <summary>
    /// Filled by LoadColorBlocks only; in classic mode it stays empty and nParts stays 0.
    /// </summary>
    public SpriteRenderer[] blackParts = Array.Empty<SpriteRenderer>();
    public int nParts;
    /// <summary>
    /// A clone, so writing to this array leaves the cutter's shared palette unchanged.
    /// </summary>
    public Rgba[] ValidColorList = (Rgba[])ClassicCutter.Palette.Clone();
    public Rgba BackColor = Rgba.White;
    /// <summary>
    /// One-shot request to finish the level, cleared by Update when it is handled.
    /// </summary>
    public bool isFinish;

    static void ResetClassState() => instance = null;

    static Tessellon.Config Cfg => Tessellon.Config.sharedConfig;

    public override void Start()
    {
        // A page that still exists keeps the static slot; a later one takes it only when Exists()
        // is false.
        if (!instance.Exists()) instance = this;
        // Themes 1 to 3 keep the pictures set in the scene; from theme 4 on both are replaced.
        if (Cfg.CurrentTheme > 3)
        {
            SetImage("background", "picture/background");
            SetImage("selectBg", "picture/select");
        }
        float r = (float)Screen.Width / Screen.Height;
        var back = Find("back");
        if (back != null)
        {
            var p = back.Position;
            // The wider limit is tested first, since a ratio of 2.0 or more also passes 1.89. A
            // 2400x1080 screen (2.22) moves the button by 110, while 1920x1080 (1.78) leaves it
            // where it is.
            if (r >= 2.0f) back.Position = new Vec3(p.x, p.y - 110, 0);
            else if (r >= 1.89f) back.Position = new Vec3(p.x, p.y - 50, 0);
        }
        StartRoutine(InitLater());
    }

    void SetImage(string objectName, string sprite)
    {
        var img = Find(objectName)?.GetComponent<UIImage>();
        var s = Assets.LoadSprite(sprite);
        // a missing picture keeps the scene's own rather than blanking the image
        if (img != null && s != null) img.Sprite = s;
    }

    IEnumerator InitLater()
    {
        yield return new WaitForSeconds(0.1f);
        if (Cfg.GameMode == GameMode.ColorBlock)
        {
            bool ok = LoadColorBlocks();
            // The placeholder image is switched off even when loading failed, so only the
            // headline's message tells of the failure.
            if (image != null) image.Enabled = false;
            if (ok) StartRoutine(LodColorLater());
        }
        else if (Cfg.GameMode == GameMode.Classic)
        {
            bool ok = LoadClassicMode();
            if (image != null) image.Enabled = false;
            if (ok) StartRoutine(LodClassicLater());
        }
    }

    /// <summary>
    /// Waits once more after the board is built, so the parts are set up in a later step than the
    /// one that created them.
    /// </summary>
    IEnumerator LodColorLater()
    {
        yield return new WaitForSeconds(0.1f);
        PuzzleModule.Instance?.InitPartsColorBlock();
    }

    IEnumerator LodClassicLater()
    {
        yield return new WaitForSeconds(0.1f);
        PuzzleModule.Instance?.InitPartsClassicBlock();
    }

    IEnumerator vectory()
    {
        yield return new WaitForSeconds(0.5f);
        AudioClips.instance?.PlayFinishSFX();
        Scenes.Load("Vectory");
    }

    /// <summary>
    /// The colour-block ending: the same steps as vectory, but after 1.5 s instead of 0.5 s.
    /// </summary>
    IEnumerator FinishMusic()
    {
        yield return new WaitForSeconds(1.5f);
        AudioClips.instance?.PlayFinishSFX();
        Scenes.Load("Vectory");
    }

    IEnumerator GoLastScene()
    {
        yield return new WaitForSeconds(0.5f);
        AudioSources.ResumeMusic();
        Scenes.Load(BackScene(Scenes.History));
    }

    /// <summary>
    /// Where a level was chosen, so back leads there: one of the hub's albums when the child came
    /// from it (through any number of next levels), otherwise level selection.
    /// </summary>
    public static string BackScene(IReadOnlyList<string> history)
    {
        // Walks from the newest scene back, skipping game and victory pages; the first other scene
        // decides. An album followed by GamePage, Vectory, GamePage still leads to that album,
        // while any other scene, or an empty history, gives LevelSelect.
        for (int i = history.Count - 1; i >= 0; i--)
        {
            var s = history[i];
            if (s is "GamePage" or "Vectory") continue;
            return s is Pipkindle.Game.SelectAlbumScenes.GridName or Pipkindle.Game.SelectAlbumScenes.ButtonsName ? s : "LevelSelect";
        }
        return "LevelSelect";
    }

    /// <summary>Tells the child the level can't be shown (and the log why); the back button still works.</summary>
    void Unavailable(string why)
    {
        Log.Error(why);
        if (Headline != null) Headline.Text = "This puzzle is missing";
    }

    CBLevel? CurrentCBLevel()
    {
        var lm = LevelManager.Instance;
        // Theme and level count from 1 in the config but index lists from 0, so a 0 becomes -1 and
        // gives null like a number past the end.
        int t = Cfg.CurrentTheme - 1, l = Cfg.CurrentLevel - 1;
        if (lm == null || t < 0 || t >= lm.ColorBlockAlbums.Count || l < 0 || l >= lm.ColorBlockAlbums[t].Levels.Count) return null;
        return lm.ColorBlockAlbums[t].Levels[l];
    }

    ClassicLevel? CurrentClassicLevel()
    {
        var lm = LevelManager.Instance;
        int t = Cfg.CurrentTheme - 1, l = Cfg.CurrentLevel - 1;
        if (lm == null || t < 0 || t >= lm.ClassicAlbums.Count || l < 0 || l >= lm.ClassicAlbums[t].Levels.Count) return null;
        return lm.ClassicAlbums[t].Levels[l];
    }

    /// <summary>The colour-block board and its silhouette copy; false when the level can't be built.</summary>
    public bool LoadColorBlocks()
    {
        var level = CurrentCBLevel();
        if (level == null) { Unavailable($"colour-block level {Cfg.CurrentLevel} of theme {Cfg.CurrentTheme} is not in the catalogue"); return false; }
        if (Headline != null) Headline.Text = level.Name;
        var prefab = level.PrefabWithParts;
        if (prefab == null) { Unavailable($"colour-block level '{level.Name}' has no board"); return false; }

        var board = Instantiate(prefab, Canvas);
        board.Name = level.Name + "Puzzle";
        board.LocalPosition = new Vec3(-45, 65, 0);
        board.LocalScale = Vec3.One;

        // Second copy of the same prefab at the same position and scale, so each silhouette lies
        // exactly where the first copy has its part.
        BlackPuzzle = Instantiate(prefab, Canvas);
        BlackPuzzle.Name = "BlackPuzzle";
        BlackPuzzle.LocalPosition = new Vec3(-45, 65, 0);
        BlackPuzzle.LocalScale = Vec3.One;
        var bm = BlackPuzzle.GetComponent<PuzzleModule>();
        // The silhouettes are only a backdrop, so the copy's own PuzzleModule is turned off and
        // the first board's does the work.
        if (bm != null) bm.Enabled = false;
        var firstImage = BlackPuzzle.GetComponentInChildren<UIImage>();
        if (firstImage != null) firstImage.Enabled = false;

        blackParts = BlackPuzzle.GetComponentsInChildren<SpriteRenderer>().ToArray();
        nParts = blackParts.Length;
        for (int i = 0; i < nParts; i++)
        {
            var b = blackParts[i];
            // Names count from 1 and sorting orders from 20: the first silhouette is character1 at
            // 20, the second character2 at 21.
            b.Obj.Name = "character" + (i + 1);
            b.Color = new Rgba(0, 0, 0, 0.7f);
            b.SortingOrder = i + 20;
            // Only the first two silhouettes start visible; from the third on, renderer and
            // collider are both off.
            if (i > 1)
            {
                var box = b.Obj.GetComponent<BoxCollider2D>();
                if (box != null) box.Enabled = false;
                b.Enabled = false;
            }
        }
        return true;
    }

    /// <summary>The classic board: hint picture and pieces cut from the level's picture by its mask.</summary>
    public bool LoadClassicMode()
    {
        var level = CurrentClassicLevel();
        if (level == null) { Unavailable($"classic level {Cfg.CurrentLevel} of theme {Cfg.CurrentTheme} is not in the catalogue"); return false; }
        if (Headline != null) Headline.Text = level.Name;
        var mask = level.Mask;
        var pic = level.Pic;
        if (mask == null || pic == null) { Unavailable($"classic level '{level.Name}' lacks its {(pic == null ? "picture" : "mask")}"); return false; }
        // The mask's name alone sets the number of pieces, for example Mask2 gives 6 and an
        // unknown name 16.
        int n = ClassicCutter.PieceCount(mask.Name);
        ClassicCut cut;
        // Cut throws when mask and picture differ in size. It runs before any object is created,
        // so a failure leaves no half-built board in the scene.
        try { cut = ClassicCutter.Cut(mask.Texture, pic.Texture, n); }
        catch (ArgumentException e) { Unavailable($"classic level '{level.Name}' can't be cut: {e.Message}"); return false; }
        int w = mask.Texture.Width, h = mask.Texture.Height;

        var root = Host.CreateObject(level.Name + "Puzzle", Canvas);
        root.LocalPosition = new Vec3(-258, -2, 0);
        root.LocalScale = new Vec3(1.6f, 1.6f, 1.7f);
        root.AddComponent<PuzzleModule>();

        if (PuzzleBackCommon != null)
        {
            var back = Instantiate(PuzzleBackCommon, root);
            back.LocalPosition = Vec3.Zero;
            back.LocalScale = Vec3.One;
            back.Name = "PuzzleBack";
            back.SetActive(true);
        }

        var imageObj = Host.CreateObject("Image", root);
        var hintImage = imageObj.Add<UIImage>(u => { u.Size = new Vec2(w, h); u.RaycastTarget = false; });

        // texture pixel (x, y) lies at (x − w/2, y − h/2) of the parts frame
        var parts = Host.CreateObject("Parts", root);
        for (int j = 0; j < n; j++)
        {
            var tex = cut.Pieces[j];
            var box = cut.Boxes[j];
            if (tex == null)
            {
                // Later pieces keep their own index, so the names may have gaps, such as part0
                // followed by part2.
                Log.Warning($"classic level '{level.Name}': piece {j} has no pixels of its colour in the mask; left out");
                continue;
            }
            var piece = Host.CreateObject("part" + j, parts);
            // The scale of 100 cancels the sprite's 100 pixels per unit, so one texture pixel
            // covers one unit of the parts frame.
            piece.LocalScale = new Vec3(100, 100, 100);
            // The sprite's pivot is its (0, 0) corner, so the box's minimum corner is the
            // position. In a 400x300 mask, a box starting at (50, 20) goes to (-150, -130).
            piece.LocalPosition = new Vec3(box.MinX - w / 2f, box.MinY - h / 2f, 0);
            tex.Name = level.Name + " part" + j;
            tex.Apply();
            var sprite = Sprite.Create(tex, new RectF(0, 0, tex.Width, tex.Height), new Vec2(0, 0), 100);
            piece.Add<SpriteRenderer>(s => { s.Sprite = sprite; s.SortingOrder = 20; });
            piece.Add<DropShadow>(d => { d.ShadowColor = new Rgba(0, 0, 0, 0.5f); d.Distance = new Vec2(5, -20); });
            // The collider takes its shape from the sprite, which must therefore exist first.
            piece.Add<PolygonCollider2D>(c => c.ShapeFromSprite(sprite));
        }

        cut.Hint.Apply();
        hintImage.Sprite = Sprite.Create(cut.Hint, new RectF(0, 0, w, h), new Vec2(0, 0), 100);
        return true;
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
            // Cleared before the work starts; left set, it would save progress and start another
            // ending coroutine on every frame until the scene changes.
            isFinish = false;
            // kept at once: the star shows even if the app ends before the victory screen
            if (Cfg.GameMode is GameMode.Classic or GameMode.ColorBlock) Pipkindle.Game.Progress.FinishCurrentLevel();
            if (Cfg.GameMode == GameMode.Classic) StartRoutine(vectory());
            else if (Cfg.GameMode == GameMode.ColorBlock) StartRoutine(FinishMusic());
        }
        // Esc leads back as the back button does
        if (Input.BackKeyDown) GoBack();
    }

    public void Retry() => PuzzleModule.Instance?.InitPartsColorBlock();

    /// <summary>
    /// The click sounds at once, while the music resumes and the scene changes half a second later
    /// in GoLastScene.
    /// </summary>
    public void GoBack()
    {
        AudioClips.instance?.ButtonSFX();
        StartRoutine(GoLastScene());
    }
}
