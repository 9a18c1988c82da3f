/*
 * Draws the cake mode's pictures with Skia and writes them as PNG files, together with one JSON
 * object tree for each level's board. Generate drives it all: it saves the cakes, creams and
 * piping bags, then for each entry of Levels makes one sprite per decoration group, works out
 * where every copy sits, and passes the same list of parts to WriteCakeBoard and LevelPicture, so
 * board and finished picture agree. Places are centres in a frame of CakeW x CakeH with the origin
 * at the top left and y going down; the board uses a centred frame with y going up.
 */
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>
/// Cake mode (colour-block album 8): three cakes to choose, three creams, and two boards of decorations that sit
/// on the chosen cake. The cake pictures are CakeW x CakeH and are meant to be shown centred on the board root;
/// the decorations' solved places are given in that frame.
/// </summary>
public static class Cake
{
    public const int CakeW = 560, CakeH = 600;

    /// <summary>A decoration group: the two-letter code, the emoji, its size and the places in the cake frame.</summary>
    public sealed record Group(string Code, string Icon, float Size, (float X, float Y)[] Places);

    /// <summary>
    /// Flavour and Cream count from 1, as in the file names. Cream spots are in the cake frame,
    /// like the groups' places.
    /// </summary>
    public sealed record CakeLevel(string Name, int Flavour, int Cream, (float X, float Y)[] CreamSpots, Group[] Groups);

    /// <summary>
    /// Thirteen points from left to right along the front half of an ellipse around (280, 210). The
    /// angle runs from 0.04 to 0.96 of pi, which keeps the ends off the very sides: the first is
    /// near (42, 218), the middle one at (280, 274), the last near (518, 218).
    /// </summary>
    private static readonly (float, float)[] RimSpots = Enumerable.Range(0, 13)
        .Select(i => { float a = MathF.PI * (0.04f + 0.92f * i / 12f); return (280 - 240 * MathF.Cos(a), 210 + 64 * MathF.Sin(a)); }).ToArray();

    /// <summary>The X of level 2's cream spots (the cake page lays them out), relative to the cake's centre.</summary>
    private static readonly (float, float)[] CrossSpots =
    [
        (-240, 240), (-140, 140), (-40, 40), (245, -245), (145, -145), (45, -45),
        (-240, -240), (-140, -140), (-40, -40), (245, 245), (145, 145), (45, 45),
    ];

    /// <summary>
    /// Must stay below RimSpots and CrossSpots: static fields are set in the order they are
    /// written, so above them both would still be null. The X is turned from centred, y-up places
    /// into the cake frame, for example (-240, 240) into (40, 60). Group codes need exactly two
    /// characters, because the board writer reads them back from the end of the part names, and
    /// must differ within a level, because they key the sprites.
    /// </summary>
    public static readonly CakeLevel[] Levels =
    [
        new("Strawberry Cake", 1, 1, RimSpots, [
            new("CA", "candle", 120, [(190, 150), (280, 128), (370, 150)]),
            new("ST", "strawberry", 96, [(96, 515), (215, 545), (345, 545), (464, 515)]),
            new("CH", "cherries", 84, [(130, 250), (430, 250)]),
            new("FL", "blossom", 84, [(190, 395), (370, 395)]),
        ]),
        new("Party Cake", 2, 2, CrossSpots.Select(p => (280 + p.Item1, 300 - p.Item2)).ToArray(), [
            new("SR", "glowing-star", 120, [(280, 110)]),
            new("LO", "lollipop", 110, [(160, 150), (400, 150)]),
            new("BB", "blueberries", 76, [(120, 250), (440, 250)]),
            new("CN", "candy", 84, [(96, 515), (215, 545), (345, 545), (464, 515)]),
            new("CO", "chocolate-bar", 86, [(280, 420), (280, 530)]),
        ]),
    ];

    /// <summary>
    /// Read at flavour - 1. Generate draws flavours 1 to 3, so its loop has to follow when an entry
    /// is added or removed.
    /// </summary>
    private static readonly (string Sponge, string SpongeDark, string Icing, string Filling, string Name)[] Flavours =
    [
        ("#ffb3c7", "#f78fab", "#fff4f7", "#e8456b", "Strawberry"),
        ("#9c5b3c", "#7d4329", "#5a2e1a", "#f3c1a0", "Chocolate"),
        ("#ffe08a", "#f6c95c", "#fffaf0", "#ff9f43", "Lemon"),
    ];

