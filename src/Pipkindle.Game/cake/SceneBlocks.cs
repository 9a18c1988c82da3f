using Pipkindle.Engine;

/// <summary>
/// The cake puzzle board. It works like the colour-block board (solved layout recorded at start,
/// parts offered two at a time next to their silhouettes, drag with the finger offset (none for the mouse), square snap,
/// tray re-pack, block advance) with one difference that matters: cake parts are interchangeable.
/// Every part name ends in a code; parts whose names end in the same two characters may fill each
/// other's places, and the board remembers which places (slots) are already taken.
/// </summary>
public class SceneBlocks : Behaviour
{
    /// <summary>Slots are grouped by this many trailing characters of a part's name.</summary>
    public const int GroupCodeLength = 2;
    /// <summary>A silhouette is named "character" + this many trailing characters of its part's name.</summary>
    public const int SlotCodeLength = 4;
    public const float TrayScale = 120f;
    public const int DragSortingOrder = 100;

    Vec3 modelPotion;
    public static SceneBlocks? Instance;

    Vec3[] PartsInitPostions = Array.Empty<Vec3>();
    Vec3[] PartsInitRotations = Array.Empty<Vec3>();
    Vec3[] PartsInitScales = Array.Empty<Vec3>();
    Vec3[] PartsPositions = Array.Empty<Vec3>();
    Vec3[] PartsScales = Array.Empty<Vec3>();
    Vec3[] PartsRotations = Array.Empty<Vec3>();
    SpriteRenderer[] Parts = Array.Empty<SpriteRenderer>();
    int blocks;
    int[] blocksArray = { 2, 2, 2, 2, 2, 2, 2, 2 };
    int currentBlocks = 2;
    int nParts;
    float tolerance = 150f;
    float distance = 300f;
    bool lastBackKey;
    int lastTouchCount;
    bool isDraging;
    SceneObject? DragingPart;
    int DragingPartIndex;
    readonly DragGrip grip = new();
    static List<string> partList = new();
    readonly List<string> partContainer = new();
    int index;
    int colorIndex;
    bool isPlace;

    static void ResetClassState()
    {
        Instance = null;
        partList = new List<string>();
    }

    // ----- read-only views for the page and the tests -----
    public IReadOnlyList<SpriteRenderer> PartRenderers => Parts;
    public IReadOnlyList<Vec3> SolvedPositions => PartsPositions;
    public IReadOnlyList<Vec3> TrayPositions => PartsInitPostions;
    public static IReadOnlyList<string> PlacedParts => partList;
    public IReadOnlyList<string> FilledSlots => partContainer;
    public int PartCount => nParts;
    public int CurrentBlockEnd => currentBlocks;
    public bool IsDragging => isDraging;
    public bool IsComplete => nParts > 0 && partList.Count == nParts;

    /// <summary>The last n characters of a name (the whole name when it is shorter).</summary>
    public static string Code(string name, int n) => name.Length <= n ? name : name[^n..];

    public override void Start()
    {
        Instance = this;
        partList.Clear();
        partContainer.Clear();

        var all = Obj.GetComponentsInChildren<SpriteRenderer>();
        int max = blocksArray.Length * 2;
        if (all.Count > max)
        {
            // Eight blocks of two is all the board can offer; more would run past the block list.
            Log.Error($"cake board '{Obj.Name}' has {all.Count} parts; only the first {max} are offered");
            for (int i = max; i < all.Count; i++) all[i].Enabled = false;
            all = all.GetRange(0, max);
        }
        Parts = all.ToArray();
        nParts = Parts.Length;
        PartsPositions = new Vec3[nParts];
        PartsScales = new Vec3[nParts];
        PartsRotations = new Vec3[nParts];
        for (int i = 0; i < nParts; i++)
        {
            var o = Parts[i].Obj;
            PartsPositions[i] = o.Position;
            PartsScales[i] = o.LocalScale;
            PartsRotations[i] = o.EulerAngles;
            if (o.Name.Length < SlotCodeLength)
                Log.Warning($"cake part '{o.Name}' has no four-character code at the end of its name");
            var col = o.GetComponent<BoxCollider2D>();
            if (col != null) col.Enabled = false;
            else Log.Warning($"cake part '{o.Name}' has no box collider; it cannot be picked up");
            Parts[i].Enabled = false;
        }
        if (nParts == 0) Log.Error($"cake board '{Obj.Name}' has no parts");
        // A board smaller than one block offers what it has.
        if (nParts < blocksArray[0]) { blocksArray[0] = nParts; currentBlocks = nParts; }

        var model = Find("model");
        if (model != null) modelPotion = model.Position;
        else Log.Error("cake board: the scene has no 'model' object; the tray starts at the centre");
    }

