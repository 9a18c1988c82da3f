using System.Numerics;
using Pipkindle.Engine;
using Raylib_cs;

namespace Pipkindle;

/// <summary>
/// The layer: the longest run of items at the start of the draw list that stays as it was (a full
/// drawing page: the sheet and every finished mark under it) is drawn once into a picture on the GPU
/// a little larger than the window, and then each frame costs one copy of that picture plus the items
/// after it (the stroke being drawn, the cursor, the bars). The list is read as it comes; the engine
/// knows nothing of the layer.
///
/// An item's shape (kind, texture and its version, colours, mesh id and version, scale) and its place
/// (a corner, or the mesh's translation) are compared with those of the previous frame and of the layer:
/// - a new item directly after the layer (a finished mark above all others) that has stayed as it is
///   for a few frames, or a second for a stroke that grew (it may be a stroke the child has paused), is
///   drawn into the layer on top of what is there; the layer always ends with a stroke, so that the
///   pictures above the last one (the cursor) are never in it; the last marks (<see cref="TopMarks"/>)
///   stay above it, drawn every frame, so undoing them leaves the layer as it is (each new mark lets
///   the one that many below it into the layer);
/// - every item of the layer moved by the same amount (the page camera pans): the layer is copied moved
///   by that amount rounded to whole pixels (at most half a pixel behind, for the frames of the pan),
///   and drawn again at the exact place once the page stands still (in parts, as below, when it holds
///   much); past half its margin, the next
///   layer is drawn a part a frame into a second picture where the page then was, and takes over once
///   whole (so a long pan never waits for the whole page to be drawn); moved by more than its margin,
///   it is drawn again at once;
/// - every item of the layer scaled by the same amount about one point, and moved with it (the page
///   camera zooms): while the zoom eases, the layer's picture is copied scaled (smoothed) to where its
///   items now are, and drawn again exactly once the page stands still (in parts when it holds much,
///   the scaled picture shown meanwhile); when the scaled picture no
///   longer covers the window (zooming out), it is drawn again at once at the zoom of that frame;
/// - any other change to an item of the layer (undo hides a mark, the trash, a colour, the window
///   resized, another clear colour): the layer is dropped and the list drawn as it comes, and it is
///   made again once a long enough run of items has stayed as it is;
/// - when nothing in the list is as it was the frame before (a page opened full, a zoom that came
///   with a change, another window size), a long run is drawn into the layer at once (with
///   <see cref="DrawsNewPagesAtOnce"/>), so the frames after copy it instead of drawing it again
///   while they wait for the page to settle;
/// - a fresh list whose leading run is one the layer held when last at rest (the page reopened as it
///   was left, the same window): the layer's stored picture of the window (<see cref="StoredLayer"/>)
///   is the layer at once, so the first frame draws none of those marks; its margins are empty, so the
///   full layer is drawn again in parts from the next frames on, and any move or change before it is
///   whole drops it;
/// - the GL context goes with the window and the renderer; a layer that cannot be made is not tried again.
/// The margin is a third of the window's larger side, at most 512 pixels (a 1280x720 window has a
/// 2132x1572 layer, 13 MB; 26 MB while a next one is drawn).
/// Only a run holding much to draw is worth a layer; lighter scenes are drawn as they come.
/// </summary>
/// <remarks>This part decides from the draw list alone (no GPU here, so it can be tested); the renderer does it.</remarks>
sealed class LayerPlan
{
    /// <summary>Least number of vertices a run must hold to be drawn into a layer.</summary>
    public const int LayerVertices = 20_000;
    /// <summary>Frames an item must have stayed as it is to join the layer; a stroke that grew waits longer.</summary>
    public const int SettledFrames = 3, SettledGrowingFrames = 60;
    const float Same = 1e-3f;

