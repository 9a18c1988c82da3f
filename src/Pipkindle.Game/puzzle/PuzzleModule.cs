using Pipkindle.Engine;
using Tessellon;

/// <summary>
/// One puzzle board: every sprite renderer below the root is a part standing in its solved place.
/// The board records those places, lays the parts out in the tray at the left, lets the child drag
/// them with a finger (the part trailing it) or the mouse (the part under it), snaps a part that lands within the tolerance and sends any
/// other back to the tray. Classic boards offer all parts at once in a random order; colour-block
/// boards offer them two at a time next to dark silhouettes on the page.
/// </summary>
public class PuzzleModule : Behaviour
{
    public static PuzzleModule? Instance;

    public Vec3[] PartsInitPostions = Array.Empty<Vec3>();
    public Vec3[] PartsInitRotations = Array.Empty<Vec3>();
    public Vec3[] PartsInitScales = Array.Empty<Vec3>();
    public Vec3[] PartsPositions = Array.Empty<Vec3>();
    public Vec3[] PartsScales = Array.Empty<Vec3>();
    public Vec3[] PartsRotations = Array.Empty<Vec3>();
    public SpriteRenderer[] Parts = Array.Empty<SpriteRenderer>();
    public int blocks = 0;
    public int[] blocksArray = { 2, 2, 2, 2, 2, 2, 2 };
    public int currentBlocks = 2;
    public int nParts = 0;
    public float tolerance = 150;
    public int[] randomOrder = Array.Empty<int>();
    bool lastBackKey;
    int lastTouchCount;
    public bool isDraging;
    public SceneObject? DragingPart;
    public int DragingPartIndex;
    readonly DragGrip grip = new();
    public static List<string> partList = new();
    public static List<Vec3> partPosition = new();
    int index;
    public int colorIndex;

    static void ResetClassState()
    {
        Instance = null;
        partList = new List<string>();
        partPosition = new List<Vec3>();
    }

    static Tessellon.Config Cfg => Tessellon.Config.sharedConfig;
    static GamePage? Page => GamePage.instance.Exists() ? GamePage.instance : null;