    // A board left behind by an earlier visit must not be laid out or reported to by the next one.
    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A tray part's smallest shorter side in world units (60 pixels of a 720-high window), and its widest.</summary>
    public const float MinTrayShort = 90, MaxTrayWide = 380;

    /// <summary>
    /// The tray scale of a part: <see cref="TrayScale"/>, or more for a thin part (a candle) that
    /// would be narrower than a small finger at it, never wider than the tray.
    /// </summary>
    float TrayScaleFor(SpriteRenderer part)
    {
        var sp = part.Sprite;
        if (sp == null) return TrayScale;
        float unit = (part.Obj.Parent?.LossyScale.x ?? 1f) / sp.PixelsPerUnit;
        float shortSide = MathF.Min(sp.Rect.width, sp.Rect.height) * unit, wide = sp.Rect.width * unit;
        if (shortSide <= 0 || shortSide * TrayScale >= MinTrayShort) return TrayScale;
        return MathF.Max(TrayScale, MathF.Min(MinTrayShort / shortSide, MaxTrayWide / wide));
    }

    /// <summary>Lays out the current block of parts in the tray, from the "model" object downwards.</summary>
    public void InitPartsCakeBlock()
    {
        colorIndex = partList.Count;
        int m = blocksArray[blocks];
        PartsInitPostions = new Vec3[m];
        PartsInitRotations = new Vec3[m];
        PartsInitScales = new Vec3[m];
        for (int a = 0; a < m; a++)
        {
            int p = partList.Count + a;
            if (p >= nParts) break;
            var part = Parts[p];
            var o = part.Obj;
            var col = o.GetComponent<BoxCollider2D>();
            if (col != null) col.Enabled = true;
            part.Enabled = true;
            if (a == 0) o.Position = new Vec3(modelPotion.x, modelPotion.y, 0);
            else
            {
                float h = part.Sprite?.Texture.Height ?? 0;
                o.Position = new Vec3(modelPotion.x, Parts[p - 1].Obj.Position.y - h - distance, 0);
            }
            float scale = TrayScaleFor(part);
            o.LocalScale = new Vec3(scale, scale, 1);
            PartsInitPostions[a] = o.Position;
            PartsInitRotations[a] = o.LocalEulerAngles;
            PartsInitScales[a] = o.LocalScale;
        }
    }

    public override void Update()
    {
        bool back = Input.BackKey;
        if (back && !lastBackKey) { lastBackKey = true; return; }
        lastBackKey = back;

        Vec2 pointer;
        int count;
        if (Input.TouchCount > 0) { pointer = Input.GetTouch(0).position; count = Input.TouchCount; }
        else if (Input.GetMouseButton(0)) { var mp = Input.MousePosition; pointer = new Vec2(mp.x, mp.y); count = 1; }
        else { pointer = Vec2.Zero; count = 0; }

        var cam = Cameras.FirstEnabled;
        if (pointer != Vec2.Zero && lastTouchCount == 0 && cam != null)
        {
            var wp = cam.ScreenToWorldPoint(pointer);
            var hit = Physics.OverlapPoint(new Vec2(wp.x, wp.y));
            if (hit != null && partList.Contains(hit.Obj.Name)) return; // a placed part stays where it is
            if (hit != null && hit.Obj.Name.StartsWith("part", StringComparison.Ordinal) && !isDraging)
            {
                grip.Grab(hit.Obj, cam, pointer, DragGrip.PointerIsMouse(Input));
                PickUp(hit.Obj);
            }
        }

        if (count != 0 && lastTouchCount != 0 && isDraging && DragingPart.Exists() && cam != null)
            DragingPart!.Position = grip.Follow(DragingPart!, cam, pointer);

        if (count == 0 && lastTouchCount != 0 && isDraging) Drop(pointer);

        lastTouchCount = count;
        CheckFinish();
    }

    void PickUp(SceneObject part)
    {
        isDraging = true;
        DragingPart = part;
        int i = OwnIndex(part);
        if (i >= 0) DragingPartIndex = i;
        // A part still sliding up in the tray must follow the finger, not the slide.
        Tweens.Kill(part);
        Tweens.ScaleTo(part, PartsScales[DragingPartIndex], 0.3f);
        Tweens.RotateTo(part, PartsRotations[DragingPartIndex], 0.5f);
        var sr = part.GetComponent<SpriteRenderer>();
        if (sr != null) sr.SortingOrder = DragSortingOrder;
    }

    int OwnIndex(SceneObject part) => Array.FindIndex(Parts, r => r.Obj == part);