    /// <summary>Items [0, Cached) are in the layer.</summary>
    public int Cached { get; private set; }
    /// <summary>The layer's margin around the window, and its size, for the window it was made for.</summary>
    public int Margin { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The next layer's margin (a stored picture has none, the layer drawn after it the full one).</summary>
    public int NextMargin { get; private set; }
    public bool Failed { get; private set; }
    /// <summary>How many of the last marks are left out of the layer and drawn every frame (undo of them costs nothing more).</summary>
    public int TopMarks { get; init; }
    /// <summary>Items [NextFrom, NextTo) are drawn into the next layer this frame, moved by NextShift (window pixels); when NextDone it takes the layer's place before the copy.</summary>
    public int NextFrom { get; private set; }
    public int NextTo { get; private set; }
    public Vector2 NextShift { get; private set; }
    public bool NextDone { get; private set; }
    /// <summary>A next layer begins: this frame only makes its picture (some 10 ms), its first part is drawn in the next.</summary>
    public bool NextStarts { get; private set; }
    /// <summary>Vertices drawn into the next layer a frame, at most (and one item more).</summary>
    public const int NextVertices = 100_000;
    bool _nextOn, _nextZoom, _prevFresh;
    int _nextDrawn;
    Vector2[] _nextPlace = new Vector2[64];
    /// <summary>A long run of items none of which were there two frames ago, that has stayed as it is for one, is drawn into the layer at once, rather than once it has settled.</summary>
    public bool DrawsNewPagesAtOnce { get; init; }
    /// <summary>Finds a stored picture of the layer for a fresh list: how many leading items it shows (0: none).</summary>
    public StoredRun? Stored { get; set; }
    /// <summary>The layer holds a stored picture of the window only: its margins are empty until it is drawn again whole.</summary>
    public bool Partial { get; private set; }
    /// <summary>Counts the layer's changes (drawn afresh, added to, taken over by the next one).</summary>
    public int Version { get; private set; }
    /// <summary>The layer shows its items exactly where they are, whole (not scaled, not moved, margins drawn, no next layer under way).</summary>
    public bool Whole { get; private set; }
    /// <summary>How much the layer's picture is scaled this frame (1 unless the page zooms); then the shift is where its origin goes, in window pixels.</summary>
    public float Scale { get; private set; } = 1;
    Rgba _clear;
    // each item's shape without its size, and its size (three vectors: a quad's sides from its first
    // corner, or a mesh's transform's columns), for telling a zoom from other changes
    ulong[] _free = new ulong[64], _cachedFree = new ulong[64];
    Vector2[] _size = new Vector2[192], _cachedSize = new Vector2[192];
    // the layer's items as they were drawn into it (places in window pixels before any move)
    ulong[] _cachedShape = new ulong[64];
    Vector2[] _cachedPlace = new Vector2[64];
    // this frame's and the previous frame's items
    ulong[] _shape = new ulong[64], _prevShape = new ulong[64];
    Vector2[] _place = new Vector2[64], _prevPlace = new Vector2[64];
    int[] _age = new int[64], _prevAge = new int[64];
    int _n, _prevCount, _stillFrames, _width, _height;

    /// <summary>A margin of a third of the window's larger side, at most 512 pixels: how far a pan goes before the layer is drawn again.</summary>
    public static int MarginFor(int width, int height) => Math.Min(Math.Max(width, height) / 3, 512);

    /// <summary>
    /// Decides the frame's step; shift is how far (whole pixels) the layer's picture is moved when copied.
    /// Extend and Remake cover items up to count; the plan takes them as done (call <see cref="Fail"/> if not).
    /// </summary>
    public LayerStep Decide(ReadOnlySpan<DrawItem> items, int width, int height, Rgba clear, out int count, out Vector2 shift)
    {
        int n = _n = items.Length;
        _width = width; _height = height;
        Grow(ref _shape, n); Grow(ref _place, n); Grow(ref _age, n); Grow(ref _free, n); Grow(ref _size, 3 * n);
        int cacheableEnd = n;
        for (int i = 0; i < n; i++)
        {
            _shape[i] = Shape(items[i], sized: true);
            _free[i] = Shape(items[i], sized: false);
            Size(items[i], _size.AsSpan(3 * i, 3));
            _place[i] = Place(items[i]);
            // text goes through the font atlas, which may change under it: never in the layer
            if (items[i].Kind == DrawKind.Text && cacheableEnd == n) cacheableEnd = i;
        }

        // how long each item of the leading run has stayed as it is (a common move counts as staying)
        int matched = Matching(_prevShape, _prevPlace, _prevCount, n, out var moved);
        for (int i = 0; i < n; i++) _age[i] = i < matched ? _prevAge[i] + 1 : 0;
        _stillFrames = matched > 0 && moved.LengthSquared() < Same * Same ? _stillFrames + 1 : 0;

        // is the layer still what the list starts with?
        bool valid = false, exact = false, scaled = false, uncovered = false;
        shift = default;
        Scale = 1;
        NextFrom = NextTo = 0;
        NextDone = NextStarts = false;
        if (Cached > 0)
        {
            Vector2 d = default;
            bool same = Cached <= n && width + 2 * Margin == Width && height + 2 * Margin == Height && clear == _clear;
            valid = same && Matching(_cachedShape, _cachedPlace, Cached, Cached, out d) == Cached;
            if (valid)
            {
                shift = new Vector2(MathF.Round(d.X), MathF.Round(d.Y));
                exact = (d - shift).LengthSquared() < Same * Same;
                if (MathF.Abs(shift.X) > Margin || MathF.Abs(shift.Y) > Margin) valid = false;
            }
            else if (same && Zoomed(Cached, out float s, out var o))
            {
                // the layer's window, scaled and moved as its items were, must still cover the window
                if (o.X - s * Margin <= 0 && o.Y - s * Margin <= 0 && o.X + s * (width + Margin) >= width && o.Y + s * (height + Margin) >= height)
                {
                    scaled = true;
                    Scale = s;
                    shift = o;
                }
                else uncovered = true;
            }
            if (!valid && !scaled && !uncovered) Cached = 0;
            // a stored picture has no margins: only the page as it opened may be shown from it
            if (Partial && !(valid && exact && shift == Vector2.Zero)) { Cached = 0; valid = scaled = uncovered = false; }
            if (Cached == 0) Partial = false;
        }

        // the run that has settled
        int settled = Run(items, cacheableEnd, aged: true, out long vertices);

        var step = Cached > 0 ? LayerStep.Keep : LayerStep.None;
        count = Cached;
        // the page stands still again after a pan, the layer a fraction of a pixel off
        // (or a stored picture is the layer: its margins are drawn too, in the same way)
        bool resting = valid && (!exact || Partial) && _stillFrames >= SettledFrames && settled >= Cached;
        // the zoom has come to rest: the layer is drawn again at it (in parts when it holds much)
        bool zoomRest = scaled && _stillFrames >= SettledFrames;
        if (!Failed && (uncovered || (zoomRest && !InParts(items))))
        {
            // the same items (only their zoom differs), and any settled since, drawn afresh at this zoom
            step = Remake(Math.Max(settled, Cached), width, height, clear, out count);
            shift = Vector2.Zero;
        }
        else if (!Failed)
        {
            if (valid && exact && settled > Cached && !Partial)
            {
                step = LayerStep.Extend;
                Keep(Cached, settled, shift);
                if (_nextOn)
                {
                    // a next layer under way takes these too, where the page was when it began
                    Grow(ref _nextPlace, settled);
                    var back = _nextPlace[0] - _place[0];
                    for (int i = Cached; i < settled; i++) _nextPlace[i] = _place[i] + back;
                }
                Cached = count = settled;
            }
            else if ((resting && !InParts(items)) || (!valid && !scaled && settled > 0 && vertices >= LayerVertices))
            {
                step = Remake(settled, width, height, clear, out count);
                shift = Vector2.Zero;
            }
            else if (Stored != null && Cached == 0 && matched == 0 && Stored(items[..cacheableEnd], width, height, clear) is > 0 and int shown)
            {
                // a fresh list that starts as a stored picture of the layer shows: that picture is the layer
                Remake(shown, width, height, clear, out count);
                step = LayerStep.Stored;
                shift = Vector2.Zero;
                Partial = true;
                Margin = 0; Width = width; Height = height;
            }
            else if (DrawsNewPagesAtOnce && !valid && !scaled && (matched == 0 || _prevFresh)
                && Run(items, matched == 0 ? cacheableEnd : Math.Min(cacheableEnd, matched), aged: false, out long all) is > 0 and int run && all >= LayerVertices)
            {
                // nothing is as it was the frame before (a new scene, a zoom without a layer, another
                // window size): into the layer at once, so the frames after this one need not draw it
                // again while they wait for the page to settle; this frame costs some 10% more than
                // drawing it into the window, the next one then nothing (a full page: 300 ms, then 6 ms,
                // instead of 280 ms, then 140). A frame after a fresh one takes what has stayed since.
                step = Remake(run, width, height, clear, out count);
                shift = Vector2.Zero;
            }
        }

        if (step == LayerStep.Keep && valid && !_nextZoom) NextPart(items, ref shift, resting, zoom: false);
        else if (step == LayerStep.Keep && zoomRest && !Failed && (_nextZoom || !_nextOn)) NextPart(items, ref shift, true, zoom: true);
        else _nextOn = _nextZoom = false;
        if (step is LayerStep.Extend or LayerStep.Remake or LayerStep.Stored || NextDone) Version++;
        Whole = Cached > 0 && !Partial && !_nextOn && !NextDone && Scale == 1 && shift == Vector2.Zero
            && (step == LayerStep.Remake || (step is LayerStep.Keep or LayerStep.Extend && valid && exact));

        // this frame becomes the previous one
        (_prevShape, _shape) = (_shape, _prevShape);
        (_prevPlace, _place) = (_place, _prevPlace);
        (_prevAge, _age) = (_age, _prevAge);
        _prevCount = n;
        _prevFresh = matched == 0;
        return step;
    }

    /// <summary>
    /// While the page pans on past half the margin, or once it stands still again a fraction of a pixel
    /// off, the next layer is drawn a part a frame, centred where the page was when it began (its parts
    /// moved back there), and takes the layer's place once whole; a pan that reaches the margin first,
    /// or any other change, leaves it.
    /// </summary>
    void NextPart(ReadOnlySpan<DrawItem> items, ref Vector2 shift, bool resting, bool zoom)
    {
        if (!_nextOn)
        {
            if (!resting && MathF.Abs(shift.X) * 2 <= Margin && MathF.Abs(shift.Y) * 2 <= Margin) return;
            NextMargin = MarginFor(_width, _height);
            _nextOn = true;
            _nextZoom = zoom;
            _nextDrawn = 0;
            Grow(ref _nextPlace, Cached);
            Array.Copy(_place, _nextPlace, Cached);
            // making the picture and drawing a part into it would make one frame of two frames' work
            NextStarts = true;
            return;
        }
        int to = _nextDrawn;
        long vertices = 0;
        while (to < Cached && vertices < NextVertices) vertices += items[to++].Kind == DrawKind.Mesh ? items[to - 1].Mesh?.Count ?? 0 : 4;
        NextFrom = _nextDrawn;
        NextTo = _nextDrawn = to;
        NextShift = _nextPlace[0] - _place[0];
        if (to < Cached) return;
        // whole: the layer from now on, its items where they were when it began
        _nextOn = _nextZoom = false;
        NextDone = true;
        Partial = false;
        Margin = NextMargin;
        Width = _width + 2 * Margin; Height = _height + 2 * Margin;
        if (zoom)
        {
            // drawn at this zoom, the page standing still all along: its items as they are now
            Keep(0, Cached, Vector2.Zero);
            Scale = 1;
            shift = Vector2.Zero;
            return;
        }
        Array.Copy(_nextPlace, _cachedPlace, Cached);
        var d = _place[0] - _cachedPlace[0];
        shift = new Vector2(MathF.Round(d.X), MathF.Round(d.Y));
    }

    // a layer too large to draw in one frame without a stall (more than a part) is drawn again in parts
    bool InParts(ReadOnlySpan<DrawItem> items)
    {
        long vertices = 0;
        for (int i = 0; i < Cached && vertices <= NextVertices; i++) vertices += items[i].Kind == DrawKind.Mesh ? items[i].Mesh?.Count ?? 0 : 4;
        return vertices > NextVertices;
    }

    /// <summary>
    /// The end of the leading run of items that may go into the layer (those that have stayed as they are
    /// long enough, if aged), and the vertices it holds.
    /// </summary>
    int Run(ReadOnlySpan<DrawItem> items, int cacheableEnd, bool aged, out long vertices)
    {
        int settled = 0;
        vertices = 0;
        while (settled < cacheableEnd)
        {
            ref readonly var it = ref items[settled];
            int need = it.Kind == DrawKind.Mesh && it.Mesh != null && it.Mesh.StableCount > 0 ? SettledGrowingFrames : SettledFrames;
            if (aged && _age[settled] < need) break;
            vertices += it.Kind == DrawKind.Mesh ? it.Mesh?.Count ?? 0 : 4;
            settled++;
        }
        // the run ends with a mesh: pictures above the last stroke (the cursor, a stamp just placed) are
        // cheap to draw and may well move next, which would cost the whole layer
        while (settled > 0 && items[settled - 1].Kind != DrawKind.Mesh) settled--;
        // the last marks (their items share a sorting order: a stroke and its drips) stay above the
        // layer, so that undo takes them away without the layer being drawn again
        for (int marks = 0; marks < TopMarks && settled > 0; marks++)
        {
            int order = items[settled - 1].SortingOrder;
            while (settled > 0 && items[settled - 1].SortingOrder == order) settled--;
            while (settled > 0 && items[settled - 1].Kind != DrawKind.Mesh) settled--;
        }
        return settled;
    }

    LayerStep Remake(int items, int width, int height, Rgba clear, out int count)
    {
        Scale = 1;
        Partial = false;
        Margin = NextMargin = MarginFor(width, height);
        Width = width + 2 * Margin; Height = height + 2 * Margin;
        _clear = clear;
        Keep(0, items, Vector2.Zero);
        Cached = count = items;
        return LayerStep.Remake;
    }

    // this frame's items [from, to) as the layer holds them (their places moved back by the layer's shift)
    void Keep(int from, int to, Vector2 shift)
    {
        Grow(ref _cachedShape, to); Grow(ref _cachedPlace, to); Grow(ref _cachedFree, to); Grow(ref _cachedSize, 3 * to);
        for (int i = from; i < to; i++)
        {
            _cachedShape[i] = _shape[i];
            _cachedPlace[i] = _place[i] - shift;
            _cachedFree[i] = _free[i];
        }
        Array.Copy(_size, 3 * from, _cachedSize, 3 * from, 3 * (to - from));
    }

    /// <summary>
    /// Whether this frame's first count items are the layer's, all scaled by one amount s about one
    /// point and moved with it: each is then at s times its place in the layer plus o.
    /// </summary>
    bool Zoomed(int count, out float s, out Vector2 o)
    {
        s = 0; o = default;
        if (count > _n) return false;
        for (int i = 0; i < 3 * count && s == 0; i++)
        {
            var was = _cachedSize[i];
            if (was.LengthSquared() > 1) s = Vector2.Dot(_size[i], was) / was.LengthSquared();
        }
        if (!(s > 1e-3f) || !float.IsFinite(s)) return false;
        o = _place[0] - s * _cachedPlace[0];
        for (int i = 0; i < count; i++)
        {
            if (_free[i] != _cachedFree[i]) return false;
            if (!Near(_place[i], s * _cachedPlace[i] + o)) return false;
            for (int k = 3 * i; k < 3 * i + 3; k++) if (!Near(_size[k], s * _cachedSize[k])) return false;
        }
        return true;
    }

    // within a hundredth of a pixel (the camera's sums round differently at another zoom)
    static bool Near(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-4f;

    /// <summary>The layer could not be made: no layer from now on.</summary>
    public void Fail() { Failed = true; Cached = 0; Partial = Whole = false; _nextOn = _nextZoom = false; }

    /// <summary>The layer's picture is gone (freed): it is made again when the page allows.</summary>
    public void Drop() { Cached = 0; Partial = Whole = false; _nextOn = _nextZoom = false; }

    // the length of the leading run of this frame's items that have the given shapes at the given places
    // moved by one common amount (taken from the first item)
    int Matching(ulong[] shapes, Vector2[] places, int count, int limit, out Vector2 by)
    {
        int m = Math.Min(Math.Min(count, _n), limit);
        by = m > 0 ? _place[0] - places[0] : default;
        for (int i = 0; i < m; i++)
            if (shapes[i] != _shape[i] || (_place[i] - places[i] - by).LengthSquared() >= Same * Same) return i;
        return m;
    }

    static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }

    static ulong Mix(ulong h, ulong v)
    {
        h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        return h * 0xFF51AFD7ED558CCDUL;
    }

    static ulong Bits(float f) => (ulong)BitConverter.SingleToUInt32Bits(f);
    static ulong Quantised(Vector2 v) => (ulong)(uint)(int)MathF.Round(v.X * 256) | (ulong)(uint)(int)MathF.Round(v.Y * 256) << 32;

    /// <summary>Everything about an item but where it is (and, unless sized, how large).</summary>
    static ulong Shape(in DrawItem it, bool sized)
    {
        ulong h = Mix(0x243F6A8885A308D3UL, (ulong)it.Kind);
        if (it.Texture != null) { h = Mix(h, (ulong)it.Texture.Id); h = Mix(h, (ulong)it.Texture.Version); }
        h = Mix(h, Bits(it.Color.r) | Bits(it.Color.g) << 32);
        h = Mix(h, Bits(it.Color.b) | Bits(it.Color.a) << 32);
        switch (it.Kind)
        {
            case DrawKind.Quad:
                if (sized)
                {
                    var p0 = new Vector2(it.P0.x, it.P0.y);
                    h = Mix(h, Quantised(new Vector2(it.P1.x, it.P1.y) - p0));
                    h = Mix(h, Quantised(new Vector2(it.P2.x, it.P2.y) - p0));
                    h = Mix(h, Quantised(new Vector2(it.P3.x, it.P3.y) - p0));
                }
                h = Mix(h, Bits(it.Uv0.x) | Bits(it.Uv0.y) << 32);
                h = Mix(h, Bits(it.Uv1.x) | Bits(it.Uv1.y) << 32);
                h = Mix(h, Bits(it.Uv2.x) | Bits(it.Uv2.y) << 32);
                h = Mix(h, Bits(it.Uv3.x) | Bits(it.Uv3.y) << 32);
                break;
            case DrawKind.Mesh:
                if (it.Mesh != null) { h = Mix(h, (ulong)it.Mesh.Id); h = Mix(h, (ulong)(uint)it.Mesh.Version); h = Mix(h, (ulong)it.Mesh.Count); }
                var t = it.Transform;
                if (sized)
                {
                    h = Mix(h, Bits(t.a) | Bits(t.b) << 32);
                    h = Mix(h, Bits(t.c) | Bits(t.d) << 32);
                }
                break;
            case DrawKind.Text:
                h = Mix(h, (ulong)(uint)(it.Text?.GetHashCode() ?? 0));
                h = Mix(h, Bits(it.FontSize) | (it.Bold ? 1UL << 32 : 0));
                break;
        }
        return h;
    }

    /// <summary>An item's size: a quad's three sides from its first corner, a mesh's transform's columns.</summary>
    static void Size(in DrawItem it, Span<Vector2> size)
    {
        if (it.Kind == DrawKind.Mesh)
        {
            size[0] = new Vector2(it.Transform.a, it.Transform.b);
            size[1] = new Vector2(it.Transform.c, it.Transform.d);
            size[2] = default;
        }
        else
        {
            var p0 = new Vector2(it.P0.x, it.P0.y);
            size[0] = new Vector2(it.P1.x, it.P1.y) - p0;
            size[1] = new Vector2(it.P2.x, it.P2.y) - p0;
            size[2] = new Vector2(it.P3.x, it.P3.y) - p0;
        }
    }

    static Vector2 Place(in DrawItem it) => it.Kind == DrawKind.Mesh ? new Vector2(it.Transform.tx, it.Transform.ty) : new Vector2(it.P0.x, it.P0.y);
}

sealed unsafe partial class RaylibRenderer
{
    readonly LayerPlan _plan = new() { TopMarks = 2, DrawsNewPagesAtOnce = true };
    RenderTexture2D _layer;

