/*
 * Checks when TextureCache uploads, updates, shrinks and frees GPU copies of textures, using a
 * fake that records the calls and the ids still alive. The first tests call Get and Trim with
 * hand-picked frame numbers; those about drawn size go through Draw, which repeats Get, Drawn and
 * Adjust for a run of frames. These pass onWorkers: false, so that a result can be asserted
 * straight after the calls. The last test checks QuadScale, which works out the scale of a quad,
 * by itself.
 */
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
            // Recorded on Load and not on Update, so it shows the first pixel of the latest full
            // upload.
            FirstUploadedPixel = pixels[0];
            Calls.Add($"load {width}x{height}");
            Live.Add(_next);
            return _next++;
        }
        public void Update(uint id, ReadOnlySpan<Rgba32> pixels, int width, int height) => Calls.Add($"update {id}");
        public void Parameters(uint id, FilterMode filter, WrapMode wrap) => Calls.Add($"params {id} {filter} {wrap}");
        public void Unload(uint id) { Calls.Add($"unload {id}"); Live.Remove(id); }
    }

    /// <summary>
    /// Has no file reader, so its pixels cannot be read again once gone; FilePicture is the
    /// counterpart that can.
    /// </summary>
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
        // A changed pixel brings an update without new parameters, and a changed wrap mode brings
        // parameters without pixels. Both keep the same id.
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
        // At frame 700 the old picture was last drawn 699 frames ago, beyond the limit of 600; the
        // kept one was drawn in this very frame.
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
        // One frame has passed since the upload, far below 600, so age cannot be what frees the
        // copy: it goes because the texture was collected.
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
        // 2 x 3 pixels of 4 bytes, 24 in all, come from one texture. The second file picture was
        // not uploaded through this cache, and the made one has no file to read its pixels from
        // again.
        Assert.Equal(2 * 3 * 4, cache.ReleasePixels());
        Assert.False(uploaded.HasPixels);
        Assert.True(notUploaded.HasPixels);
        Assert.True(made.HasPixels);
        // unused for long: the picture with its pixels is freed, the other's GPU copy is all there is
        cache.Trim(700, 600);
        Assert.Single(gpu.Live);
        Assert.Equal(1, cache.Count);
        // Keeps the texture reachable up to here. If it were collected earlier, the trim could
        // free its copy for that reason and the count of 1 would fail.
        GC.KeepAlive(uploaded);
    }

    // a file picture 300x200, drawn by frames at a number of window pixels per picture pixel
    static Texture2D FilePicture()
    {
        // The reader gives the same colour as the fill, so pixels read again cannot be told from
        // the first ones by value; tests look at HasPixels and TakeDecoded instead.
        var t = new Texture2D(300, 200);
        t.Fill(new Rgba32(10, 20, 30));
        t.ReadFrom(_ => Enumerable.Repeat(new Rgba32(10, 20, 30), 300 * 200).ToArray());
        return t;
    }

    /// <summary>
    /// Plays frames in the order Get, Drawn, Adjust and returns the next frame number. Pass that to
    /// the following call so that time runs on without gaps.
    /// </summary>
    static long Draw(TextureCache cache, Texture2D t, float scale, long from, int frames)
    {
        for (long f = from; f < from + frames; f++)
        {
            cache.Get(t, f);
            cache.Drawn(t, scale, f);
            cache.Adjust(f);
        }
        return from + frames;
    }

    [Fact]
    public void A_picture_drawn_smaller_gets_a_smaller_copy_once_its_size_holds_still_and_its_whole_self_back_when_drawn_larger_at_rest()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu, onWorkers: false);
        var t = FilePicture();
        // a pop-in: growing sizes first, then at rest at two thirds
        long f = Draw(cache, t, 0.3f, 1, 3);
        f = Draw(cache, t, 0.5f, f, 3);
        // 300 * 2/3 is 200, and 200 * 2/3 is 133.3, which is rounded up to 134. The few frames at
        // 0.3 and 0.5 must leave no copy of their own.
        f = Draw(cache, t, 2f / 3, f, TextureCache.StillFrames + 2);
        Assert.Equal((200, 134), cache.GpuSize(t));
        Assert.Equal(new[] { "load 300x200", "load 200x134" }, gpu.Calls.Where(c => c.StartsWith("load")));
        Assert.Single(gpu.Live);
        // 60000 - 26800 = 33200 pixels saved, at 4 bytes each 132800.
        Assert.Equal(4L * (300 * 200 - 200 * 134), cache.BytesSaved);
        // its pixels go; a press that swells it for a few frames leaves it as it is
        Assert.True(t.ReleasePixels());
        // One frame short of StillFrames, so the larger size does not count as settled before the
        // old one returns.
        f = Draw(cache, t, 0.75f, f, TextureCache.StillFrames - 1);
        f = Draw(cache, t, 2f / 3, f, 30);
        Assert.Equal((200, 134), cache.GpuSize(t));
        // a larger window: after a moment at the new size the whole picture, read from its file, not kept in memory
        f = Draw(cache, t, 0.9f, f, TextureCache.StillFrames + 1);
        Assert.Equal((300, 200), cache.GpuSize(t));
        // The picture had released its pixels, so the full upload had to read the file, and that
        // data is not put back into the texture.
        Assert.False(t.HasPixels);
        Assert.True(cache.TakeDecoded());
        // and it is never made smaller again
        Draw(cache, t, 0.25f, f, 3 * TextureCache.StillFrames);
        Assert.Equal((300, 200), cache.GpuSize(t));
        Assert.Single(gpu.Live);
        Assert.False(cache.Adjusting);
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("point")]
    [InlineData("repeat")]
    [InlineData("small")]
    [InlineData("nearly")]
    public void Pictures_whose_drawn_size_is_unknown_filtered_by_points_repeated_small_or_nearly_at_size_stay_whole(string kind)
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu, onWorkers: false);
        var t = kind == "small" ? new Texture2D(60, 60) : FilePicture();
        if (kind == "point") t.FilterMode = FilterMode.Point;
        if (kind == "repeat") t.WrapMode = WrapMode.Repeat;
        // Infinity is what QuadScale gives when no size can be told, and stands here for a mesh.
        // Point and repeat are drawn at 0.5, a scale at which the same picture with its default
        // settings does get a smaller copy.
        float scale = kind switch { "mesh" => float.PositiveInfinity, "nearly" => 0.92f, _ => 0.5f };
        Draw(cache, t, scale, 1, 3 * TextureCache.StillFrames);
        Assert.Equal((t.Width, t.Height), cache.GpuSize(t));
        Assert.Single(gpu.Calls, c => c.StartsWith("load"));
    }

    [Fact]
    public void A_smaller_copy_of_a_picture_that_changes_is_replaced_by_the_whole_changed_picture()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu, onWorkers: false);
        var t = FilePicture();
        long f = Draw(cache, t, 0.5f, 1, TextureCache.StillFrames + 2);
        Assert.Equal((150, 100), cache.GpuSize(t));
        t.SetPixel32(0, 0, new Rgba32(1, 2, 3));
        t.Apply();
        // The 150 x 100 copy cannot take an update of 300 x 200 pixels, so it is replaced by a
        // full load and the old id is unloaded. Still drawn at half size for long after, the
        // changed picture stays whole.
        Draw(cache, t, 0.5f, f, 3 * TextureCache.StillFrames);
        Assert.Equal((300, 200), cache.GpuSize(t));
        Assert.Equal(new Rgba32(1, 2, 3), gpu.FirstUploadedPixel);
        Assert.DoesNotContain(gpu.Calls, c => c.StartsWith("update"));
        Assert.Single(gpu.Live);
    }

    [Fact]
    public void A_picture_that_let_its_pixels_go_before_it_was_first_drawn_is_decoded_for_the_gpu_and_not_kept()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(new Log { ToStderr = false }, gpu, onWorkers: false);
        var t = FilePicture();
        Assert.True(t.ReleasePixels());
        cache.Get(t, 1);
        Assert.Equal(new Rgba32(10, 20, 30), gpu.FirstUploadedPixel);
        Assert.False(t.HasPixels);
        // the decoded copy waits for a collection: the memory settle is asked for one
        Assert.True(cache.TakeDecoded());
        // Asking clears the mark, so one decode is reported once.
        Assert.False(cache.TakeDecoded());
    }

    static DrawItem Quad(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, Vec2 uv0, Vec2 uv1, Vec2 uv2, Vec2 uv3)
        => new() { Kind = DrawKind.Quad, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Uv0 = uv0, Uv1 = uv1, Uv2 = uv2, Uv3 = uv3 };

    [Fact]
    public void The_drawn_size_of_a_quad_follows_its_corners_and_texture_coordinates()
    {
        // a 200x100 picture drawn into 100x50 window pixels, as the draw list lays out a sprite
        var plain = Quad(new(10, 10), new(110, 10), new(110, 60), new(10, 60), new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        // 100 window pixels across 200 picture pixels, and 50 down 100: both 0.5. The last
        // argument is the number of decimals compared.
        Assert.Equal(0.5f, TextureCache.QuadScale(plain, 200, 100), 4);
        // turned a quarter and mirrored: the same size
        var turned = Quad(new(10, 10), new(10, 110), new(-40, 110), new(-40, 10), new(1, 1), new(0, 1), new(0, 0), new(1, 0));
        // Here the first side runs down the window, 100 long, and still spans the 200 pixels of
        // the picture's width, so sides must be measured by length and not by x and y.
        Assert.Equal(0.5f, TextureCache.QuadScale(turned, 200, 100), 4);
        // a quarter of the picture over the same window area: twice the size; stretched: the larger side
        var part = Quad(new(10, 10), new(110, 10), new(110, 60), new(10, 60), new(0, 0.5f), new(0.5f, 0.5f), new(0.5f, 0), new(0, 0));
        // Half the texture range each way is 100 x 50 picture pixels, drawn into 100 x 50 window
        // pixels.
        Assert.Equal(1f, TextureCache.QuadScale(part, 200, 100), 4);
        var stretched = Quad(new(0, 0), new(300, 0), new(300, 20), new(0, 20), new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        // 300 / 200 is 1.5 across and 20 / 100 is 0.2 down. The larger counts, so that a copy made
        // by it is not too coarse in either direction.
        Assert.Equal(1.5f, TextureCache.QuadScale(stretched, 200, 100), 4);
        var flat = Quad(new(0, 0), new(300, 0), new(300, 20), new(0, 20), new(0, 1), new(1, 1), new(1, 1), new(0, 1));
        // All four corners have the same v, so a side of 20 window pixels spans no picture pixels.
        // The answer is infinity, which keeps the picture whole.
        Assert.Equal(float.PositiveInfinity, TextureCache.QuadScale(flat, 200, 100));
    }

    /// <summary>
    /// Kept out of line so that the picture is not still held by the calling test when it forces a
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void UploadThrowaway(TextureCache cache) => cache.Get(Picture(), 1);
}
