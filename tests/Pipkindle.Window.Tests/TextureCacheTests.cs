using Pipkindle;
using Pipkindle.Engine;

namespace Pipkindle.Window.Tests;

public class TextureCacheTests
{
    sealed class FakeGpu : IGpuTextures
    {
        uint _next = 1;
        public readonly List<string> Calls = new();
        public readonly HashSet<uint> Live = new();
        public Rgba32 FirstUploadedPixel;
        public uint Load(ReadOnlySpan<Rgba32> pixels, int width, int height)
        {
            FirstUploadedPixel = pixels[0];
            Calls.Add($"load {width}x{height}");
            Live.Add(_next);
            return _next++;
        }
        public void Update(uint id, ReadOnlySpan<Rgba32> pixels, int width, int height) => Calls.Add($"update {id}");
        public void Parameters(uint id, FilterMode filter, WrapMode wrap) => Calls.Add($"params {id} {filter} {wrap}");
        public void Unload(uint id) { Calls.Add($"unload {id}"); Live.Remove(id); }
    }

    static Texture2D Picture()
    {
        var t = new Texture2D(2, 3) { FilterMode = FilterMode.Point };
        t.SetPixel32(0, 0, new Rgba32(200, 0, 0)); // bottom-left: the first row goes up first
        t.Apply();
        return t;
    }

    [Fact]
    public void A_texture_is_uploaded_once_as_stored_and_again_only_when_changed()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu);
        var t = Picture();
        uint id = cache.Get(t, 1);
        Assert.Equal(id, cache.Get(t, 2));
        Assert.Equal(new Rgba32(200, 0, 0), gpu.FirstUploadedPixel);
        t.SetPixel32(1, 1, new Rgba32(1, 2, 3));
        t.Apply();
        cache.Get(t, 3);
        t.WrapMode = WrapMode.Repeat;
        cache.Get(t, 4);
        Assert.Equal(new[] { "load 2x3", $"params {id} Point Clamp", $"update {id}", $"params {id} Point Repeat" }, gpu.Calls);
    }

    [Fact]
    public void Textures_unused_for_a_while_are_freed_and_come_back_when_drawn_again()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu);
        var kept = Picture();
        var old = Picture();
        cache.Get(kept, 1);
        cache.Get(old, 1);
        for (long f = 2; f <= 700; f++) cache.Get(kept, f);
        cache.Trim(700, 600);
        Assert.Single(gpu.Live);
        Assert.Equal(1, cache.Count);
        cache.Get(old, 701);
        Assert.Equal(2, gpu.Live.Count);
        cache.Dispose();
        Assert.Empty(gpu.Live);
    }

    [Fact]
    public void Textures_the_game_let_go_of_are_freed_at_the_next_trim()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu);
        UploadThrowaway(cache);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        cache.Trim(2, 600);
        Assert.Empty(gpu.Live);
    }

    [Fact]
    public void Uploaded_pictures_that_can_read_their_file_again_let_their_pixels_go_and_keep_their_gpu_copy()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu);
        static Texture2D FromFile() { var t = new Texture2D(2, 3); t.ReadFrom(_ => new Rgba32[6]); return t; }
        var uploaded = FromFile();
        var notUploaded = FromFile();
        var made = Picture();
        cache.Get(uploaded, 1);
        cache.Get(made, 1);
        Assert.Equal(2 * 3 * 4, cache.ReleasePixels());
        Assert.False(uploaded.HasPixels);
        Assert.True(notUploaded.HasPixels);
        Assert.True(made.HasPixels);
        // unused for long: the picture with its pixels is freed, the other's GPU copy is all there is
        cache.Trim(700, 600);
        Assert.Single(gpu.Live);
        Assert.Equal(1, cache.Count);
        GC.KeepAlive(uploaded);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void UploadThrowaway(TextureCache cache) => cache.Get(Picture(), 1);
}
