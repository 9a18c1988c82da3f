using System.Numerics;
using Pipkindle.Engine;
using Raylib_cs;
using EngineTexture = Pipkindle.Engine.Texture2D;

namespace Pipkindle;

/// <summary>
/// Draws the engine's draw list through rlgl's batch: quads and triangle meshes with their
/// textures (uploaded on first sight and again when changed), text with the TTF fonts. Window
/// pixels with the origin at the top left, as raylib's 2D projection already is. Runs of meshes that
/// stay as they are (finished marks) are drawn from shared buffers on the GPU, a run in one draw call
/// (see <see cref="MeshBatches"/>), other larger meshes (a stroke being drawn) from copies of their own
/// (see <see cref="MeshCache"/>), both with their transform, after a flush of the batch, so that the
/// drawing order stays the list's.
/// </summary>
sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>GPU textures and font sizes not drawn for this many frames (30 s at 60 fps) are freed.</summary>
    const long UnusedFrames = 1800;
    readonly TextureCache _textures;
    readonly MeshCache _meshes;
    readonly MeshBatches _batches;
    /// <summary>
    /// Meshes smaller than this go through the batch: a draw call of its own costs more than sending a
    /// paint drip's few vertices again. Meshes tinted by their material go through the batch too,
    /// which rounds the tinted colour to bytes as it always has.
    /// </summary>
    public const int GpuMeshVertices = 256;
    readonly FontSet _fonts;
    readonly Log _log;
    /// <summary>The thread that owns the window and its GL context (the renderer may be made elsewhere).</summary>
    readonly int _mainThread;
    long _frame;

    /// <summary>When set, the next frame is saved to this PNG before it is shown.</summary>
    public string? CapturePath { get; set; }
    public bool CaptureSucceeded { get; private set; }
    public long FramesDrawn => _frame;
    public TextureCache Textures => _textures;
    public MeshCache Meshes => _meshes;
    public MeshBatches Batches => _batches;

    public RaylibRenderer(string assetsRoot, Log log, int mainThread)
    {
        _mainThread = mainThread;
        _log = log;
        _textures = new TextureCache(log);
        _meshes = new MeshCache(log);
        _batches = new MeshBatches(log);
        _fonts = new FontSet(assetsRoot, log);
    }

    public Vec2 MeasureText(string text, float size, bool bold)
    {
        // fonts live on the GPU, which only the main thread may touch; elsewhere (while starting) an estimate
        if (Environment.CurrentManagedThreadId != _mainThread) return new Vec2(text.Length * size * 0.55f, size);
        var v = _fonts.Measure(text, size, bold);
        return new Vec2(v.X, v.Y);
    }

    /// <summary>Uploads a texture now (between frames), so its first frame does not pay for it.</summary>
    public void Preload(EngineTexture texture) => _textures.Get(texture, _frame);

    bool _trimSoon;

    /// <summary>Frees at the next frame the textures whose pictures were collected (after a collection).</summary>
    public void TrimSoon() => _trimSoon = true;

    public void Render(DrawList list)
    {
        _frame++;
        _fonts.Frame = _frame;
        // everything that may load or free a GPU texture happens before the batch starts
        if (_frame % 120 == 0 || _trimSoon)
        {
            bool settled = _trimSoon;
            _trimSoon = false;
            int freed = _textures.Trim(_frame, UnusedFrames);
            _fonts.Trim(UnusedFrames); _meshes.Trim(_frame); _batches.Trim(_frame);
            // a scene change has settled: a drawing page left behind goes now, not when unused for 10 s
            if (settled && ReleaseLeftPage()) freed++;
            // the GL driver's copies of freed textures go back to the C heap, which keeps them unless asked
            if (freed > 0) NativeHeap.TrimSoon();
        }
        PlanLayer(list);
        var (undrawnFrom, undrawnTo) = Undrawn();
        Prepare(list.Items, window: true, undrawnFrom, undrawnTo);

        Raylib.BeginDrawing();
        // meshes come in either winding; nothing is culled in 2D
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToColor(list.ClearColor));
        // what the layer holds is drawn from it, the rest as it comes
        int from = DrawLayer(list);
        DrawItems(list.Items, from, list.Items.Length);
        if (CapturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            CaptureSucceeded = Capture(CapturePath);
            CapturePath = null;
        }
        Raylib.EndDrawing();
        KeepLayer(list);
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public EngineTexture RenderToTexture(DrawList list)
    {
        int w = Math.Max(1, list.Width), h = Math.Max(1, list.Height);
        var picture = new EngineTexture(w, h) { Name = "rendered" };
        // the GPU belongs to the main thread; elsewhere the picture is drawn on the CPU
        if (Environment.CurrentManagedThreadId != _mainThread) { SoftwareRaster.Draw(list, picture); return picture; }
        Prepare(list.Items, window: false);
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0)
        {
            _log.Warning($"a {w}x{h} picture could not be drawn on the GPU; drawn on the CPU instead");
            SoftwareRaster.Draw(list, picture);
            return picture;
        }
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToColor(list.ClearColor));
        // on a transparent ground the alpha adds up instead of being blended with itself, so
        // half-transparent edges keep their strength (as the CPU drawing does)
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawItems(list.Items, 0, list.Items.Length);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        // the render target's rows come bottom row first, as the engine's textures store them
        if (img.Data != null && img.Width == w && img.Height == h)
            new ReadOnlySpan<Rgba32>(img.Data, w * h).CopyTo(picture.Pixels);
        else _log.Warning($"a {w}x{h} picture could not be read back from the GPU");
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        picture.Apply();
        return picture;
    }

    /// <summary>
    /// Uploads the list's textures, meshes and font sizes (outside any batch), but the meshes of items
    /// [undrawnFrom, undrawnTo), not drawn this frame; for the window's frame also notes the size each
    /// texture is drawn at, and lets the textures' GPU copies follow it.
    /// </summary>
    void Prepare(ReadOnlySpan<DrawItem> items, bool window, int undrawnFrom = 0, int undrawnTo = 0)
    {
        _batches.Plan(items, _frame, undrawnFrom, undrawnTo);
        // first every character the frame's text needs, then the fonts at that set (one rebuild at most)
        for (int i = 0; i < items.Length; i++)
            if (items[i].Kind == DrawKind.Text && !string.IsNullOrEmpty(items[i].Text) && items[i].FontSize >= 1) _fonts.Require(items[i].Text!, items[i].FontSize, items[i].Bold);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Texture != null)
            {
                _textures.Get(it.Texture, _frame);
                // a mesh's size per picture pixel is not worked out: its picture stays whole
                if (window) _textures.Drawn(it.Texture, it.Kind == DrawKind.Quad ? TextureCache.QuadScale(it, it.Texture.Width, it.Texture.Height) : float.PositiveInfinity, _frame);
            }
            if (it.Kind == DrawKind.Mesh && OnGpu(it) && !_batches.Holds(i)) { if (i < undrawnFrom || i >= undrawnTo) _meshes.Get(it.Mesh!, _frame); }
            else if (it.Kind == DrawKind.Text && !string.IsNullOrEmpty(it.Text) && it.FontSize >= 1) _fonts.Prepare(it.FontSize, it.Bold);
        }
        if (window) _textures.Adjust(_frame);
    }

    // added to every window position drawn (while drawing into the layer)
    Vector2 _shift;

    /// <summary>Draws items [from, to) of the list last prepared.</summary>
    void DrawItems(ReadOnlySpan<DrawItem> items, int from, int to)
    {
        _batchTex = 0;
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = from; i < to; i++)
        {
            ref readonly var it = ref items[i];
            switch (it.Kind)
            {
                case DrawKind.Quad: EndGpuRun(); Quad(it, TextureOf(it, white)); break;
                case DrawKind.Mesh:
                    if (it.Mesh == null) break;
                    if (_batches.Run(items, i, to, out int end, out var batch, out int first, out int vertices))
                    {
                        // the following members of its batch with the same transform and texture go with it
                        GpuDraw(it.Transform, batch.Vao, first, vertices, TextureOf(it, white));
                        i = end - 1;
                    }
                    else if (OnGpu(it) && _meshes.Get(it.Mesh, _frame) is { } gpu) GpuDraw(it.Transform, gpu.Vao, 0, it.Mesh.Count - it.Mesh.Count % 3, tex: TextureOf(it, white));
                    else { EndGpuRun(); Mesh(it.Mesh, it.Transform, TextureOf(it, white), it.Color); }
                    break;
                case DrawKind.Text:
                    EndGpuRun();
                    if (!string.IsNullOrEmpty(it.Text) && it.FontSize >= 1 && it.Color.a > 0)
                    {
                        _fonts.Draw(it.Text, new Vector2(it.P0.x, it.P0.y) + _shift, it.FontSize, it.Bold, ToColor(it.Color));
                        _batchTex = 0;
                    }
                    break;
            }
        }
        EndGpuRun();
        Rlgl.SetTexture(0);
    }

    uint TextureOf(in DrawItem it, uint white)
    {
        if (it.Texture == null) return white;
        uint id = _textures.Get(it.Texture, _frame);
        return id != 0 ? id : white;
    }

    void Quad(in DrawItem it, uint tex)
    {
        var c = ToColor(it.Color);
        if (c.A == 0) return;
        Use(tex, DrawMode.Quads);
        FastRlgl.Color4ub(c.R, c.G, c.B, c.A);
        float sx = _shift.X, sy = _shift.Y;
        FastRlgl.TexCoord2f(it.Uv0.x, it.Uv0.y); FastRlgl.Vertex2f(it.P0.x + sx, it.P0.y + sy);
        FastRlgl.TexCoord2f(it.Uv3.x, it.Uv3.y); FastRlgl.Vertex2f(it.P3.x + sx, it.P3.y + sy);
        FastRlgl.TexCoord2f(it.Uv2.x, it.Uv2.y); FastRlgl.Vertex2f(it.P2.x + sx, it.P2.y + sy);
        FastRlgl.TexCoord2f(it.Uv1.x, it.Uv1.y); FastRlgl.Vertex2f(it.P1.x + sx, it.P1.y + sy);
    }

    void Mesh(MeshBuffer m, Affine2 t, uint tex, Rgba tint)
    {
        int n = m.Count - m.Count % 3;
        if (n <= 0 || tint.a <= 0) return;
        Use(tex, DrawMode.Triangles);
        var pos = m.Positions; var uv = m.Uvs; var col = m.Colors;
        float tx = t.tx + _shift.X, ty = t.ty + _shift.Y;
        bool plain = tint.r >= 1 && tint.g >= 1 && tint.b >= 1 && tint.a >= 1;
        for (int i = 0; i < n; i++)
        {
            var c = col[i];
            if (plain) FastRlgl.Color4ub(c.r, c.g, c.b, c.a);
            else FastRlgl.Color4ub(Mul(c.r, tint.r), Mul(c.g, tint.g), Mul(c.b, tint.b), Mul(c.a, tint.a));
            FastRlgl.TexCoord2f(uv[i].x, uv[i].y);
            var p = pos[i];
            FastRlgl.Vertex2f(t.a * p.x + t.c * p.y + tx, t.b * p.x + t.d * p.y + ty);
        }
    }

    static bool OnGpu(in DrawItem it)
    {
        var c = it.Color;
        return it.Mesh!.Count >= GpuMeshVertices && c.r >= 1 && c.g >= 1 && c.b >= 1 && c.a >= 1;
    }

    // a run of meshes drawn from the GPU: the batch is flushed once before it, the shader set once
    bool _gpuRun;
    Affine2 _runTransform;
    uint _runTexture;

    void GpuDraw(Affine2 t, uint vao, int first, int n, uint tex)
    {
        if (n <= 0) return;
        int* locs = Rlgl.GetShaderLocsDefault();
        if (!_gpuRun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            var white = Vector4.One;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(0);
            _gpuRun = true;
            _runTexture = 0;
            _runTransform = new Affine2(float.NaN, 0, 0, 0, 0, 0);
        }
        if (_shift != Vector2.Zero) t = new Affine2(t.a, t.b, t.c, t.d, t.tx + _shift.X, t.ty + _shift.Y);
        if (!Same(t, _runTransform))
        {
            _runTransform = t;
            // the mesh's transform into window pixels, then raylib's own, as its batch draws (these
            // matrices hold raylib's m0, m4, m8, m12 in their first row: maths order, columns as vectors)
            var model = new Matrix4x4(t.a, t.c, 0, t.tx, t.b, t.d, 0, t.ty, 0, 0, 1, 0, 0, 0, 0, 1);
            var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview() * model;
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        }
        if (tex != _runTexture) { Rlgl.EnableTexture(tex); _runTexture = tex; }
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(first, n);
    }

    static bool Same(in Affine2 x, in Affine2 y) => x.a == y.a && x.b == y.b && x.c == y.c && x.d == y.d && x.tx == y.tx && x.ty == y.ty;

    void EndGpuRun()
    {
        if (!_gpuRun) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _gpuRun = false;
        _batchTex = 0; // the batch starts its next draw afresh
    }

    // the batch's texture and mode as last set here (0: unknown, after raylib drew text itself)
    uint _batchTex;
    DrawMode _batchMode;

    /// <summary>
    /// Puts the batch on a texture and primitive mode, unless it is there already (a run of sprites
    /// of one atlas costs no state calls). rlgl's Begin resets the texture of a new draw call to its
    /// white default, and a texture change opens a draw call that keeps a stale mode, so the texture
    /// is set on both sides of Begin. rlgl's End only moves a depth value that 2D drawing ignores.
    /// </summary>
    void Use(uint tex, DrawMode mode)
    {
        if (tex == _batchTex && mode == _batchMode) return;
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(tex);
        _batchTex = tex; _batchMode = mode;
    }

    static byte Mul(byte b, float f) => (byte)Math.Clamp((int)MathF.Round(b * f), 0, 255);

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"screenshot folder for '{path}' cannot be made: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) _log.Info($"screenshot saved to {path}");
        else _log.Error($"screenshot could not be written to '{path}'");
        return ok;
    }

    public void Dispose()
    {
        DisposeLayer();
        _stored?.Dispose();
        _meshes.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
