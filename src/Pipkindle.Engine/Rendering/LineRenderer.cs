namespace Pipkindle.Engine;

public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A polyline drawn as a triangle mesh: widths interpolated from start to end, colours from the gradient,
/// round caps with the cap vertex count, texture along the line (stretched or tiled).
/// </summary>
public sealed class LineRenderer : Component, IRenderable
{
    List<Vec3> _positions = new();
    float _startWidth = 0.1f, _endWidth = 0.1f;
    int _capVertices, _cornerVertices;
    ColorGradient _gradient = ColorGradient.Solid(Rgba.White);
    LineTextureMode _textureMode;
    bool _useWorldSpace = true;
    int _version = 1;
    int _builtVersion;
    // Local mesh (line space), rebuilt when the line changes; the screen copy is made every frame.
    LineMesh _mesh = new();
    MeshBuffer _screen = new();

    public Material? Material { get; set; }
    public int SortingOrder { get; set; }
    public bool IsVisible => Enabled && _positions.Count > 0;

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) value = 0;
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value) _positions.Add(Vec3.Zero);
            _version++;
        }
    }
    public void SetPosition(int index, Vec3 p) { _positions[index] = p; _version++; }
    public Vec3 GetPosition(int index) => _positions[index];
    public void SetPositions(IReadOnlyList<Vec3> points)
    {
        _positions.Clear();
        for (int i = 0; i < points.Count; i++) _positions.Add(points[i]);
        _version++;
    }
    public void SetPositions(ReadOnlySpan<Vec3> points)
    {
        _positions.Clear();
        foreach (var p in points) _positions.Add(p);
        _version++;
    }
    public IReadOnlyList<Vec3> Positions => _positions;

    public float StartWidth { get => _startWidth; set { _startWidth = value; _version++; } }
    public float EndWidth { get => _endWidth; set { _endWidth = value; _version++; } }
    public float WidthMultiplier { get; set; } = 1f;
    /// <summary>Most vertices of a round cap or corner: rounder than any screen shows, and a damaged value cannot make a huge mesh.</summary>
    public const int MaxCapVertices = 64;
    public int NumCapVertices { get => _capVertices; set { _capVertices = Math.Clamp(value, 0, MaxCapVertices); _version++; } }
    public int NumCornerVertices { get => _cornerVertices; set { _cornerVertices = Math.Clamp(value, 0, MaxCapVertices); _version++; } }
    public ColorGradient ColorGradient { get => _gradient; set { _gradient = value ?? ColorGradient.Solid(Rgba.White); _version++; } }
    public Rgba StartColor => _gradient.Evaluate(0);
    public LineTextureMode TextureMode { get => _textureMode; set { _textureMode = value; _version++; } }
    /// <summary>Positions are world coordinates (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get => _useWorldSpace; set { _useWorldSpace = value; _version++; } }
    /// <summary>Call after changing the gradient's keys in place.</summary>
    public void MarkChanged() => _version++;

    protected internal override void OnCloned()
    {
        _mesh = new LineMesh();
        _screen = new MeshBuffer();
        _builtVersion = 0;
        _gradient = _gradient.Copy();
    }

    /// <summary>The mesh in line space (world or local), for tests and the picture export.</summary>
    public LineMesh Mesh { get { Build(); return _mesh; } }

    void Build()
    {
        if (_builtVersion == _version) return;
        _builtVersion = _version;
        _mesh.Build(_positions, _startWidth * WidthMultiplier, _endWidth * WidthMultiplier, _capVertices, _gradient, _textureMode);
    }

    public void Emit(DrawContext ctx)
    {
        Build();
        var m = _useWorldSpace ? ctx.ToScreen : ctx.ToScreen * Obj.LocalToWorld;
        _screen.Count = 0;
        _screen.Ensure(_mesh.Count);
        var src = _mesh;
        for (int i = 0; i < src.Count; i++)
        {
            _screen.Positions[i] = m.Apply(src.Positions[i]);
            _screen.Uvs[i] = src.Uvs[i];
            _screen.Colors[i] = src.Colors[i];
        }
        _screen.Count = src.Count;
        ctx.List.AddMesh(_screen, Material?.MainTexture, Material?.Color ?? Rgba.White, this, SortingOrder);
    }
}

/// <summary>Triangles of a line in its own space.</summary>
public sealed class LineMesh
{
    public Vec2[] Positions = new Vec2[64];
    public Vec2[] Uvs = new Vec2[64];
    public Rgba32[] Colors = new Rgba32[64];
    public int Count;
    Vec2[] _pts = new Vec2[16];
    float[] _dist = new float[16];

    void Ensure(int n)
    {
        if (Positions.Length >= n) return;
        int cap = Math.Max(n, Positions.Length * 2);
        Array.Resize(ref Positions, cap); Array.Resize(ref Uvs, cap); Array.Resize(ref Colors, cap);
    }

    void Tri(Vec2 a, Vec2 b, Vec2 c, Vec2 ua, Vec2 ub, Vec2 uc, Rgba32 ca, Rgba32 cb, Rgba32 cc)
    {
        Ensure(Count + 3);
        Positions[Count] = a; Uvs[Count] = ua; Colors[Count++] = ca;
        Positions[Count] = b; Uvs[Count] = ub; Colors[Count++] = cb;
        Positions[Count] = c; Uvs[Count] = uc; Colors[Count++] = cc;
    }

    public void Build(List<Vec3> positions, float w0, float w1, int capVerts, ColorGradient gradient, LineTextureMode mode)
    {
        Count = 0;
        // drop repeated points: they have no direction
        int n = 0;
        if (_pts.Length < positions.Count) { _pts = new Vec2[positions.Count]; _dist = new float[positions.Count]; }
        foreach (var p in positions)
        {
            var v = new Vec2(p.x, p.y);
            if (n > 0 && (v - _pts[n - 1]).SqrLength < 1e-12f) continue;
            _pts[n++] = v;
        }
        if (n == 0) return;
        _dist[0] = 0;
        for (int i = 1; i < n; i++) _dist[i] = _dist[i - 1] + (_pts[i] - _pts[i - 1]).Length;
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

        Vec2 prevL = default, prevR = default;
        for (int i = 0; i < n; i++)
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
            if (i > 0)
            {
                var c0 = gradient.Evaluate(T(i - 1)).ToRgba32();
                var c1 = gradient.Evaluate(T(i)).ToRgba32();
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