    /// <summary>
    /// Read at kind - 1, by the dollop and the bag alike, so a choice and its cream share their
    /// colours.
    /// </summary>
    private static readonly (string Light, string Mid, string Dark)[] Creams =
    [
        ("#ffffff", "#f3f0ff", "#d9d2ef"),
        ("#ffd6e5", "#ffb3cc", "#f08cb0"),
        ("#e3fbe8", "#b7efc5", "#86d99f"),
    ];

    /// <summary>
    /// Names both the board's JSON file and the folder of its sprites; the sprite references inside
    /// the JSON are built from it too.
    /// </summary>
    public static string BoardPath(int level) => $"boards/cake/level{level}";

    public static string PicPath(int level) => $"picture/cake/level{level}";

    public static void Generate(Paths paths, Emoji emoji)
    {
        // Comes before any writing, since this folder is where the new sprites and boards go.
        ColorBlocks.Clean(Path.Combine(paths.Assets, "boards", "cake"));
        for (int k = 1; k <= 3; k++)
        {
            using (var cake = CakePicture(k))
            {
                Raster.SavePng(cake, paths.Asset($"picture/Select{k}", ".png"));
            }
            using (var cream = Cream(k, 110))
            {
                Raster.SavePng(cream, paths.Asset($"picture/cream{k}", ".png"));
            }
            using (var bag = PipingBag(k))
            {
                Raster.SavePng(bag, paths.Asset($"ui/cake/creamBag{k}", ".png"));
            }
        }
        for (int l = 1; l <= Levels.Length; l++)
        {
            var level = Levels[l - 1];
            // The two lists run in step: names[i] belongs to parts[i]. The bitmaps are owned by
            // the sprites dictionary and the parts merely point at them.
            var parts = new List<SplitPart>();
            var names = new List<string>();
            var sprites = new Dictionary<string, SKBitmap>();
            foreach (var g in level.Groups)
            {
                var img = Sprite(emoji.Get(g.Icon), g.Size);
                sprites[g.Code] = img;
                for (int i = 0; i < g.Places.Length; i++)
                {
                    var (x, y) = g.Places[i];
                    // Turns the centre into a whole-pixel corner. An odd size moves the centre by
                    // half a pixel: 101 wide at x = 190 gives 139.5, rounded to 140, and so a
                    // centre of 190.5. Board and picture both start from this rounded box.
                    int left = (int)MathF.Round(x - img.Width / 2f), top = (int)MathF.Round(y - img.Height / 2f);
                    // Area is that of the box, transparent pixels included.
                    parts.Add(new SplitPart { Image = img, Crop = new SKRectI(left, top, left + img.Width, top + img.Height), Area = img.Width * img.Height });
                    // "part" lets the board pick it up; the last four characters name its silhouette, the last two its group.
                    names.Add($"part{i + 1:00}{g.Code}");
                }
            }
            WriteCakeBoard(paths, l, level.Name, parts, names, sprites);
            // Has to come before the sprites are disposed below, because it draws the images the
            // parts point at.
            using var pic = LevelPicture(level, parts);
            Raster.SavePng(pic, paths.Asset(PicPath(l), ".png"));
            foreach (var s in sprites.Values)
            {
                s.Dispose();
            }
        }
        using (var dish = Dish())
        {
            Raster.SavePng(dish, paths.Asset("ui/cake/dish", ".png"));
        }
    }