    public LayerPlan Layer => _plan;
    /// <summary>Times the layer was drawn afresh (for measurements).</summary>
    public int LayerDraws { get; private set; }

    LayerStep _step;
    int _stepBefore, _stepCount;
    Vector2 _stepShift;

    /// <summary>The frame's step for the layer, decided before anything is uploaded (what the layer shows needs no upload).</summary>
    void PlanLayer(DrawList list)
    {
        _stepBefore = _plan.Cached;
        _step = _plan.Decide(list.Items, list.Width, list.Height, list.ClearColor, out _stepCount, out _stepShift);
        // the stored picture went (a move or change before the layer was drawn whole)
        if (!_plan.Partial && _storedId != 0) { Rlgl.UnloadTexture(_storedId); _storedId = 0; }
    }

    /// <summary>Items [from, to) that this frame neither draws nor needs on the GPU: those only a stored picture shows yet.</summary>
    (int from, int to) Undrawn() => _plan.Partial ? (_plan.NextTo, _plan.Cached) : (0, 0);

    /// <summary>Brings the layer up to date, copies it into the window; returns the index of the first item not in it.</summary>
    int DrawLayer(DrawList list)
    {
        int before = _stepBefore, count = _stepCount;
        var step = _step;
        var shift = _stepShift;
        if (step == LayerStep.Remake && !Remake(list, count)) return 0;
        if (step == LayerStep.Stored && !ShowStored(list))
        {
            _plan.Drop();
            return 0;
        }
        // the full layer that follows a stored picture gets its picture the frame after, so that its
        // first part costs only its drawing
        if ((_plan.Partial && step != LayerStep.Stored && _plan.NextTo == 0) || _plan.NextStarts) NextTarget(list);
        if (step == LayerStep.Extend) Extend(list.Items, before, count, shift);
        if (_plan.NextTo > _plan.NextFrom && !DrawNext(list, _plan.NextFrom, _plan.NextTo, _plan.NextShift))
        {
            // no room for a second picture: the layer is drawn afresh when the page allows
            _plan.Drop();
            return 0;
        }
        if (_plan.NextDone)
        {
            // the old picture is let go: a page at rest holds one
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            if (_storedId != 0) { Rlgl.UnloadTexture(_storedId); _storedId = 0; }
            _layer = _next;
            _next = default;
            _smooth = true;
            Smooth(false);
        }
        if (_plan.Cached == 0) return 0;
        if (_plan.Scale != 1) BlitScaled(_plan.Scale, shift);
        else Blit(list.Width, list.Height, shift);
        return _plan.Cached;
    }

