/*
 * Turns a table of themes and levels into game assets: one PNG per part, a board template and a
 * finished picture for each level, and one backdrop per theme. Generate empties the output folders
 * first, then splits, checks and writes the levels in parallel, and draws the backdrops last. The
 * parts from Splitter feed both WriteBoard, which places them around the board's centre, and
 * Compose, which lays them back over one another. Theme and level numbers form the output paths,
 * so files, sprite references and part counts agree only while these numbers do.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>A level: its title and the emoji it is cut from.</summary>
public sealed record Level(string Name, string Icon);

/// <summary>A colour-block theme: its title, backdrop tint and levels.</summary>
public sealed record CbTheme(int Number, string Title, string Tint, Level[] Levels);

/// <summary>Colour-block albums 1-7: each level an emoji split into colour parts, with its board template.</summary>
public static class ColorBlocks
{
    /// <summary>Picture size in pixels; at 100 px per unit and part scale 100 this is also its size in world units.</summary>
    public const int PictureSize = 780;

    /// <summary>Backdrop behind the parts, a little larger than the picture.</summary>
    public const int BackdropSize = 860;

    /// <summary>
    /// A level's number is its place in the list plus one, so Cow is written to boards/cb1/level4,
    /// and inserting or moving an entry renumbers those after it. The theme's folder comes from
    /// Number, not from its place, so each Number must be unique.
    /// </summary>
    public static readonly CbTheme[] Themes =
    [
        new(1, "Animals", "#fff1d6", [
            new("Puppy", "dog-face"), new("Kitty", "cat-face"), new("Piggy", "pig-face"), new("Cow", "cow-face"),
            new("Lion", "lion"), new("Panda", "panda"), new("Mouse", "mouse-face"), new("Tiger", "tiger-face"),
        ]),
        new(2, "Vehicles", "#dff1ff", [
            new("Car", "automobile"), new("Bus", "fluent:bus"), new("Fire Engine", "fire-engine"), new("Tractor", "tractor"),
            new("Plane", "airplane"), new("Ambulance", "fluent:ambulance"), new("Helicopter", "helicopter"), new("Train", "fluent:locomotive"),
        ]),
        new(3, "Yummy Food", "#ffe6ec", [
            new("Strawberry", "fluent:strawberry"), new("Corn", "ear-of-corn"), new("Burger", "hamburger"), new("Pizza", "pizza"),
            new("Ice Cream", "soft-ice-cream"), new("Cupcake", "cupcake"), new("Grapes", "fluent:grapes"), new("Carrot", "carrot"),
        ]),
        new(4, "Under the Sea", "#d9f6f4", [
            new("Fish", "tropical-fish"), new("Octopus", "octopus"), new("Crab", "crab"), new("Blowfish", "blowfish"),
            new("Turtle", "turtle"), new("Jellyfish", "jellyfish"), new("Squid", "fluent:squid"), new("Lobster", "lobster"),
        ]),
        new(5, "Garden", "#e6f7d9", [
            new("Butterfly", "fluent:butterfly"), new("Ladybird", "lady-beetle"), new("Bee", "honeybee"), new("Snail", "snail"),
            new("Mushroom", "mushroom"), new("Flower", "hibiscus"), new("Hedgehog", "hedgehog"), new("Caterpillar", "bug"),
        ]),
        new(6, "Toys", "#f1e6ff", [
            new("Teddy", "teddy-bear"), new("Kite", "kite"), new("Robot", "robot"), new("Present", "wrapped-gift"),
            new("Drum", "drum"), new("Guitar", "guitar"), new("Yo-yo", "yo-yo"), new("Nesting Dolls", "nesting-dolls"),
        ]),
        new(7, "Space", "#e3e7ff", [
            new("Rocket", "rocket"), new("Planet", "ringed-planet"), new("Sun", "sun"), new("Moon", "full-moon-face"),
            new("Alien", "fluent:alien"), new("Flying Saucer", "flying-saucer"), new("Astronaut", "astronaut"), new("Telescope", "telescope"),
        ]),
    ];

    /// <summary>
    /// Store paths use forward slashes and no extension; Paths.Asset adds both the system's
    /// separator and the extension. WriteBoard uses this path twice: as the template's file
    /// (level1.json) and as the folder of its parts (level1/part1.png).
    /// </summary>
    public static string BoardPath(int theme, int level) => $"boards/cb{theme}/level{level}";

    public static string PicPath(int theme, int level) => $"picture/cb{theme}/level{level}";

    /// <summary>
    /// The same path goes into each board of the theme as a sprite name and to SavePng at the end
    /// of Generate, so both must take it from here.
    /// </summary>
    public static string BackdropPath(int theme) => $"ui/game/backdrop{theme}";

    /// <summary>Part counts per board, for the part sounds.</summary>
    public static Dictionary<(int Theme, int Level), int> Generate(Paths paths, Emoji emoji)
    {
        // Cleaning has to end before any job starts: the levels of a theme share these folders, so
        // a job that cleaned for itself would delete what its neighbours had just written.
        foreach (var t in Themes)
        {
            Clean(Path.Combine(paths.Assets, "boards", $"cb{t.Number}"));
            Clean(Path.Combine(paths.Assets, "picture", $"cb{t.Number}"));
        }
        // Jobs on several threads add their counts here, which a plain dictionary does not allow.
        // Each job writes its own key once.
        var counts = new System.Collections.Concurrent.ConcurrentDictionary<(int, int), int>();
        // Flattens 7 themes of 8 levels into 56 jobs, so that the work is shared out by level and
        // not by theme.
        var jobs = Themes.SelectMany(t => t.Levels.Select((l, i) => (Theme: t, Level: i + 1, Def: l))).ToList();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            var parts = Splitter.Split(emoji.Get(job.Def.Icon), new Splitter.Options(PictureSize));
            // Both 4 and 14 pass; 3 or 15 stops the run. The check comes before any write, so a
            // rejected level leaves no half-made board.
            if (parts.Count is < 4 or > 14)
            {
                throw new InvalidOperationException($"{job.Def.Icon} splits into {parts.Count} parts; a board needs 4 to 14");
            }
            WriteBoard(paths, job.Theme.Number, job.Level, job.Def.Name, parts, "PuzzleModule", i => $"part{i + 1}", BackdropPath(job.Theme.Number));
            using var pic = Compose(parts, PictureSize, PictureSize);
            Raster.SavePng(pic, paths.Asset(PicPath(job.Theme.Number, job.Level), ".png"));
            counts[(job.Theme.Number, job.Level)] = parts.Count;
            // WriteBoard and Compose both read these bitmaps, so they can be released only after
            // both are done.
            foreach (var p in parts)
            {
                p.Image.Dispose();
            }
        });
        // Boards hold only the backdrop's path, so the picture itself can be drawn after them.
        foreach (var t in Themes)
        {
            using var bmp = Backdrop(t.Tint);
            Raster.SavePng(bmp, paths.Asset(BackdropPath(t.Number), ".png"));
        }
        return new Dictionary<(int, int), int>(counts);
    }

    /// <summary>Removes a folder the generator owns, so that a renamed or dropped level leaves nothing behind.</summary>
    public static void Clean(string dir)
    {
        // Directory.Delete throws on a missing folder, as on a first run. The delete is recursive,
        // so pass only folders whose whole content is generated.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Draws the parts over one another in part order, as the finished board shows them.</summary>
    public static SKBitmap Compose(IReadOnlyList<SplitPart> parts, int w, int h)
    {
        // The caller owns the returned bitmap and must dispose it; only the canvas is released
        // here.
        var bmp = Raster.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        foreach (var p in parts)
        {
            // Crop is in pixels of the full picture, so its corner puts the part back where it was
            // cut. The width and height passed in must therefore match the size the emoji was
            // split at.
            c.DrawBitmap(p.Image, p.Crop.Left, p.Crop.Top);
        }
        return bmp;
    }

    /// <summary>
    /// Writes the board template: the controller on the root, a backdrop child (when given) and one child per part
    /// at its solved place, in part order (depth-first order is the order the board lists its parts).
    /// </summary>
    public static void WriteBoard(Paths paths, int theme, int level, string name, IReadOnlyList<SplitPart> parts, string controller,
        Func<int, string> partName, string? backdrop, int pictureW = PictureSize, int pictureH = PictureSize, string? boardPath = null)
    {
        // Theme and level serve only to build this default; when a path is given they have no
        // effect.
        boardPath ??= BoardPath(theme, level);
        var children = new JsonArray();
        if (backdrop != null)
        {
            // The backdrop is the first child and stays at scale 1 with its size in full units,
            // unlike the parts, which are sized in hundredths and scaled by 100.
            children.Add(Node("backdrop", 0, 0, 1, new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "UIImage",
                    ["sprite"] = backdrop,
                    ["size"] = Json.Vec(BackdropSize, BackdropSize),
                    ["color"] = Json.Vec(1, 1, 1, 1),
                },
            }));
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // The file number follows the part's index and not partName, so changing the node
            // names leaves the sprite paths alone.
            string sprite = $"{boardPath}/part{i + 1}";
            Raster.SavePng(p.Image, paths.Asset(sprite, ".png"));
            // Moves from pixels counted from the top left to units counted from the centre with y
            // upwards. In a 780 picture, a 200 by 100 crop at left 100, top 50 gets x = 100 + 100
            // - 390 = -190 and y = 390 - (50 + 50) = 290. A wrong picture size would shift all
            // parts alike.
            float cx = p.Crop.Left + p.Crop.Width / 2f - pictureW / 2f;
            float cy = pictureH / 2f - (p.Crop.Top + p.Crop.Height / 2f);
            // The rising sortingOrder (40, 41, ...) draws later parts over earlier ones, as
            // Compose does. The collider is divided by 100 because the node's scale multiplies it
            // again: a 200 px crop gives 2, which becomes 200 units.
            children.Add(Node(partName(i), cx, cy, 100, new JsonArray
            {
                new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = sprite, ["sortingOrder"] = 40 + i },
                new JsonObject
                {
                    ["type"] = "BoxCollider2D",
                    ["size"] = Json.Vec(p.Crop.Width / 100f, p.Crop.Height / 100f),
                    ["offset"] = Json.Vec(0, 0),
                },
            }));
        }
        // The root stays at zero with scale 1, so that the children's positions are also their
        // positions on the board.
        var root = new JsonObject
        {
            ["name"] = name,
            ["active"] = true,
            ["position"] = Json.Vec(0, 0, 0),
            ["rotation"] = Json.Vec(0, 0, 0),
            ["scale"] = Json.Vec(1, 1, 1),
            ["components"] = new JsonArray { new JsonObject { ["type"] = controller } },
            ["children"] = children,
        };
        Json.Write(paths.Asset(boardPath, ".json"), root);
    }

    /// <summary>
    /// Scale applies to x and y only. Each node gets new arrays, because a JsonNode can have just
    /// one parent.
    /// </summary>
    private static JsonObject Node(string name, float x, float y, float scale, JsonArray components) => new()
    {
        ["name"] = name,
        ["active"] = true,
        ["position"] = Json.Vec(x, y, 0),
        ["rotation"] = Json.Vec(0, 0, 0),
        ["scale"] = Json.Vec(scale, scale, 1),
        ["components"] = components,
        ["children"] = new JsonArray(),
    };

    /// <summary>A soft rounded card in the theme's tint with a white rim and faint polka dots.</summary>
    public static SKBitmap Backdrop(string tint)
    {
        int s = BackdropSize;
        var baseColor = SKColor.Parse(tint);
        var bmp = Raster.NewBitmap(s, s);
        using var c = new SKCanvas(bmp);
        // The 10 px margin leaves an 840 px card with space for its shadow. The inner area below
        // is 16 px smaller on each side (808 px), and that difference is the white rim.
        var rect = SKRect.Create(10, 10, s - 20, s - 20);
        // Only the white card is drawn inside the shadow layer; the tint and dots come later and
        // cast none.
        Raster.WithShadow(c, 0, 6, 8, new SKColor(0, 0, 0, 50), cv =>
        {
            using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
            cv.DrawRoundRect(rect, 70, 70, white);
        });
        var inner = SKRect.Inflate(rect, -16, -16);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
                   [Lighten(baseColor, 0.35f), baseColor], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawRoundRect(inner, 56, 56, fill);
        }
        // Saved so that the Restore after the dots removes the clip again.
        c.Save();
        using (var clip = new SKPath())
        {
            // The dot grid runs past the card: the last dot of an odd row lies at 36 + 11 * 72 +
            // 36 = 864 in an area 808 wide. The clip keeps such dots off the rim and the rounded
            // corners.
            clip.AddRoundRect(inner, 56, 56);
            c.ClipPath(clip, antialias: true);
        }
        using (var dot = new SKPaint { Color = SKColors.White.WithAlpha(70), IsAntialias = true })
        {
            for (int y = 0; y < 12; y++)
            {
                for (int x = 0; x < 12; x++)
                {
                    // Odd rows move right by 36, half the 72 px spacing, which staggers the dots.
                    float px = inner.Left + 36 + x * 72 + (y % 2) * 36;
                    float py = inner.Top + 36 + y * 72;
                    c.DrawCircle(px, py, 9, dot);
                }
            }
        }
        c.Restore();
        return bmp;
    }

    /// <summary>
    /// Moves each channel towards 255 by the share t and keeps alpha: 100 at 0.35 gives 154.25, cut
    /// to 154. Keep t between 0 and 1, or the result can leave the byte range.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => new(
        (byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t), c.Alpha);

    /// <summary>
    /// The counterpart towards black: 200 at 0.25 gives 150, and t = 1 gives 0. The same range
    /// holds for t.
    /// </summary>
    public static SKColor Darken(SKColor c, float t) => new(
        (byte)(c.Red * (1 - t)), (byte)(c.Green * (1 - t)), (byte)(c.Blue * (1 - t)), c.Alpha);
}
