using System.Runtime.CompilerServices;

namespace Pipkindle.Engine;

public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A polyline drawn as a triangle mesh: widths interpolated from start to end, colours from the gradient,
/// round caps with the cap vertex count, texture along the line (stretched or tiled).
/// </summary>
public sealed class LineRenderer : Component, IRenderable
{
    List<Vec3> _positions = new();
    float _startWidth = 0.1f, _endWidth = 0.1f, _widthMultiplier = 1f;
    int _capVertices, _cornerVertices;
    ColorGradient _gradient = ColorGradient.Solid(Rgba.White);
    LineTextureMode _textureMode;
    bool _useWorldSpace = true;
    int _version = 1;
    int _builtVersion;
    // the lowest position changed since the mesh was built (0: everything, as after any other change)
    int _changedFrom;
    // The mesh in line space, built again only when the line changes, and then only from the first
    // changed point on where it can be: a growing stroke costs the same for every point. The frame
    // hands it to the backend with the camera's transform, so unchanged lines cost no work per vertex.
    LineMesh _mesh = new();

    public Material? Material { get; set; }
    public int SortingOrder { get; set; }
    public bool IsVisible => Enabled && _positions.Count > 0;

    void Changed(int from)
    {
        if (from < _changedFrom) _changedFrom = from;
        _version++;
    }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) value = 0;
            int old = _positions.Count;
            if (value == old) return;
            if (value < old) _positions.RemoveRange(value, old - value);
            while (_positions.Count < value) _positions.Add(Vec3.Zero);
            Changed(Math.Min(old, value));
        }
    }
    public void SetPosition(int index, Vec3 p)
    {
        if (_positions[index] == p) return;
        _positions[index] = p;
        Changed(index);
    }
    public Vec3 GetPosition(int index) => _positions[index];
    public void SetPositions(IReadOnlyList<Vec3> points)
    {
        // only the points from the first one that differs are new to the mesh
        int same = 0, n = Math.Min(points.Count, _positions.Count);
        while (same < n && _positions[same] == points[same]) same++;
        SetPositions(points, same);
    }
    /// <summary>
    /// The positions, of which the first <paramref name="unchanged"/> are known to be the ones the line
    /// has already (a stroke that grows hands over its whole list and says so): only the rest is copied.
    /// </summary>
    public void SetPositions(IReadOnlyList<Vec3> points, int unchanged)
    {
        unchanged = Math.Clamp(unchanged, 0, Math.Min(points.Count, _positions.Count));
        if (unchanged == points.Count && unchanged == _positions.Count) return;
        _positions.RemoveRange(unchanged, _positions.Count - unchanged);
        _positions.EnsureCapacity(points.Count);
        for (int i = unchanged; i < points.Count; i++) _positions.Add(points[i]);
        Changed(unchanged);
    }
    public void SetPositions(ReadOnlySpan<Vec3> points)
    {
        _positions.Clear();
        foreach (var p in points) _positions.Add(p);
        Changed(0);
    }
    public IReadOnlyList<Vec3> Positions => _positions;

    public float StartWidth { get => _startWidth; set { if (_startWidth != value) { _startWidth = value; Changed(0); } } }
    public float EndWidth { get => _endWidth; set { if (_endWidth != value) { _endWidth = value; Changed(0); } } }
    public float WidthMultiplier { get => _widthMultiplier; set { if (_widthMultiplier != value) { _widthMultiplier = value; Changed(0); } } }
    /// <summary>Most vertices of a round cap or corner: rounder than any screen shows, and a damaged value cannot make a huge mesh.</summary>
    public const int MaxCapVertices = 64;
    public int NumCapVertices { get => _capVertices; set { value = Math.Clamp(value, 0, MaxCapVertices); if (_capVertices != value) { _capVertices = value; Changed(0); } } }
    public int NumCornerVertices { get => _cornerVertices; set { _cornerVertices = Math.Clamp(value, 0, MaxCapVertices); Changed(0); } }
    public ColorGradient ColorGradient { get => _gradient; set { _gradient = value ?? ColorGradient.Solid(Rgba.White); Changed(0); } }
    public Rgba StartColor => _gradient.Evaluate(0);
    public LineTextureMode TextureMode { get => _textureMode; set { if (_textureMode != value) { _textureMode = value; Changed(0); } } }
    /// <summary>Positions are world coordinates (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get => _useWorldSpace; set { _useWorldSpace = value; Changed(0); } }
    /// <summary>Call after changing the gradient's keys in place.</summary>
    public void MarkChanged() => Changed(0);

    protected internal override void OnCloned()
    {
        _mesh = new LineMesh();
        _builtVersion = 0;
        _changedFrom = 0;
        _gradient = _gradient.Copy();
    }

    /// <summary>The mesh in line space (world or local), exact in every vertex, for tests and the picture export.</summary>
    public LineMesh Mesh { get { Build(exactUvs: true); return _mesh; } }

    /// <summary>
    /// Builds the mesh if the line changed. Without a texture the texture coordinates of a stretched
    /// line show nothing, so a growing line may leave those of its earlier points as they were.
    /// </summary>
    void Build(bool exactUvs)
    {
        bool stale = exactUvs && _mesh.StaleUvs;
        if (_builtVersion == _version && !stale) return;
        int from = stale ? 0 : _changedFrom;
        _builtVersion = _version;
        _changedFrom = int.MaxValue;
        _mesh.Build(_positions, from, _startWidth * _widthMultiplier, _endWidth * _widthMultiplier, _capVertices, _gradient, _textureMode, !exactUvs);
    }

    /// <summary>
    /// Takes a mesh built elsewhere (on a worker, ahead of the frame) as this line's built mesh, so its
    /// first frame need not build it. The caller vouches that it is what <see cref="LineMesh.Build(List{Vec3}, float, float, int, ColorGradient, LineTextureMode)"/>
    /// makes of exactly this line's positions, widths (times the multiplier), cap vertices, gradient and
    /// texture mode as they are now; any later change builds the mesh again as usual.
    /// </summary>
    public void UseMeshBuiltAhead(LineMesh mesh)
    {
        _mesh = mesh;
        _builtVersion = _version;
        _changedFrom = int.MaxValue;
    }

    public void Emit(DrawContext ctx)
    {
        Build(exactUvs: Material?.MainTexture != null);
        var m = _useWorldSpace ? ctx.ToScreen : ctx.ToScreen * Obj.LocalToWorld;
        ctx.List.AddMesh(_mesh, m, Material?.MainTexture, Material?.Color ?? Rgba.White, this, SortingOrder);
    }
}