    bool Remake(DrawList list, int count)
    {
        if (!LayerTarget()) return false;
        int m = _plan.Margin;
        Raylib.BeginTextureMode(_layer);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToColor(list.ClearColor));
        _shift = new Vector2(m, m);
        DrawItems(list.Items, 0, count);
        _shift = Vector2.Zero;
        Raylib.EndTextureMode();
        LayerDraws++;
        return true;
    }

    // the layer's picture at the plan's size, made when missing or of another size
    bool LayerTarget()
    {
        int w = _plan.Width, h = _plan.Height;
        if (Target(ref _layer, w, h, out bool made)) { if (made) _smooth = false; return true; }
        _log.Warning($"a {w}x{h} layer could not be made on the GPU; full pages are drawn every frame");
        _plan.Fail();
        return false;
    }

    // a picture to draw into of this size: kept when it has it, else made afresh (default when it cannot be)
    static bool Target(ref RenderTexture2D target, int w, int h, out bool made)
    {
        made = false;
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        made = true;
        if (target.Id != 0 && target.Texture.Id != 0) return true;
        target = default;
        return false;
    }

    StoredLayer? _stored;

    /// <summary>Keeps the layer's pictures in this folder once it has stayed whole a while, and shows one when a page opens as it was.</summary>
    public void StoreLayerIn(string folder)
    {
        _stored = new StoredLayer(folder, _log);
        _plan.Stored = _stored.Find;
    }