    public override void Start()
    {
        Instance = this;
        partList.Clear();
        Parts = Obj.GetComponentsInChildren<SpriteRenderer>().ToArray();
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
        }
        if (Cfg.GameMode == GameMode.ColorBlock)
        {
            for (int i = 0; i < nParts; i++)
            {
                SetBoxCollider("part" + (i + 1), false);
                Parts[i].Enabled = false;
            }
        }
    }

    // The part names are unique within a board; look below the board first so a second board of the
    // same level (the silhouette copy) is never touched.
    SceneObject? FindPart(string name) => Obj.FindDescendant(name) ?? Find(name);

    void SetBoxCollider(string name, bool on)
    {
        var box = FindPart(name)?.GetComponent<BoxCollider2D>();
        if (box != null) box.Enabled = on;
    }

    // ----- tray layouts -----

    /// <summary>All classic pieces in the tray, in a random order.</summary>
    public void InitPartsClassicBlock()
    {
        partList.Clear();
        PartsInitPostions = new Vec3[nParts];
        PartsInitRotations = new Vec3[nParts];
        PartsInitScales = new Vec3[nParts];
        randomOrder = new int[nParts];
        var keys = new int[nParts];
        for (int i = 0; i < nParts; i++)
        {
            randomOrder[i] = i;
            keys[i] = Random.Range(1, 10000);
        }
        for (int pass = 0; pass < nParts; pass++)
            for (int k = 0; k < nParts - 1; k++)
                if (keys[k] < keys[k + 1])
                {
                    (keys[k], keys[k + 1]) = (keys[k + 1], keys[k]);
                    (randomOrder[k], randomOrder[k + 1]) = (randomOrder[k + 1], randomOrder[k]);
                }

        var slots = ClassicSlots();
        for (int k = 0; k < nParts; k++)
        {
            var p = Parts[randomOrder[k]];
            var o = p.Obj;
            // past the tray's places a piece waits unseen, in the slot it will take when it comes in
            var (pos, s) = slots[k];
            ShowInTray(p, k < TrayPlaces);
            o.LocalScale = new Vec3(s, s, 1);
            o.Position = pos;
            PartsInitPostions[randomOrder[k]] = o.Position;
            PartsInitRotations[randomOrder[k]] = o.LocalEulerAngles;
            PartsInitScales[randomOrder[k]] = o.LocalScale;
        }
    }

    /// <summary>
    /// How many classic pieces the tray shows at once: all of a board of up to 9, 8 of a 16-piece
    /// board (all 16 would be too small for a small finger); the others come in as pieces are placed.
    /// </summary>
    public int TrayPlaces => nParts <= 9 ? nParts : 8;

    void ShowInTray(SpriteRenderer p, bool on)
    {
        p.Enabled = on;
        var col = p.Obj.GetComponent<Collider2D>();
        if (col != null) col.Enabled = on;
        var shadow = p.Obj.GetComponent<DropShadow>();
        if (shadow != null) shadow.Enabled = on;
    }

    /// <summary>
    /// The tray slots, top slot first. The original column (scale and gap by piece count, one piece
    /// under the other) runs far below the window for 6 or more pieces, so the pieces are fitted
    /// into the tray area instead: a grid of equal cells, as many columns as give the largest
    /// pieces, never larger than on the board. Without a tray area the column is used.
    /// </summary>
    (Vec3 pos, float scale)[] ClassicSlots()
    {
        var slots = new (Vec3, float)[nParts];
        if (nParts == 0) return slots;
        int places = TrayPlaces;
        float tableScale = nParts switch { 16 => 100f / 1.01f, 9 => 200f / 3f, 6 => 50f, _ => 40f };
        var bg = Find("selectBg"); var back = Find("back");
        var area = TrayArea(bg, back);
        if (area == null)
        {
            float gap = nParts switch { 16 => 200f, 9 => 150f, _ => 70f };
            float x0 = (bg?.Position.x ?? 0) + 20, y0 = (back?.Position.y ?? 0) - 220;
            for (int k = 0; k < nParts; k++)
            {
                if (k == 0) slots[k] = (new Vec3(x0, y0, 0), tableScale);
                else
                {
                    var h = Parts[randomOrder[k]].Sprite?.Texture.Height ?? 0;
                    slots[k] = (new Vec3(x0, slots[k - 1].Item1.y - h - gap, 0), tableScale);
                }
            }
            return slots;
        }

        // world units per texture pixel at local scale 1, from the piece's parents
        var r = area.Value;
        var parentScale = Parts[0].Obj.Parent?.LossyScale.x ?? 1f;
        float ppu = Parts[0].Sprite?.PixelsPerUnit ?? 100f;
        float unit = parentScale / ppu;
        float maxW = 1, maxH = 1;
        foreach (var p in Parts)
        {
            if (p.Sprite == null) continue;
            maxW = MathF.Max(maxW, p.Sprite.Rect.width);
            maxH = MathF.Max(maxH, p.Sprite.Rect.height);
        }
        const float pad = 16;
        int bestCols = 1; float bestPx = 0;
        for (int cols = 1; cols <= places; cols++)
        {
            int rows = (places + cols - 1) / cols;
            float px = MathF.Min((r.width - pad * (cols - 1)) / cols / maxW, (r.height - pad * (rows - 1)) / rows / maxH);
            if (px > bestPx) { bestPx = px; bestCols = cols; }
        }
        float placedPx = (PartsScales.Length > 0 ? PartsScales[0].x : 100f) * unit;
        float worldPx = MathF.Min(bestPx, placedPx);
        float s = worldPx / unit;
        int nRows = (places + bestCols - 1) / bestCols;
        float cellW = (r.width - pad * (bestCols - 1)) / bestCols, cellH = (r.height - pad * (nRows - 1)) / nRows;
        for (int k = 0; k < nParts; k++)
        {
            int col = k % places % bestCols, row = k % places / bestCols;
            var sp = Parts[randomOrder[k]].Sprite;
            float w = (sp?.Rect.width ?? 0) * worldPx, h = (sp?.Rect.height ?? 0) * worldPx;
            float pivX = sp?.Pivot.x ?? 0, pivY = sp?.Pivot.y ?? 0;
            float cx = r.x + col * (cellW + pad) + cellW / 2;
            float cy = r.yMax - row * (cellH + pad) - cellH / 2;
            slots[k] = (new Vec3(cx - w / 2 + pivX * w, cy - h / 2 + pivY * h, 0), s);
        }
        return slots;
    }

    /// <summary>
    /// The classic tray: inside the tray panel's rectangle ("selectBg"), below the back button.
    /// Null when the panel has no layout rectangle.
    /// </summary>
    static RectF? TrayArea(SceneObject? bg, SceneObject? back)
    {
        var rl = bg?.GetComponent<RectLayout>();
        if (bg == null || back == null || rl == null) return null;
        var r = rl.Rect;
        var p = bg.Position;
        // inside the panel picture's rim (about 24 units), with a little air
        float left = p.x + r.x + 32, right = p.x + r.xMax - 32, bottom = p.y + r.y + 32, top = back.Position.y - 100;
        if (right <= left || top <= bottom) return null;
        return new RectF(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// The current block of a colour-block board in the tray. The parts take their tray scale from
    /// their width; in a tray panel with a layout rectangle each part gets an equal share of the
    /// tray's height and is made smaller where it would not fit in it (a big part at its tray
    /// scale would otherwise reach over the back button or below the window). Without one the
    /// parts stand 500 units apart below the back button.
    /// </summary>
    public void InitPartsColorBlock()
    {
        colorIndex = partList.Count;
        int m = blocksArray[Math.Clamp(blocks, 0, blocksArray.Length - 1)];
        PartsInitPostions = new Vec3[m];
        PartsInitScales = new Vec3[m];
        PartsInitRotations = new Vec3[m];
        var bg = Find("selectBg"); var back = Find("back");
        var area = TrayArea(bg, back);
        for (int a = 0; a < m; a++)
        {
            int p = partList.Count + a;
            // Retry after part of a block is placed would reach past the last part
            if (p >= nParts) break;
            var part = Parts[p];
            var rect = part.Sprite?.Rect ?? new RectF(0, 0, 1, 1);
            float w = MathF.Abs(part.Obj.EulerAngles.z) == 90 ? rect.height : rect.width;
            Log.Info("ww=" + w);
            float s = ColorBlockTrayScale(w, Cfg.CurrentTheme, Cfg.CurrentLevel);
            SetBoxCollider("part" + (p + 1), true);
            part.Enabled = true;
            var o = part.Obj;
            o.LocalScale = new Vec3(s, s, 1);
            if (area is { } r)
            {
                const float pad = 20;
                float cellH = (r.height - pad * (m - 1)) / m;
                FitTray(part, new RectF(r.x, r.yMax - a * (cellH + pad) - cellH, r.width, cellH));
            }
            else if (a == 0) o.Position = new Vec3((bg?.Position.x ?? 0) + 110, (back?.Position.y ?? 0) - 200, 0);
            else { var prev = Parts[p - 1].Obj.Position; o.Position = new Vec3(prev.x, prev.y - 500, 0); }
            PartsInitPostions[a] = o.Position;
            PartsInitRotations[a] = o.LocalEulerAngles;
            PartsInitScales[a] = o.LocalScale;
        }
    }

    /// <summary>A tray part's smallest shorter and longer side, in world units (60 and 100 pixels of a 720-high window).</summary>
    public const float MinTrayShort = 90, MinTrayLong = 150;

    /// <summary>
    /// Centres a part in its tray cell at its tray scale, made smaller where it would not fit and
    /// bigger where it would be too small for a small finger (<see cref="MinTrayShort"/>,
    /// <see cref="MinTrayLong"/>). A long thin part that comes out bigger on its side in a tall cell
    /// lies turned a quarter; it turns upright as it is picked up.
    /// </summary>
    static void FitTray(SpriteRenderer part, RectF cell)
    {
        var o = part.Obj;
        o.Position = new Vec3(cell.Center.x, cell.Center.y, 0);
        var start = o.LocalEulerAngles;
        float bestShort = -1, bestTurn = 0, bestK = 1;
        foreach (var turn in new[] { 0f, 90f })
        {
            o.LocalEulerAngles = new Vec3(start.x, start.y, start.z + turn);
            var b = part.Bounds;
            if (b.width <= 0 || b.height <= 0) continue;
            float fit = MathF.Min(cell.width / b.width, cell.height / b.height);
            float need = MathF.Max(MinTrayShort / MathF.Min(b.width, b.height), MinTrayLong / MathF.Max(b.width, b.height));
            float k = MathF.Min(fit, MathF.Max(1, need));
            float shortSide = k * MathF.Min(b.width, b.height);
            if (shortSide > bestShort + 0.5f) { bestShort = shortSide; bestTurn = turn; bestK = k; }
        }
        o.LocalEulerAngles = new Vec3(start.x, start.y, start.z + bestTurn);
        o.LocalScale = new Vec3(o.LocalScale.x * bestK, o.LocalScale.y * bestK, o.LocalScale.z);
        var bounds = part.Bounds;
        var at = o.Position;
        o.Position = new Vec3(at.x + cell.Center.x - bounds.Center.x, at.y + cell.Center.y - bounds.Center.y, 0);
    }

    /// <summary>The tray scale of a colour-block part of width w pixels; some albums have their own rules.</summary>
    public static float ColorBlockTrayScale(float w, int theme, int level)
    {
        float s = 42750f / (4f * w);
        if (theme == 6 && level == 2)
        {
            if (w >= 500) return 60;
            if (w > 300 && w < 500) return 80;
        }
        else if (theme == 4 && (level == 5 || level == 10))
        {
            if (w >= 500) return 60;
            if (w > 100 && w < 300) return 120;
        }
        else if (theme == 7 && (level == 4 || level == 7))
        {
            if (w >= 400) return 70;
            if (w > 300 && w < 400) return 90;
            if (w > 100 && w <= 300) return 120;
        }
        else if (theme != 1 && theme != 4 && theme != 6 && theme != 7)
        {
            if (w >= 700) return 40;
            if (w >= 600) return 50;
            if (w >= 500) return 60;
            if (w >= 300) return 80;
            if (w > 200) return 90;
            if (w > 100) return 110;
        }
        return s;
    }

    // ----- every frame -----

    public override void Update()
    {
        bool back = Input.BackKey;
        if (back && !lastBackKey) { lastBackKey = true; return; }
        lastBackKey = back;

        Vec2 pointer; int count;
        if (Input.TouchCount > 0) { pointer = Input.GetTouch(0).position; count = Input.TouchCount; }
        else if (Input.GetMouseButton(0)) { var mp = Input.MousePosition; pointer = new Vec2(mp.x, mp.y); count = 1; }
        else { pointer = Vec2.Zero; count = 0; }

        var cam = Cameras.FirstEnabled;
        // parts can be touched in their solved places before the tray is laid out (0.1 s after the
        // board is made); they have no tray slot to go back to yet, so they wait for the layout
        bool laidOut = PartsInitPostions.Length > 0;
        if (pointer != Vec2.Zero && lastTouchCount == 0 && cam != null && laidOut)
        {
            var world = cam.ScreenToWorldPoint(pointer);
            var hit = Physics.OverlapPoint(world);
            if (hit != null && partList.Contains(hit.Obj.Name)) return;
            if (hit != null && hit.Obj.Name.StartsWith("part", StringComparison.Ordinal) && !isDraging)
            {
                grip.Grab(hit.Obj, cam, pointer, DragGrip.PointerIsMouse(Input));
                PickUp(hit.Obj);
            }
        }

        if (count != 0 && lastTouchCount != 0 && isDraging && DragingPart.Exists() && cam != null)
            DragingPart!.Position = grip.Follow(DragingPart!, cam, pointer);

        if (count == 0 && lastTouchCount != 0 && isDraging)
        {
            isDraging = false;
            lastTouchCount = 0;
            Log.Info("index=" + DragingPartIndex);
            if (DragingPart.Exists()) Drop(DragingPart!, pointer);
        }

        lastTouchCount = count;
        CheckFinish();
    }

    void PickUp(SceneObject part)
    {
        isDraging = true;
        DragingPart = part;
        // a part caught while it still slides back to the tray would be pulled away from the finger
        Tweens.Kill(part);
        for (int i = 0; i < Parts.Length; i++)
            if (Parts[i].Obj == part) { DragingPartIndex = i; break; }
        if (Cfg.GameMode == GameMode.ColorBlock)
            AudioClips.instance?.BlocksSFX("music" + Cfg.CurrentTheme + Cfg.CurrentLevel + DragingPartIndex);
        Tweens.ScaleTo(part, PartsScales[DragingPartIndex], 0.3f);
        Tweens.RotateTo(part, PartsRotations[DragingPartIndex], 0.5f);
        SetOrder(part, 50);
    }

    static void SetOrder(SceneObject o, int order)
    {
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null) sr.SortingOrder = order;
    }

    void Drop(SceneObject part, Vec2 pointer)
    {
        var at = part.Position;
        var want = PartsPositions[DragingPartIndex];
        var mode = Cfg.GameMode;
        if (MathF.Abs(at.x - want.x) <= tolerance && MathF.Abs(at.y - want.y) <= tolerance)
        {
            partList.Add(part.Name);
            if (Page != null) Page.position = want;
            Tweens.Kill(part);
            part.Position = want;
            // the scale and rotation tweens of the pick-up may still run; a placed part sits exactly
            part.LocalScale = PartsScales[DragingPartIndex];
            part.EulerAngles = PartsRotations[DragingPartIndex];
            Log.Info("放置" + index + "到位置(x" + pointer.x + ",y" + pointer.y + ")");
            SetOrder(part, 20);
            // a placed piece lies flat in the picture: its shadow would leave dark bars on the finished board
            var shadow = part.GetComponent<DropShadow>();
            if (shadow != null) shadow.Enabled = false;
            if (mode == GameMode.Classic)
            {
                AudioClips.instance?.JigsawSFX("playJigsaw");
                RepackClassic();
            }
            else if (mode == GameMode.ColorBlock)
            {
                SetOrder(part, currentBlocks + DragingPartIndex + 20);
                RepackBlock();
                var number = Digits(part.Name, "part");
                if (Page != null)
                    foreach (var b in Page.blackParts)
                        if (b.Exists() && Digits(b.Obj.Name, "character") == number)
                            Destroy(Find("character" + number) ?? b.Obj);
            }
            if (Page != null) Page.isPartFish = true;
        }
        else
        {
            Log.Info("放置" + index + "失败，回到原位, (" + at.x + "," + at.y + ") -> (" + want.x + "," + want.y + ");");
            if (mode == GameMode.Classic)
            {
                RepackClassic();
                Tweens.ScaleTo(part, PartsInitScales[DragingPartIndex], 0.5f);
                Tweens.RotateTo(part, PartsInitRotations[DragingPartIndex], 0.5f);
            }
            else if (mode == GameMode.ColorBlock)
            {
                RepackBlock();
                int a = Math.Clamp(DragingPartIndex - colorIndex, 0, Math.Max(0, PartsInitScales.Length - 1));
                if (PartsInitScales.Length > 0)
                {
                    Tweens.ScaleTo(part, PartsInitScales[a], 0.5f);
                    Tweens.RotateTo(part, PartsInitRotations[a], 0.5f);
                }
            }
            SetOrder(part, 20);
        }
    }

    static string Digits(string name, string prefix) => name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : "";

    void RepackClassic()
    {
        index = 0;
        for (int i = 0; i < nParts && i < randomOrder.Length; i++)
        {
            var part = Parts[randomOrder[i]];
            var p = part.Obj;
            if (partList.Contains(p.Name)) continue;
            if (index < TrayPlaces)
            {
                // a piece that waited unseen comes in at its slot's place
                if (!part.Enabled) { p.Position = PartsInitPostions[randomOrder[index]]; ShowInTray(part, true); }
                Tweens.MoveTo(p, PartsInitPostions[randomOrder[index]], 0.5f);
            }
            else p.Position = PartsInitPostions[randomOrder[index]];
            index++;
        }
    }

    void RepackBlock()
    {
        index = 0;
        int m = blocksArray[Math.Clamp(blocks, 0, blocksArray.Length - 1)];
        for (int i = 0; i < m; i++)
        {
            int p = colorIndex + i;
            if (p >= nParts || index >= PartsInitPostions.Length) break;
            var o = Parts[p].Obj;
            if (partList.Contains(o.Name)) continue;
            Tweens.MoveTo(o, PartsInitPostions[index], 0.5f);
            index++;
        }
    }

    /// <summary>Raises the page's finish flag when every part is placed, or reveals the next block.</summary>
    public void CheckFinish()
    {
        var mode = Cfg.GameMode;
        // a one-part colour-block board would otherwise wait for a second part that never comes
        int required = mode == GameMode.Classic ? nParts : mode == GameMode.ColorBlock ? Math.Min(currentBlocks, nParts) : 0;
        if (partList.Count != required) return;
        if (mode == GameMode.Classic)
        {
            if (Page != null) Page.isFinish = true;
            return;
        }
        if (mode != GameMode.ColorBlock) return;
        if (partList.Count >= nParts)
        {
            if (Page != null) Page.isFinish = true;
            return;
        }
        // seven blocks of two hold 14 parts; a bigger board goes on in blocks of two
        blocks++;
        if (blocks >= blocksArray.Length)
        {
            Array.Resize(ref blocksArray, blocks + 1);
            blocksArray[blocks] = 2;
        }
        int next = currentBlocks + blocksArray[blocks];
        if (next > nParts)
        {
            blocksArray[blocks] = nParts - currentBlocks;
            next = nParts;
        }
        currentBlocks = next;
        for (int c = partList.Count; c < currentBlocks; c++)
        {
            var sil = Find("character" + (c + 1));
            var box = sil?.GetComponent<BoxCollider2D>();
            if (box != null) box.Enabled = true;
            if (Page != null && c < Page.blackParts.Length && Page.blackParts[c].Exists())
            {
                Page.blackParts[c].Enabled = true;
                Page.blackParts[c].SortingOrder = c + currentBlocks + 20;
            }
        }
        InitPartsColorBlock();
    }

    public void OnFinish() { }

    public void Retry() => InitPartsColorBlock();

    public void GoBack()
    {
        lastTouchCount = 0;
        AudioClips.instance?.PlayPoppingBubbleSFX();
        Scenes.Load("LevelSelect");
    }
}