/// <summary>
/// Triangles of a line in its own space: two per segment in point order, then the start and end caps.
/// </summary>
public sealed class LineMesh : MeshBuffer
{
    // the line's points without repeats, their distances along it, and for each position how many
    // points the positions up to it gave: kept from build to build, so a line that grows is built
    // again only from its last points
    Vec2[] _pts = new Vec2[16];
    float[] _dist = new float[16];
    int[] _kept = new int[16];

    /// <summary>The texture coordinates of earlier points were left as they were when the line grew (see Build).</summary>
    public bool StaleUvs { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Tri(Vec2 a, Vec2 b, Vec2 c, Vec2 ua, Vec2 ub, Vec2 uc, Rgba32 ca, Rgba32 cb, Rgba32 cc)
    {
        Ensure(Count + 3);
        Positions[Count] = a; Uvs[Count] = ua; Colors[Count++] = ca;
        Positions[Count] = b; Uvs[Count] = ub; Colors[Count++] = cb;
        Positions[Count] = c; Uvs[Count] = uc; Colors[Count++] = cc;
    }

    static bool Uniform(ColorGradient g)
    {
        for (int i = 1; i < g.Keys.Count; i++) if (g.Keys[i].Color != g.Keys[0].Color) return false;
        return true;
    }

    static bool Solid(ColorGradient g)
    {
        if (g.Keys.Count == 0) return false;
        var c = g.Keys[0].Color;
        for (int i = 1; i < g.Keys.Count; i++)
        {
            var k = g.Keys[i].Color;
            if (k.r != c.r || k.g != c.g || k.b != c.b || k.a != c.a) return false;
        }
        return float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a);
    }

