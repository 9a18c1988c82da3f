/*
 * Guards the drawing of a full page and of a very long stroke. KeptPage builds a saved page as
 * JSON, which the tests write to the autosave file before they create the DrawingPage, because the
 * page restores it while it is being set up. Digest turns the resulting draw list into text and
 * Hash shortens that text to one comparable value. The other tests compare restored meshes with
 * freshly built ones and follow the last point of a 50,000 point line.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>A page full of marks draws exactly what it drew before, and a very long stroke stays live.</summary>
public class DrawingFullPageTests
{
    /// <summary>
    /// A kept page of 60 marks: strokes of every kind (caps or none, gradients, different start and end
    /// widths, a bead line tiled with a picture, drips) with stamps between them.
    /// </summary>
    static string KeptPage()
    {
        var marks = new JsonArray();
        // The fixed seed makes the page the same in every run. Adding, removing or reordering a
        // call to rnd shifts all later marks and so changes the expected hash.
        var rnd = new System.Random(5);
        for (int k = 0; k < 60; k++)
        {
            int order = k + 1;
            // True for k = 3, 10, 17 and so on up to 59, which makes 9 stamps and leaves 51
            // strokes, the counts asserted after the restore.
            if (k % 7 == 3)
            {
                marks.Add(new JsonObject
                {
                    ["kind"] = "stamp", ["order"] = order, ["picture"] = "ui/draw/stamp" + (k % 12 + 1),
                    ["at"] = new JsonArray(rnd.NextSingle() * 8 - 4, rnd.NextSingle() * 6 - 3), ["rotation"] = k * 3 - 10, ["scale"] = 1, ["color"] = "#FFFFFFFF",
                });
                continue;
            }
            var pos = new JsonArray();
            float x = rnd.NextSingle() * 8 - 6, y = rnd.NextSingle() * 6 - 3, a = 0;
            for (int i = 0; i < 40 + k; i++)
            {
                // The heading a builds up from a sine, so the stroke winds smoothly while each
                // step keeps a length of 0.05.
                a += MathF.Sin(i * 0.2f) * 0.3f;
                x += 0.05f * MathF.Cos(a); y += 0.05f * MathF.Sin(a);
                pos.Add(x); pos.Add(y);
                if (i % 9 == 4) { pos.Add(x); pos.Add(y); } // a repeated point, as a still pointer leaves
            }
            // A tiled stroke has no caps and needs a texture, so this flag also decides the caps
            // and the texture entry further down.
            bool tile = k % 5 == 1;
            var colours = k % 4 == 2
                ? new JsonArray(new JsonObject { ["t"] = 0, ["color"] = "#E53935FF" }, new JsonObject { ["t"] = 1, ["color"] = "#1E88E580" })
                : new JsonArray(new JsonObject { ["t"] = 0, ["color"] = "#43A047FF" }, new JsonObject { ["t"] = 1, ["color"] = "#43A047FF" });
            var drips = new JsonArray();
            if (k % 3 == 0)
                drips.Add(new JsonObject { ["from"] = new JsonArray(x, y), ["to"] = new JsonArray(x, y - 0.7f), ["startWidth"] = 0.07f, ["endWidth"] = 0.02f, ["caps"] = 6 });
            // Widths depend on k: k = 5 starts at 0.1 + 1 * 0.05 = 0.15 and narrows to 0.05, while
            // k = 4 keeps 0.1 from end to end.
            var stroke = new JsonObject
            {
                ["kind"] = "stroke", ["order"] = order, ["positions"] = pos,
                ["startWidth"] = 0.1f + k % 4 * 0.05f, ["endWidth"] = k % 6 == 5 ? 0.05f : 0.1f + k % 4 * 0.05f,
                ["caps"] = tile ? 0 : 8, ["tile"] = tile, ["colors"] = colours, ["drips"] = drips,
            };
            if (tile) stroke["texture"] = "ui/draw/color" + (k % 12 + 1);
            marks.Add(stroke);
        }
        return new JsonObject { ["version"] = 1, ["marks"] = marks }.ToJsonString();
    }

    /// <summary>
    /// Rounds to 1/64, so float noise well below that step seldom shows in the digest, while a
    /// visible shift does: 10.5 becomes 672. The invariant culture keeps the text the same on every
    /// machine.
    /// </summary>
    static string F(float v) => MathF.Round(v * 64).ToString(CultureInfo.InvariantCulture);

    /// <summary>Every world item the page camera draws, as text: kind, order, picture, colour and each vertex in window pixels.</summary>
    static string Digest(DrawList list)
    {
        var sb = new StringBuilder();
        foreach (var it in list.Items)
        {
            // Leaves out the tool bar and other items, so the digest changes only with the page's
            // lines and sprites. Items are written in list order, so a change of drawing order
            // shows as well.
            if (it.Source is not (LineRenderer or SpriteRenderer)) continue;
            sb.Append(it.Kind).Append(' ').Append(it.SortingOrder).Append(' ').Append(it.Texture?.Name).Append(' ').Append(it.Color).Append('\n');
            if (it.Kind == DrawKind.Quad)
                foreach (var p in new[] { it.P0, it.P1, it.P2, it.P3 }) sb.Append(F(p.x)).Append(',').Append(F(p.y)).Append(' ');
            else if (it.Mesh is { } m)
                for (int i = 0; i < m.Count; i++)
                {
                    // Mesh vertices are stored in the line's own space and need the item's
                    // transform to become window pixels. Texture coordinates are small, so they
                    // are multiplied by 16 first, which keeps steps of 1/1024.
                    var p = it.Transform.Apply(m.Positions[i]);
                    sb.Append(F(p.x)).Append(',').Append(F(p.y)).Append(',').Append(F(m.Uvs[i].x * 16)).Append(',').Append(F(m.Uvs[i].y * 16))
                      .Append(',').Append(m.Colors[i].r).Append('.').Append(m.Colors[i].g).Append('.').Append(m.Colors[i].b).Append('.').Append(m.Colors[i].a).Append(' ');
                }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Keeps the first 16 hex digits, the leading 8 bytes of the SHA-256 value, which is enough to
    /// notice a change.
    /// </summary>
    static string Hash(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)))[..16];

    [Fact]
    public void A_restored_page_of_many_marks_draws_the_same_list_as_before()
    {
        using var data = new TempDir();
        using var art = new TempDir();
        Directory.CreateDirectory(Path.Combine(data.Path, "drawing"));
        // Must be written before the page is created, since the marks are expected to be there as
        // soon as the constructor returns.
        File.WriteAllText(Path.Combine(data.Path, FreeDrawAutosave.FileName), KeptPage());
        var page = new DrawingPage(DrawingPage.ArtFixture(art), dataDir: data.Path);
        Assert.Equal(51, page.Strokes().Count);
        Assert.Equal(9, page.Stamps().Count);
        var digest = Digest(page.Host.DrawList);
        page.Host.Step();
        Assert.Equal(digest, Digest(page.Host.DrawList)); // a second frame of the unchanged page is the same
        // The value covers the whole chain: the data in KeptPage, the restore, the mesh building
        // and the text format of Digest. A deliberate change to any of these needs a new value.
        Assert.Equal("F417F9853831A3E6", Hash(digest)); // what this page has always drawn
    }

    [Fact]
    public void A_restored_stroke_draws_the_mesh_its_line_builds_itself()
    {
        using var data = new TempDir();
        using var art = new TempDir();
        Directory.CreateDirectory(Path.Combine(data.Path, "drawing"));
        File.WriteAllText(Path.Combine(data.Path, FreeDrawAutosave.FileName), KeptPage());
        var page = new DrawingPage(DrawingPage.ArtFixture(art), dataDir: data.Path);
        foreach (var lr in page.Host.FindObjectsOfType<LineRenderer>())
        {
            var ahead = lr.Mesh;
            // Taken before MarkChanged, so these hold the mesh as the restore left it. The slices
            // stop at Count because only that many vertices are in use.
            var (pos, uv, col) = (ahead.Positions[..ahead.Count], ahead.Uvs[..ahead.Count], ahead.Colors[..ahead.Count]);
            // Makes the line build its mesh again from its own points, to be compared with the
            // earlier one without any tolerance.
            lr.MarkChanged();
            var own = lr.Mesh;
            Assert.Equal(pos, own.Positions[..own.Count]);
            Assert.Equal(uv, own.Uvs[..own.Count]);
            Assert.Equal(col, own.Colors[..own.Count]);
        }
    }

    [Fact]
    public void A_stroke_of_50000_points_shows_its_last_point_in_the_frame_it_arrives()
    {
        var page = new DrawingPage();
        page.Script.MoveMouse(page.Screen(-6, -3));
        page.Host.Step();
        page.Script.MouseDown();
        page.Host.Step();
        // The press has already started this line, so points can be added to it directly instead
        // of through thousands of frames. Each run of 200 points crosses the page from x = -6 to
        // 5.94, and the next run lies 0.06 higher, starting over after 100 runs.
        var line = page.Manager.currentLine!;
        // a scribble back and forth over the page, 0.06 apart
        for (int i = 0; line.GetPointsCount() < 50_000; i++)
            line.AddPoint(new Vec3(-6 + i % 200 * 0.06f, -3 + MathF.Sin(i * 0.05f) * 0.5f + i / 200 % 100 * 0.06f, 0));
        // Two moves are made, so the second checks that the mesh is also kept up to date after it
        // has already been built at this length.
        foreach (var to in new[] { new Vec2(5, 3.5f), new Vec2(5.2f, 3.2f) })
        {
            page.Script.MoveMouse(page.Screen(to.x, to.y));
            page.Host.Step();
            var list = page.Host.DrawList;
            ref var item = ref list[list.IndexOf(line.lineRenderer!)];
            // the end cap is the mesh's last triangles, each fanned from the stroke's last point
            var centre = item.Transform.Apply(item.Mesh!.Positions[item.Mesh.Count - 3]);
            // Both points are compared in window pixels to one decimal, in the same frame as the
            // move. A mesh that lags a frame behind would still end at the previous point.
            var expected = page.Camera.WorldToWindow.Apply(to);
            Assert.Equal(expected.x, centre.x, 1);
            Assert.Equal(expected.y, centre.y, 1);
        }
        // Shows that the mouse moves really added points to the long line.
        Assert.True(line.GetPointsCount() > 50_000);
    }
}
