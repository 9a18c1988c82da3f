/*
 * Compares meshes that LineRenderer updates step by step with meshes that LineMesh builds from
 * nothing out of the same points. Describe turns both into text, so a difference in any vertex
 * fails the comparison. StableCount shows whether the earlier vertices were kept, and Version
 * whether the mesh was touched at all. The last test draws a line through SoftwareRaster and reads
 * two pixels back.
 */
namespace Pipkindle.Engine.Tests;

/// <summary>A line that grows point by point is built from its last points only, into the mesh a whole build makes.</summary>
public class LineGrowthTests
{
    /// <summary>
    /// Every seventh point is lifted by 0.3, which puts sharp corners into the smooth curve: point
    /// 3 is at about (0.21, 1.05) instead of (0.21, 0.75).
    /// </summary>
    static Vec3 Wave(int i) => new(i * 0.07f, MathF.Sin(i * 0.4f) * 0.8f + (i % 7 == 3 ? 0.3f : 0));

    /// <summary>Vertices as text; uvs only where they can be seen.</summary>
    static string Describe(MeshBuffer m, bool uvs)
    {
        var sb = new System.Text.StringBuilder();
        // Count limits the comparison to the vertices in use, whatever the length of the arrays.
        for (int i = 0; i < m.Count; i++)
        {
            sb.Append(m.Positions[i]).Append(m.Colors[i]);
            if (uvs) sb.Append(m.Uvs[i]);
            sb.Append(';');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The kind is more than a label: the test compares it with "narrowing" to choose the end
    /// width, so that text must match in both places.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int> Lines => new()
    {
        // kind, tiled, textured, gradient from red to blue (every vertex changes as it grows), caps
        { "plain stroke with caps", false, false, false, 8 },
        { "bead line", true, true, false, 0 },
        { "stretched picture", false, true, false, 4 },
        { "gradient", false, false, true, 8 },
        { "narrowing", false, false, false, 6 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_grown_by_appending_draws_what_a_whole_build_draws(string kind, bool tiled, bool textured, bool gradient, int caps)
    {
        var h = new HeadlessHost();
        LineRenderer lr = null!;
        h.Scenes.Register("s", e =>
        {
            e.CreateObject("cam").Add<Camera>();
            lr = e.CreateObject("l").Add<LineRenderer>();
        });
        h.Start("s");
        h.Step();
        var l = lr;
        {
            l.StartWidth = 0.2f;
            l.EndWidth = kind == "narrowing" ? 0.1f : 0.2f;
            l.NumCapVertices = caps;
            l.TextureMode = tiled ? LineTextureMode.Tile : LineTextureMode.Stretch;
            l.ColorGradient = gradient ? new ColorGradient(new ColorKey(Rgba.Red, 0), new ColorKey(Rgba.Blue, 1)) : ColorGradient.Solid(Rgba.Red);
            if (textured) l.Material = new Material("Sprites/Default", new Texture2D(4, 4));
        }
        var points = new List<Vec3>();
        // Earlier vertices can stay only if a new point leaves them alone. A gradient, a narrowing
        // width and a stretched texture all depend on the whole length, so those lines must be
        // rebuilt each time.
        bool appendable = !gradient && kind != "narrowing" && !(textured && !tiled);
        int stable = 0;
        for (int i = 0; i < 120; i++)
        {
            points.Add(Wave(i));
            if (i % 10 == 5) points.Add(Wave(i)); // a repeated point
            // The second argument is the index of the first new point. At i = 5 two points are
            // added to five, giving 7 - 2 = 5, so both copies are covered.
            lr.SetPositions(points, points.Count - (i % 10 == 5 ? 2 : 1));
            h.Step();
            int index = h.DrawList.IndexOf(lr);
            var drawn = h.DrawList[index].Mesh!;
            // The first five frames are not counted, which leaves frames 5 to 119, or 115 in all,
            // for the total checked after the loop.
            if (i > 4) stable += drawn.StableCount > 0 ? 1 : 0;
            var whole = new LineMesh();
            whole.Build(points, lr.StartWidth, lr.EndWidth, caps, lr.ColorGradient, lr.TextureMode);
            // untextured stretched lines show no texture coordinates, so a growing one keeps its earlier ones
            Assert.Equal(Describe(whole, tiled || textured), Describe(drawn, tiled || textured));
        }
        Assert.Equal(appendable ? 115 : 0, stable);
        // asked for its mesh, the line gives the exact one
        var exact = new LineMesh();
        exact.Build(points, lr.StartWidth, lr.EndWidth, caps, lr.ColorGradient, lr.TextureMode);
        Assert.Equal(Describe(exact, true), Describe(lr.Mesh, true));
    }

    [Fact]
    public void Setting_the_same_values_again_changes_nothing_and_a_shortened_line_is_built_right()
    {
        var h = new HeadlessHost();
        var lr = h.CreateObject("l").Add<LineRenderer>(l => { l.NumCapVertices = 6; l.StartWidth = l.EndWidth = 0.3f; l.TextureMode = LineTextureMode.Tile; });
        var points = Enumerable.Range(0, 30).Select(Wave).ToList();
        lr.SetPositions(points);
        var mesh = lr.Mesh;
        // Reading Mesh first brings it up to date, so a later rise in Version could come only from
        // the repeated assignments.
        int version = mesh.Version;
        lr.SetPositions(points);
        lr.StartWidth = 0.3f;
        lr.NumCapVertices = 6;
        lr.SetPosition(3, points[3]);
        Assert.Equal(version, lr.Mesh.Version);
        // Shortening keeps the first 20 points, so the expected mesh is built from those alone.
        lr.PositionCount = 20;
        var whole = new LineMesh();
        whole.Build(points.Take(20).ToList(), 0.3f, 0.3f, 6, lr.ColorGradient, LineTextureMode.Tile);
        Assert.Equal(Describe(whole, true), Describe(lr.Mesh, true));
        Assert.True(lr.Mesh.StableCount > 0);
    }

    [Fact]
    public void A_line_drawn_into_a_picture_on_the_cpu_is_where_its_camera_shows_it()
    {
        var h = new HeadlessHost(100, 100);
        h.Scenes.Register("s", e =>
        {
            e.CreateObject("cam").Add<Camera>(c => c.BackgroundColor = Rgba.White);
            e.CreateObject("l").Add<LineRenderer>(l =>
            {
                // The line runs across the middle of the view, so it covers pixel (50, 50), and
                // half its width must reach less than 10 pixels, leaving (50, 60) as background.
                l.SetPositions(new[] { new Vec3(-2, 0), new Vec3(2, 0) });
                l.StartWidth = l.EndWidth = 1;
                l.ColorGradient = ColorGradient.Solid(Rgba.Red);
            });
        });
        h.Start("s");
        h.Step();
        var picture = new Texture2D(100, 100);
        SoftwareRaster.Draw(h.DrawList, picture);
        // Alpha is left out, so only the visible colour is compared.
        static string Rgb(Rgba32 c) => $"{c.r} {c.g} {c.b}";
        Assert.Equal("255 0 0", Rgb(picture.GetPixel32(50, 50)));
        Assert.Equal("255 255 255", Rgb(picture.GetPixel32(50, 60)));
    }
}