    public void Build(List<Vec3> positions, float w0, float w1, int capVerts, ColorGradient gradient, LineTextureMode mode)
        => Build(positions, 0, w0, w1, capVerts, gradient, mode, false);

    /// <summary>
    /// Builds the triangles; positions before <paramref name="changedFrom"/> are those of the last build.
    /// When the line's width and colour are the same all along, a point's triangles depend only on its
    /// neighbours, so the triangles of unchanged points are kept and the rest appended (the same ones a
    /// whole build makes). Otherwise (and for texture coordinates stretched over the whole length,
    /// unless <paramref name="staleUvsAllowed"/>) the whole line is built.
    /// </summary>
    // precompiled, or compiled optimized at once (Hot.Loop): a page of kept marks builds all its
    // meshes as it opens, before the first, slow compilation would have been replaced
    [MethodImpl(Hot.Loop)]
    public void Build(List<Vec3> positions, int changedFrom, float w0, float w1, int capVerts, ColorGradient gradient, LineTextureMode mode, bool staleUvsAllowed)
    {
        int count = positions.Count;
        if (_pts.Length < count)
        {
            int cap = Math.Max(count, _pts.Length * 2);
            Array.Resize(ref _pts, cap); Array.Resize(ref _dist, cap); Array.Resize(ref _kept, cap);
        }
        bool append = changedFrom > 0 && changedFrom <= count && w0 == w1 && Uniform(gradient)
            && (mode == LineTextureMode.Tile || staleUvsAllowed) && _kept[changedFrom - 1] >= 3;
        int n = append ? _kept[changedFrom - 1] : 0;
        // drop repeated points: they have no direction
        for (int i = append ? changedFrom : 0; i < count; i++)
        {
            var p = positions[i];
            var v = new Vec2(p.x, p.y);
            if (n == 0 || !((v - _pts[n - 1]).SqrLength < 1e-12f))
            {
                _dist[n] = n == 0 ? 0 : _dist[n - 1] + (v - _pts[n - 1]).Length;
                _pts[n++] = v;
            }
            _kept[i] = n;
        }
        int kept = append ? _kept[changedFrom - 1] : 0;
        if (n < 3) append = false;
        // segment j (six vertices from 6 (j - 1)) joins points j - 1 and j, whose edges depend on their
        // neighbours: point kept - 1 has a new one, so the segments up to point kept - 2 stay
        int first = append ? kept - 2 : 0;
        Count = 6 * first;
        // room for every vertex at once: growing by doubling would make a page of kept marks
        // allocate (and the collector copy) several times what its meshes hold
        Ensure(n == 1 ? (capVerts > 0 ? 3 * (capVerts * 2 + 2) : 0) : 6 * (n - 1) + (capVerts > 0 ? 6 * (capVerts + 1) : 0));
        StaleUvs = append && mode == LineTextureMode.Stretch;
        Body(n, first, w0, w1, capVerts, gradient, mode);
        Changed(6 * first);
    }