    /// <summary>Interchangeable parts share one sprite file per group.</summary>
    private static void WriteCakeBoard(Paths paths, int level, string name, List<SplitPart> parts, List<string> names, Dictionary<string, SKBitmap> sprites)
    {
        string board = BoardPath(level);
        // One file per code, such as boards/cake/level1/CA.png, however many places the group has.
        foreach (var (code, img) in sprites)
        {
            Raster.SavePng(img, paths.Asset($"{board}/{code}", ".png"));
        }
        var children = new System.Text.Json.Nodes.JsonArray();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // The name ends in the two-letter code, as in part01CA, and that picks the shared
            // sprite.
            string code = names[i][^2..];
            // The box's centre, measured from the middle of the cake and with y turned upwards. A
            // box centred on (190, 150) lands at (190 - 280, 300 - 150) = (-90, 150).
            float cx = p.Crop.Left + p.Crop.Width / 2f - CakeW / 2f;
            float cy = CakeH / 2f - (p.Crop.Top + p.Crop.Height / 2f);
            // Built anew for each part, because a JsonNode can have one parent only. The scale of
            // 100 undoes the division by 100 in the collider: a box 84 wide gets 0.84, which is 84
            // again on the board. The sorting order rises with the index, so later parts lie in
            // front, as they do in the level picture.
            children.Add(new System.Text.Json.Nodes.JsonObject
            {
                ["name"] = names[i],
                ["active"] = true,
                ["position"] = Json.Vec(cx, cy, 0),
                ["rotation"] = Json.Vec(0, 0, 0),
                ["scale"] = Json.Vec(100, 100, 1),
                ["components"] = new System.Text.Json.Nodes.JsonArray
                {
                    new System.Text.Json.Nodes.JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = $"{board}/{code}", ["sortingOrder"] = 40 + i },
                    new System.Text.Json.Nodes.JsonObject { ["type"] = "BoxCollider2D", ["size"] = Json.Vec(p.Crop.Width / 100f, p.Crop.Height / 100f), ["offset"] = Json.Vec(0, 0) },
                },
                ["children"] = new System.Text.Json.Nodes.JsonArray(),
            });
        }
        var root = new System.Text.Json.Nodes.JsonObject
        {
            ["name"] = name,
            ["active"] = true,
            ["position"] = Json.Vec(0, 0, 0),
            ["rotation"] = Json.Vec(0, 0, 0),
            ["scale"] = Json.Vec(1, 1, 1),
            ["components"] = new System.Text.Json.Nodes.JsonArray { new System.Text.Json.Nodes.JsonObject { ["type"] = "SceneBlocks" } },
            ["children"] = children,
        };
        // The JSON lands beside the sprite folder, for example level1.json next to level1.
        Json.Write(paths.Asset(board, ".json"), root);
    }

    /// <summary>
    /// Draws the icon in the middle of a square and cuts away the empty border, so the result can
    /// be smaller than the size asked for. Places and colliders thus follow the visible shape. The
    /// caller owns the returned bitmap.
    /// </summary>
    private static SKBitmap Sprite(Icon icon, float size)
    {
        int s = (int)MathF.Ceiling(size);
        using var full = Raster.NewBitmap(s, s);
        using (var c = new SKCanvas(full))
        {
            Raster.DrawIcon(c, icon, s / 2f, s / 2f, size);
        }
        var bounds = AlphaBounds(full);
        var crop = Raster.NewBitmap(bounds.Width, bounds.Height);
        using (var c = new SKCanvas(crop))
        {
            // The negative offset brings the corner of the visible area to (0, 0).
            c.DrawBitmap(full, -bounds.Left, -bounds.Top);
        }
        return crop;
    }

    /// <summary>
    /// Finds the smallest box around all pixels that are not fully transparent, faint smoothed
    /// edges included. At least one such pixel is needed: a blank bitmap keeps the starting values
    /// and gives a box of negative width and height.
    /// </summary>
    public static SKRectI AlphaBounds(SKBitmap bmp)
    {
        int minX = bmp.Width, minY = bmp.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < bmp.Height; y++)
        {
            for (int x = 0; x < bmp.Width; x++)
            {
                if (bmp.GetPixel(x, y).Alpha > 0)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }
        // Right and bottom lie one past the last pixel, so a single pixel at (3, 5) gives (3, 5,
        // 4, 6), a box of 1 x 1.
        return new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }

    private static SKBitmap LevelPicture(CakeLevel level, List<SplitPart> parts)
    {
        // A margin around the cake frame keeps the outer cream spots of the X whole.
        const int m = 40;
        var bmp = Raster.NewBitmap(CakeW + 2 * m, CakeH + 2 * m);
        using var c = new SKCanvas(bmp);
        // Shifts the origin so that everything below can use cake-frame places as they are. Cream
        // 110 wide at x = 525 reaches 580, past the cake's 560 but within the 600 left before the
        // right edge.
        c.Translate(m, m);
        // Drawn from back to front: cake, cream, then decorations, so no decoration is hidden by
        // cream.
        using (var cake = CakePicture(level.Flavour))
        {
            c.DrawBitmap(cake, 0, 0);
        }
        using (var cream = Cream(level.Cream, 110))
        {
            foreach (var (x, y) in level.CreamSpots)
            {
                c.DrawBitmap(cream, x - cream.Width / 2f, y - cream.Height / 2f);
            }
        }
        foreach (var p in parts)
        {
            c.DrawBitmap(p.Image, p.Crop.Left, p.Crop.Top);
        }
        return bmp;
    }

    /// <summary>A round layer cake seen from the front: sponge body, jam stripe, icing top with drips, sprinkles.</summary>
    public static SKBitmap CakePicture(int flavour)
    {
        // Flavours count from 1; a number outside 1 to 3 throws here.
        var f = Flavours[flavour - 1];
        var bmp = Raster.NewBitmap(CakeW, CakeH);
        using var c = new SKCanvas(bmp);
        // The top and bottom values are the heights of the ellipses' centres, so the cake's front
        // reaches ry lower, to 586 of the 600 rows. The middle, 280, is written out below and has
        // to move along with l and r.
        float l = 30, r = 530, top = 210, bottom = 520, rx = 250, ry = 66;
        using var sponge = new SKPaint { IsAntialias = true };
        // Dark at both sides and bright from 30 to 70 percent across, which makes the flat shape
        // look round.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(l, 0), new SKPoint(r, 0),
                   [SKColor.Parse(f.SpongeDark), SKColor.Parse(f.Sponge), SKColor.Parse(f.Sponge), SKColor.Parse(f.SpongeDark)], [0, 0.3f, 0.7f, 1], SKShaderTileMode.Clamp))
        {
            sponge.Shader = shader;
            using var body = new SKPath();
            body.MoveTo(l, top);
            body.LineTo(l, bottom);
            // Starts at the left, where the path stands, and sweeps backwards through the lowest
            // point to the right side. With y going down, a sweep of +180 would pass over the top
            // instead.
            body.ArcTo(SKRect.Create(l, bottom - ry, 2 * rx, 2 * ry), 180, -180, false);
            // The straight edge that Close leaves along the top is covered by the icing oval.
            body.LineTo(r, top);
            body.Close();
            c.DrawPath(body, sponge);
        }
        using (var jam = new SKPaint { Color = SKColor.Parse(f.Filling), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22 })
        {
            // From 0 to 180 degrees is the lower half of the ellipse, the side that faces the
            // viewer.
            c.DrawArc(SKRect.Create(l, 370 - ry, 2 * rx, 2 * ry), 0, 180, false, jam);
        }
        using var icing = new SKPaint { Color = SKColor.Parse(f.Icing), IsAntialias = true };
        using (var drips = new SKPath())
        {
            // Oval and drips go into one path and are filled together, so no seam shows where they
            // overlap.
            drips.AddOval(SKRect.Create(l - 4, top - ry - 4, 2 * rx + 8, 2 * ry + 8));
            for (int i = 0; i < 9; i++)
            {
                float x = l + 20 + i * 58;
                float t = (x - 280) / rx;
                // The height of the icing's front rim at this x, from the ellipse equation: about
                // 236 for the outermost drip at x = 50 and 276 near the middle. Max keeps the root
                // from becoming NaN if a drip were moved beyond the rim.
                float edge = top + ry * MathF.Sqrt(Math.Max(0, 1 - t * t));
                // An uneven but fixed pattern: the remainders 0, 2, 4, 1, 3 give lengths 28, 52,
                // 76, 40, 64 and then repeat.
                float len = 28 + (i * 37 % 5) * 12;
                // Begins 30 above the rim, inside the oval, so the rounded upper end does not
                // show.
                drips.AddRoundRect(SKRect.Create(x - 16, edge - 30, 32, len + 30), 16, 16);
            }
            c.DrawPath(drips, icing);
        }
        using (var shine = new SKPaint { Color = SKColors.White.WithAlpha(90), IsAntialias = true })
        {
            c.DrawOval(200, top - 20, 110, 22, shine);
        }
        string[] sprinkle = ["#ff6b6b", "#ffd43b", "#51cf66", "#339af0", "#cc5de8"];
        // Seeded by flavour, so that the cake to choose and the same cake in a level picture get
        // the same sprinkles.
        var rng = new Random(flavour);
        for (int i = 0; i < 26; i++)
        {
            // The square root spreads the sprinkles evenly over the area; without it they would
            // crowd in the middle. The factor 0.8 keeps them off the rim.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = (float)Math.Sqrt(rng.NextDouble()) * 0.8f;
            float x = 280 + rx * d * MathF.Cos(a), y = top + ry * d * MathF.Sin(a);
            using var p = new SKPaint { Color = SKColor.Parse(sprinkle[i % sprinkle.Length]), IsAntialias = true, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
            c.DrawLine(x - 5, y - 2, x + 5, y + 2, p);
        }
        return bmp;
    }

    /// <summary>A swirled cream dollop.</summary>
    public static SKBitmap Cream(int kind, int size)
    {
        var col = Creams[kind - 1];
        var bmp = Raster.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        // All measures below are fractions of the size, so the dollop keeps its shape at any size.
        float s = size;
        using var dark = new SKPaint { Color = SKColor.Parse(col.Dark), IsAntialias = true };
        using var mid = new SKPaint { Color = SKColor.Parse(col.Mid), IsAntialias = true };
        using var light = new SKPaint { Color = SKColor.Parse(col.Light), IsAntialias = true };
        // Three tiers from the bottom up, each a dark oval with a slightly higher and smaller one
        // on top. What remains visible of the dark one reads as shade, and the order lets a tier
        // overlap the one below it.
        c.DrawOval(s * 0.5f, s * 0.78f, s * 0.44f, s * 0.17f, dark);
        c.DrawOval(s * 0.5f, s * 0.72f, s * 0.42f, s * 0.16f, mid);
        c.DrawOval(s * 0.5f, s * 0.56f, s * 0.33f, s * 0.14f, dark);
        c.DrawOval(s * 0.5f, s * 0.52f, s * 0.31f, s * 0.13f, mid);
        c.DrawOval(s * 0.5f, s * 0.38f, s * 0.21f, s * 0.11f, dark);
        c.DrawOval(s * 0.5f, s * 0.35f, s * 0.2f, s * 0.1f, mid);
        using (var tip = new SKPath())
        {
            tip.MoveTo(s * 0.36f, s * 0.34f);
            tip.QuadTo(s * 0.5f, s * 0.02f, s * 0.62f, s * 0.14f);
            tip.QuadTo(s * 0.58f, s * 0.28f, s * 0.64f, s * 0.34f);
            tip.Close();
            c.DrawPath(tip, mid);
        }
        // The highlights come last, or the tiers would cover them.
        c.DrawOval(s * 0.4f, s * 0.5f, s * 0.08f, s * 0.035f, light);
        c.DrawOval(s * 0.38f, s * 0.69f, s * 0.1f, s * 0.04f, light);
        return bmp;
    }

    /// <summary>A piping bag of cream: the cream choice of the cake page.</summary>
    public static SKBitmap PipingBag(int kind)
    {
        var col = Creams[kind - 1];
        var bmp = Raster.NewBitmap(200, 260);
        using var c = new SKCanvas(bmp);
        // The shapes are drawn on the canvas passed to the callback, cv, rather than on c.
        Raster.WithShadow(c, 0, 6, 6, new SKColor(0, 0, 0, 60), cv =>
        {
            using var bag = new SKPaint { Color = SKColor.Parse(col.Mid), IsAntialias = true };
            using var path = new SKPath();
            path.MoveTo(30, 40);
            path.QuadTo(100, 10, 170, 40);
            path.LineTo(112, 210);
            path.LineTo(88, 210);
            path.Close();
            cv.DrawPath(path, bag);
            using var band = new SKPaint { Color = SKColor.Parse("#7ec8e3"), IsAntialias = true };
            cv.DrawRoundRect(22, 24, 156, 30, 14, 14, band);
            using var nozzle = new SKPaint { Color = SKColor.Parse("#b0bec5"), IsAntialias = true };
            using var n = new SKPath();
            // Starts at 205, above the bag's end at 210, so there is no gap between the two.
            n.MoveTo(84, 205);
            n.LineTo(116, 205);
            n.LineTo(106, 245);
            n.LineTo(94, 245);
            n.Close();
            cv.DrawPath(n, nozzle);
            using var shine = new SKPaint { Color = SKColors.White.WithAlpha(110), IsAntialias = true };
            cv.DrawOval(70, 90, 14, 36, shine);
        });
        using var outline = new SKPaint { Color = SKColor.Parse(col.Dark), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        // Repeats the bag's path from inside the callback, so change both together. Drawn
        // afterwards on c, the outline lies over the band and the nozzle.
        using var o = new SKPath();
        o.MoveTo(30, 40);
        o.QuadTo(100, 10, 170, 40);
        o.LineTo(112, 210);
        o.LineTo(88, 210);
        o.Close();
        c.DrawPath(o, outline);
        return bmp;
    }

    private static SKBitmap Dish()
    {
        var bmp = Raster.NewBitmap(700, 160);
        using var c = new SKCanvas(bmp);
        Raster.WithShadow(c, 0, 8, 8, new SKColor(0, 0, 0, 60), cv =>
        {
            using var rim = new SKPaint { Color = SKColor.Parse("#dfe7ee"), IsAntialias = true };
            cv.DrawOval(350, 80, 330, 62, rim);
            using var plate = new SKPaint { Color = SKColors.White, IsAntialias = true };
            // The plate sits 6 higher than the rim and is smaller, so about 6 pixels of rim show
            // at the back and 18 at the front, as if seen from slightly above.
            cv.DrawOval(350, 74, 300, 50, plate);
        });
        using var band = new SKPaint { Color = SKColor.Parse("#9ad0ec"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        // Lies between the plate's edge and the rim's: at the left the rim starts at x = 20, this
        // line at 32 and the plate at 50.
        c.DrawOval(350, 76, 318, 57, band);
        return bmp;
    }
}