    /// <summary>Frames the layer must stay whole and unchanged before its picture is kept (1.5 s at 60 fps).</summary>
    const int KeepAfterFrames = 90;
    int _seenVersion = -1, _keptVersion = -1;
    long _versionFrame;

    // after the frame: a layer whole and unchanged for a while has its picture kept (at most once a version)
    void KeepLayer(DrawList list)
    {
        if (_stored == null || !_plan.Whole || _plan.Version == _keptVersion) return;
        if (_plan.Version != _seenVersion) { _seenVersion = _plan.Version; _versionFrame = _frame; return; }
        if (_frame - _versionFrame < KeepAfterFrames) return;
        if (_stored.Keep(list.Items, _plan.Cached, list.Width, list.Height, list.ClearColor, () => ReadLayerWindow(list.Width, list.Height)))
            _keptVersion = _plan.Version;
    }

    // the window's part of the layer, rows in the texture's own order (as the stored picture is uploaded)
    byte[]? ReadLayerWindow(int width, int height)
    {
        var img = Raylib.LoadImageFromTexture(_layer.Texture);
        try
        {
            int m = _plan.Margin, stride = 4 * img.Width;
            if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Width < width + m || img.Height < height + m) return null;
            var src = new ReadOnlySpan<byte>(img.Data, stride * img.Height);
            var px = new byte[4 * width * height];
            for (int y = 0; y < height; y++) src.Slice((y + m) * stride + 4 * m, 4 * width).CopyTo(px.AsSpan(4 * width * y));
            return px;
        }
        finally { Raylib.UnloadImage(img); }
    }

    // the stored picture shown as the layer until the layer is drawn whole (a texture of the window's size)
    uint _storedId;

    // the stored picture found for this frame's list becomes the layer
    bool ShowStored(DrawList list)
    {
        var px = _stored != null ? _stored.TakeFound() : default;
        if (px.Length != 4 * list.Width * list.Height) return false;
        if (_storedId != 0) Rlgl.UnloadTexture(_storedId);
        fixed (byte* p = px) _storedId = Rlgl.LoadTexture(p, list.Width, list.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        return _storedId != 0;
    }

    uint LayerTexture => _plan.Partial ? _storedId : _layer.Texture.Id;

    /// <summary>Draws items [from, to) into the layer, where the layer (moved by shift, whole pixels) shows them.</summary>
    void Extend(ReadOnlySpan<DrawItem> items, int from, int to, Vector2 shift)
    {
        Raylib.BeginTextureMode(_layer);
        Rlgl.DisableBackfaceCulling();
        _shift = new Vector2(_plan.Margin, _plan.Margin) - shift;
        DrawItems(items, from, to);
        _shift = Vector2.Zero;
        Raylib.EndTextureMode();
    }

    RenderTexture2D _next;

    // the next layer's picture at the plan's next size (some 10 ms to make at 1280x720), made when missing or of another size
    bool NextTarget(DrawList list)
    {
        int nm = _plan.NextMargin;
        return Target(ref _next, list.Width + 2 * nm, list.Height + 2 * nm, out _);
    }

    /// <summary>Draws items [from, to) into the next layer, moved back by shift to where they were when it began.</summary>
    bool DrawNext(DrawList list, int from, int to, Vector2 shift)
    {
        if (!NextTarget(list)) return false;
        int nm = _plan.NextMargin;
        Raylib.BeginTextureMode(_next);
        Rlgl.DisableBackfaceCulling();
        if (from == 0) Raylib.ClearBackground(ToColor(list.ClearColor));
        _shift = new Vector2(nm, nm) + shift;
        DrawItems(list.Items, from, to);
        _shift = Vector2.Zero;
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>Copies the window's part of the layer into the window as it is (colours and all, no blending).</summary>
    void Blit(int width, int height, Vector2 shift)
    {
        Smooth(false);
        Rlgl.DrawRenderBatchActive();
        // the window's own alpha stays (opaque, as cleared): the layer's alpha is that of its blending
        Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        float lw = _plan.Width, lh = _plan.Height, m = _plan.Margin;
        float u0 = (m - shift.X) / lw, u1 = (width + m - shift.X) / lw;
        // the layer's rows are upside down (its first row is the bottom one)
        float v0 = 1 - (m - shift.Y) / lh, v1 = 1 - (height + m - shift.Y) / lh;
        Rlgl.SetTexture(LayerTexture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(LayerTexture);
        FastRlgl.Color4ub(255, 255, 255, 255);
        FastRlgl.TexCoord2f(u0, v0); FastRlgl.Vertex2f(0, 0);
        FastRlgl.TexCoord2f(u0, v1); FastRlgl.Vertex2f(0, height);
        FastRlgl.TexCoord2f(u1, v1); FastRlgl.Vertex2f(width, height);
        FastRlgl.TexCoord2f(u1, v0); FastRlgl.Vertex2f(width, 0);
        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        _batchTex = 0;
    }

    /// <summary>Copies the whole layer scaled by s, its origin (the window's top left when it was drawn) at o, smoothed.</summary>
    void BlitScaled(float s, Vector2 o)
    {
        Smooth(true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        float m = _plan.Margin;
        float x0 = o.X - s * m, y0 = o.Y - s * m, x1 = o.X + s * (_plan.Width - m), y1 = o.Y + s * (_plan.Height - m);
        Rlgl.SetTexture(_layer.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(_layer.Texture.Id);
        FastRlgl.Color4ub(255, 255, 255, 255);
        // the layer's rows are upside down (its first row is the bottom one)
        FastRlgl.TexCoord2f(0, 1); FastRlgl.Vertex2f(x0, y0);
        FastRlgl.TexCoord2f(0, 0); FastRlgl.Vertex2f(x0, y1);
        FastRlgl.TexCoord2f(1, 0); FastRlgl.Vertex2f(x1, y1);
        FastRlgl.TexCoord2f(1, 1); FastRlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        _batchTex = 0;
    }

    bool _smooth;

    // the layer is copied pixel for pixel, unless scaled
    void Smooth(bool on)
    {
        if (on == _smooth || _layer.Id == 0) return;
        _smooth = on;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(_layer.Texture, on ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    const int GlZero = 0;

    /// <summary>
    /// Once a scene change has settled and nothing is in the layer (the drawing page was left), the
    /// layer's pictures (13 MB each at 1280x720) and the marks' buffers not drawn since the change
    /// are freed; on a page whose layer holds its marks nothing is. True when something was freed.
    /// </summary>
    bool ReleaseLeftPage()
    {
        if (_plan.Cached > 0) return false;
        bool had = _layer.Id != 0 || _next.Id != 0 || _storedId != 0;
        if (had) DisposeLayer();
        _meshes.Trim(_frame, LeftPageFrames);
        _batches.Trim(_frame, LeftPageFrames);
        return had;
    }

    /// <summary>Frames undrawn after which a settled scene change frees a mark's buffers (fewer than the settle waits).</summary>
    const long LeftPageFrames = 10;

    void DisposeLayer()
    {
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        if (_next.Id != 0) Raylib.UnloadRenderTexture(_next);
        if (_storedId != 0) Rlgl.UnloadTexture(_storedId);
        _layer = _next = default;
        _storedId = 0;
        _plan.Drop();
    }
}

/// <summary>A frame's step for the layer: none, copy it as it is, draw more items into it, draw it afresh, show a stored picture as it.</summary>
enum LayerStep { None, Keep, Extend, Remake, Stored }

/// <summary>How many of a fresh list's leading items a stored picture of the layer shows, for this window and clear colour (0: none).</summary>
delegate int StoredRun(ReadOnlySpan<DrawItem> items, int width, int height, Rgba clear);