    [MethodImpl(Hot.Loop)]
    void Body(int n, int first, float w0, float w1, int capVerts, ColorGradient gradient, LineTextureMode mode)
    {
        if (n == 0) return;
        float total = _dist[n - 1];
        float T(int i) => total > 0 ? _dist[i] / total : 0;
        float Wd(int i) => w0 + (w1 - w0) * T(i);
        float U(int i) => mode == LineTextureMode.Tile ? _dist[i] / MathF.Max(Wd(i), 1e-6f) : T(i);

        if (n == 1)
        {
            // a single point: a round dot when the line has caps
            if (capVerts > 0) Disc(_pts[0], w0 / 2, capVerts * 2 + 2, gradient.Evaluate(0).ToRgba32());
            return;
        }

        // one colour all along (exactly, so what Evaluate gives anywhere): looked up once
        Rgba32? solid = Solid(gradient) ? gradient.Keys[0].Color.ToRgba32() : null;
        Vec2 prevL = default, prevR = default;
        for (int i = first; i < n; i++)
        {
            Vec2 dir;
            if (i == 0) dir = (_pts[1] - _pts[0]).Normalized;
            else if (i == n - 1) dir = (_pts[i] - _pts[i - 1]).Normalized;
            else
            {
                var d0 = (_pts[i] - _pts[i - 1]).Normalized;
                var d1 = (_pts[i + 1] - _pts[i]).Normalized;
                dir = (d0 + d1).Normalized;
                if (dir.SqrLength < 1e-6f) dir = d0;
            }
            var normal = new Vec2(-dir.y, dir.x);
            float half = Wd(i) / 2;
            if (i > 0 && i < n - 1)
            {
                // miter length, limited so sharp turns stay bounded
                var d0 = (_pts[i] - _pts[i - 1]).Normalized;
                float cos = Vec2.Dot(normal, new Vec2(-d0.y, d0.x));
                half /= MathF.Max(cos, 0.5f);
            }
            var l = _pts[i] + normal * half;
            var r = _pts[i] - normal * half;
            if (i > first)
            {
                var c0 = solid ?? gradient.Evaluate(T(i - 1)).ToRgba32();
                var c1 = solid ?? gradient.Evaluate(T(i)).ToRgba32();
                float ua = U(i - 1), ub = U(i);
                Tri(prevL, l, r, new Vec2(ua, 1), new Vec2(ub, 1), new Vec2(ub, 0), c0, c1, c1);
                Tri(prevL, r, prevR, new Vec2(ua, 1), new Vec2(ub, 0), new Vec2(ua, 0), c0, c1, c0);
            }
            prevL = l; prevR = r;
        }
        if (capVerts > 0)
        {
            Cap(_pts[0], (_pts[0] - _pts[1]).Normalized, w0 / 2, capVerts, gradient.Evaluate(0).ToRgba32(), U(0));
            Cap(_pts[n - 1], (_pts[n - 1] - _pts[n - 2]).Normalized, w1 / 2, capVerts, gradient.Evaluate(1).ToRgba32(), U(n - 1));
        }
    }

    // A half disc pointing along dir, made of capVerts + 1 triangles.
    [MethodImpl(Hot.Loop)]
    void Cap(Vec2 c, Vec2 dir, float radius, int capVerts, Rgba32 col, float u)
    {
        var normal = new Vec2(-dir.y, dir.x);
        int segs = capVerts + 1;
        Vec2 prev = c + normal * radius;
        for (int k = 1; k <= segs; k++)
        {
            float a = MathF.PI * k / segs;
            var p = c + normal * (MathF.Cos(a) * radius) + dir * (MathF.Sin(a) * radius);
            Tri(c, prev, p, new Vec2(u, 0.5f), new Vec2(u, 1), new Vec2(u, 0), col, col, col);
            prev = p;
        }
    }

    void Disc(Vec2 c, float radius, int segs, Rgba32 col)
    {
        Vec2 prev = c + new Vec2(radius, 0);
        for (int k = 1; k <= segs; k++)
        {
            float a = 2 * MathF.PI * k / segs;
            var p = c + new Vec2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            Tri(c, prev, p, new Vec2(0.5f, 0.5f), new Vec2(0, 1), new Vec2(1, 0), col, col, col);
            prev = p;
        }
    }
}