    void Drop(Vec2 pointer)
    {
        var part = DragingPart!;
        var sr = part.GetComponent<SpriteRenderer>();
        string name = part.Name;
        bool placed = false;
        var pos = part.Position;
        // Of the places of the part's group whose snap square holds it, the nearest free one takes
        // it. A filled place in the way does not turn the part away from a free one beside it:
        // decorations of one kind often stand closer together than the snap tolerance, and a part
        // dropped right on its own silhouette must not fail because a neighbour is already filled.
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < nParts; i++)
        {
            string slot = Parts[i].Obj.Name;
            if (Code(slot, GroupCodeLength) != Code(name, GroupCodeLength)) continue;
            DragingPartIndex = i;
            var target = PartsPositions[i];
            if (MathF.Abs(pos.x - target.x) > tolerance || MathF.Abs(pos.y - target.y) > tolerance) continue;
            if (partContainer.Contains(slot)) { isPlace = true; continue; }
            float d = (new Vec2(pos.x, pos.y) - new Vec2(target.x, target.y)).Length;
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        if (best >= 0)
        {
            int i = best;
            isPlace = false;
            DragingPartIndex = i;
            string slot = Parts[i].Obj.Name;
            var target = PartsPositions[i];
            var page = CakePage.instance;
            if (page != null) { page.position = target; page.isPartFish = true; }
            part.Position = target;
            Log.Info("放置" + i + "到位置(x" + pointer.x + ",y" + pointer.y + ")");
            Tessellon.AudioClips.instance?.JigsawSFX("playJigsaw");
            partList.Add(name);
            partContainer.Add(slot);
            if (sr != null) sr.SortingOrder = currentBlocks + i + 20;
            Repack();
            RemoveSilhouette(Code(slot, SlotCodeLength));
            placed = true;
        }

        if (!placed || isPlace)
        {
            isPlace = false;
            var solved = DragingPartIndex < nParts ? PartsPositions[DragingPartIndex] : Vec3.Zero;
            Log.Info("放置" + DragingPartIndex + "失败，回到原位, (" + pos.x + "," + pos.y + ") -> (" + solved.x + "," + solved.y + ");");
            Repack();
            int own = OwnIndex(part) - colorIndex;
            if (own >= 0 && own < PartsInitScales.Length)
            {
                Tweens.ScaleTo(part, PartsInitScales[own], 0.5f);
                Tweens.RotateTo(part, PartsInitRotations[own], 0.5f);
            }
            if (sr != null) sr.SortingOrder = 20;
        }
        lastTouchCount = 0;
        isDraging = false;
    }

    void RemoveSilhouette(string code)
    {
        var page = CakePage.instance;
        if (page == null) return;
        foreach (var s in page.blackParts)
        {
            if (!s.Exists() || Code(s.Obj.Name, SlotCodeLength) != code) continue;
            Destroy(Find("character" + code));
        }
    }

    /// <summary>Slides the unplaced parts of the current block into the top tray slots.</summary>
    void Repack()
    {
        index = 0;
        for (int i = 0; i < blocksArray[blocks]; i++)
        {
            int p = colorIndex + i;
            if (p >= nParts) break;
            if (partList.Contains(Parts[p].Obj.Name)) continue;
            if (index < PartsInitPostions.Length) Tweens.MoveTo(Parts[p].Obj, PartsInitPostions[index], 0.5f);
            index++;
        }
    }

    /// <summary>Raises the page's finish flag once every part is placed, or offers the next block when this one is done.</summary>
    public void CheckFinish()
    {
        if (nParts == 0 || partList.Count != currentBlocks) return;
        if (partList.Count == nParts)
        {
            var page = CakePage.instance;
            if (page != null) page.isFinish = true;
            return;
        }
        blocks++;
        int next = currentBlocks + blocksArray[blocks];
        if (next > nParts)
        {
            blocksArray[blocks] = nParts - currentBlocks;
            next = nParts;
        }
        currentBlocks = next;
        var black = CakePage.instance?.blackParts ?? Array.Empty<SpriteRenderer>();
        for (int c = partList.Count; c < currentBlocks; c++)
        {
            var silhouette = Find("character" + Code(Parts[c].Obj.Name, SlotCodeLength));
            var col = silhouette?.GetComponent<BoxCollider2D>();
            if (col != null) col.Enabled = true;
            if (c < black.Length && black[c].Exists())
            {
                black[c].Enabled = true;
                black[c].SortingOrder = c + currentBlocks + 20;
            }
        }
        InitPartsCakeBlock();
    }

    public void OnFinish() { }

    /// <summary>
    /// Offers the current block again. When some of its parts are already placed, laying the block
    /// out from the placed count would reach into the next block, so the unplaced ones are only sent
    /// back to their tray places.
    /// </summary>
    public void Retry()
    {
        if (partList.Count == colorIndex) { InitPartsCakeBlock(); return; }
        Repack();
    }

    public void GoBack()
    {
        lastTouchCount = 0;
        Tessellon.AudioClips.instance?.PlayPoppingBubbleSFX();
        Scenes.Load("LevelSelect");
    }
}
