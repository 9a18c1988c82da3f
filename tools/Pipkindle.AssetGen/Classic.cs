/*
 * Makes the artwork for the classic puzzles: four mask images and one picture for each scene in
 * the album table. Generate drives it: it paints the masks, calls ColorBlocks.Clean for the album
 * folders, then composes the scenes in parallel. Compose lays down the backdrop, then the props,
 * then the main figure, all drawing from one Random seeded by album and level, so the order of
 * random calls decides how a picture looks. Mask works separately, giving each pixel to a piece.
 * Level numbers count from 1 and choose the path, seed and mask.
 */
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>A classic level: a title, the main figure and the figures around it.</summary>
public sealed record Scene(string Name, string Subject, params string[] Props);

/// <summary>A classic album: its title, the backdrop painter and its scenes.</summary>
public sealed record ClassicAlbum(int Number, string Title, Action<SKCanvas, Random, int> Backdrop, Scene[] Scenes);

/// <summary>Classic albums 1-8: composed 512x512 scenes, and the four jigsaw masks they are cut with.</summary>
public static class Classic
{
    /// <summary>
    /// Pictures and masks share this side length. Taking Frame off both sides leaves 480, which
    /// splits into whole pixels for 2, 3 and 4 cells (240, 160 and 120).
    /// </summary>
    public const int Size = 512;

    /// <summary>White frame around the puzzle area: shown in full colour on the hint picture.</summary>
    public const int Frame = 16;

    /// <summary>Piece colours in piece order; the game matches mask pixels against exactly these.</summary>
    public static readonly SKColor[] Palette =
    [
        new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 0),
        new(255, 0, 255), new(0, 255, 255), new(128, 0, 128), new(128, 128, 128),
        new(0, 128, 0), new(128, 0, 0), new(128, 255, 0), new(255, 255, 128),
        new(255, 128, 0), new(128, 255, 128), new(128, 0, 255), new(128, 128, 0),
    ];

    /// <summary>Mask name, columns, rows: the name tells the game the piece count.</summary>
    public static readonly (string Name, int Cols, int Rows)[] Masks = [("Mask1", 2, 2), ("Mask2", 3, 2), ("Mask3", 3, 3), ("Mask4", 4, 4)];

    /// <summary>Mask of each level: piece counts grow through an album, two levels at each size.</summary>
    public static string MaskOf(int level) => "masks/" + Masks[Math.Min(3, (level - 1) / 2)].Name;

    /// <summary>
    /// Gives the path without an extension: Generate adds .png when saving, while the catalogue
    /// stores it as it is.
    /// </summary>
    public static string PicPath(int album, int level) => $"picture/classic{album}/level{level}";

    /// <summary>
    /// A scene's place in its array is its level number, so moving one changes its path, its seed
    /// and perhaps its mask: MaskOf gives levels 1 and 2 Mask1, and 7 onwards Mask4. Number must be
    /// unique, because it names the folder and seeds the pictures. Subject and prop strings go to
    /// emoji.Get and are also compared, letter for letter, in Airborne, Floating and Flippable.
    /// </summary>
    public static readonly ClassicAlbum[] Albums =
    [
        new(1, "Farm", Farm, [
            new("Cow", "cow", "sunflower", "hatching-chick"), new("Piglet", "pig", "deciduous-tree", "rabbit"), new("Horse", "horse", "evergreen-tree", "duck"),
            new("Sheep", "ewe", "tulip", "hatching-chick"), new("Rooster", "rooster", "sunflower", "deciduous-tree"), new("Duck", "duck", "herb", "rabbit"),
            new("Bunny", "rabbit", "tulip", "sunflower"), new("Tractor", "tractor", "deciduous-tree", "ewe"),
        ]),
        new(2, "Ocean", Ocean, [
            new("Fish", "tropical-fish", "fish", "spiral-shell"), new("Octopus", "octopus", "coral", "fish"), new("Dolphin", "dolphin", "tropical-fish", "spiral-shell"),
            new("Crab", "crab", "coral", "blowfish"), new("Turtle", "turtle", "fish", "coral"), new("Whale", "spouting-whale", "tropical-fish", "spiral-shell"),
            new("Shark", "shark", "fish", "coral"), new("Blowfish", "blowfish", "jellyfish", "spiral-shell"),
        ]),
        new(3, "Safari", Safari, [
            new("Lion", "lion", "palm-tree", "parrot"), new("Elephant", "elephant", "palm-tree", "monkey"), new("Giraffe", "giraffe", "deciduous-tree", "parrot"),
            new("Zebra", "zebra", "palm-tree", "monkey"), new("Monkey", "monkey", "palm-tree", "parrot"), new("Tiger", "tiger", "herb", "parrot"),
            new("Hippo", "hippopotamus", "palm-tree", "zebra"), new("Parrot", "parrot", "palm-tree", "monkey"),
        ]),
        new(4, "Space", Space, [
            new("Rocket", "rocket", "ringed-planet", "glowing-star"), new("Astronaut", "astronaut", "crescent-moon", "rocket"), new("Flying Saucer", "flying-saucer", "ringed-planet", "star"),
            new("Alien", "fluent:alien", "flying-saucer", "glowing-star"), new("Satellite", "satellite", "crescent-moon", "comet"), new("Robot", "robot", "ringed-planet", "star"),
            new("Comet", "comet", "ringed-planet", "glowing-star"), new("Moon", "full-moon-face", "rocket", "star"),
        ]),
        new(5, "Town", Town, [
            new("Bus", "bus", "deciduous-tree", "vertical-traffic-light"), new("Car", "automobile", "house", "deciduous-tree"), new("Fire Engine", "fire-engine", "house", "vertical-traffic-light"),
            new("Police Car", "police-car", "deciduous-tree", "vertical-traffic-light"), new("Ambulance", "ambulance", "house", "deciduous-tree"), new("Taxi", "taxi", "vertical-traffic-light", "house"),
            new("Bicycle", "bicycle", "deciduous-tree", "house"), new("Truck", "delivery-truck", "vertical-traffic-light", "deciduous-tree"),
        ]),
        new(6, "Garden", Garden, [
            new("Butterfly", "butterfly", "tulip", "blossom"), new("Ladybird", "lady-beetle", "hibiscus", "four-leaf-clover"), new("Snail", "snail", "mushroom", "tulip"),
            new("Bee", "honeybee", "sunflower", "blossom"), new("Caterpillar", "bug", "four-leaf-clover", "hibiscus"), new("Sunflower", "sunflower", "honeybee", "tulip"),
            new("Frog", "frog", "mushroom", "lady-beetle"), new("Hedgehog", "hedgehog", "mushroom", "blossom"),
        ]),
        new(7, "Winter", Winter, [
            new("Snowman", "snowman", "evergreen-tree", "snowflake"), new("Penguin", "penguin", "snowflake", "evergreen-tree"), new("Polar Bear", "polar-bear", "evergreen-tree", "snowflake"),
            new("Christmas Tree", "christmas-tree", "wrapped-gift", "snowman"), new("Deer", "deer", "evergreen-tree", "snowflake"), new("Fox", "fox", "evergreen-tree", "snowflake"),
            new("Owl", "owl", "evergreen-tree", "snowflake"), new("Sled", "sled", "snowman", "evergreen-tree"),
        ]),
        new(8, "Party", Party, [
            new("Teddy", "teddy-bear", "balloon", "wrapped-gift"), new("Birthday Cake", "birthday-cake", "party-popper", "balloon"), new("Presents", "wrapped-gift", "balloon", "confetti-ball"),
            new("Unicorn", "unicorn", "balloon", "sparkles"), new("Dinosaur", "t-rex", "balloon", "party-popper"), new("Clown", "clown-face", "balloon", "confetti-ball"),
            new("Robot", "robot", "wrapped-gift", "balloon"), new("Party Popper", "party-popper", "birthday-cake", "balloon"),
        ]),
    ];

    /// <summary>
    /// The emoji source is shared by the parallel jobs, so its Get has to cope with calls from
    /// several threads at once.
    /// </summary>
    public static void Generate(Paths paths, Emoji emoji)
    {
        foreach (var (name, cols, rows) in Masks)
        {
            // The fixed seed, 302 for the 3 by 2 mask, repeats the same tab layout from run to
            // run.
            using var mask = Mask(cols, rows, new Random(cols * 100 + rows));
            // The masks/ prefix must match the one in MaskOf, which the catalogue points to.
            Raster.SavePng(mask, paths.Asset("masks/" + name, ".png"));
        }
        // Flattens the table to single pictures, so the parallel loop can spread 64 jobs instead
        // of 8 albums.
        var jobs = Albums.SelectMany(a => a.Scenes.Select((s, i) => (Album: a, Level: i + 1, Scene: s))).ToList();
        foreach (var a in Albums)
        {
            // This loop ends before any job saves a picture; run alongside the jobs, it could meet
            // files just written.
            ColorBlocks.Clean(Path.Combine(paths.Assets, "picture", $"classic{a.Number}"));
        }
        Parallel.ForEach(jobs, job =>
        {
            // Compose hands over the bitmap, so it is disposed here once saved. Each job has its
            // own bitmap and Random, which matters because a seeded Random is not thread-safe.
            using var bmp = Compose(emoji, job.Album, job.Level, job.Scene);
            Raster.SavePng(bmp, paths.Asset(PicPath(job.Album.Number, job.Level), ".png"));
        });
    }

    public static SKBitmap Compose(Emoji emoji, ClassicAlbum album, int level, Scene scene)
    {
        // Album 2, level 3 gives seed 2003. The backdrop draws from this Random first, so one
        // random call more or less in a backdrop also moves or flips the props.
        var rng = new Random(album.Number * 1000 + level);
        var bmp = Raster.NewBitmap(Size, Size);
        using var c = new SKCanvas(bmp);
        album.Backdrop(c, rng, level);
        bool flip = level % 2 == 0;
        // Props stand on either side, a little behind the main figure; each gets a soft ground shadow.
        var slots = new (float X, float Y, float S)[] { (96, 392, 130), (420, 398, 120) };
        // There are two slots, so a third prop would be left out without an error.
        for (int i = 0; i < scene.Props.Length && i < slots.Length; i++)
        {
            // Adding the level swaps sides from one level to the next: at level 1 the first prop
            // stands right at x 420, at level 2 left at x 96.
            var (x, y, s) = slots[(i + level) % 2];
            // Props and main figures are judged by separate lists: the parrot hangs in the sky as
            // a prop but stands with a shadow as the main figure.
            if (Airborne(scene.Props[i]))
            {
                // Lifts the prop by 230 to 269 pixels, so the left slot's y of 392 becomes 123 to
                // 162. This takes one random number more than a standing prop, which shifts the
                // draws after it.
                y -= 230 + rng.Next(0, 40);
                s *= 0.8f;
            }
            else
            {
                Shadow(c, x, y + s * 0.45f, s * 0.42f);
            }
            Raster.DrawIcon(c, emoji.Get(scene.Props[i]), x, y, s, rng.Next(2) == 0);
        }
        // A floating figure sits 60 pixels higher and gets no shadow; a standing one has its
        // shadow at y 438.
        float sy = Floating(scene.Subject) ? 246 : 306;
        if (!Floating(scene.Subject))
        {
            Shadow(c, 256, sy + 132, 130);
        }
        Raster.DrawIcon(c, emoji.Get(scene.Subject), 256, sy, 280, flip && Flippable(scene.Subject));
        return bmp;
    }

    /// <summary>Props that hang in the sky rather than stand on the ground.</summary>
    private static bool Airborne(string icon) => icon is "glowing-star" or "star" or "comet" or "crescent-moon" or "ringed-planet" or "snowflake"
        or "balloon" or "sparkles" or "confetti-ball" or "rocket" or "flying-saucer" or "honeybee" or "parrot" or "fish" or "tropical-fish" or "jellyfish" or "blowfish";

    /// <summary>Main figures that float in the middle of the picture, with no ground shadow.</summary>
    private static bool Floating(string icon) => icon is "rocket" or "flying-saucer" or "satellite" or "full-moon-face" or "astronaut" or "fluent:alien" or "comet"
        or "butterfly" or "honeybee" or "tropical-fish" or "dolphin" or "octopus" or "spouting-whale" or "shark" or "blowfish";

    /// <summary>
    /// The figures listed keep their direction at even levels too. Only the main figure is checked;
    /// props take a random flag.
    /// </summary>
    private static bool Flippable(string icon) => icon is not ("bus" or "automobile" or "fire-engine" or "police-car" or "ambulance" or "taxi" or "delivery-truck" or "clown-face" or "robot");

    /// <summary>
    /// rx is half the width, and the half-height is 16% of it: 130 gives about 21. Call it before
    /// drawing the icon, or the shadow would darken it.
    /// </summary>
    private static void Shadow(SKCanvas c, float x, float y, float rx)
    {
        using var p = new SKPaint { Color = new SKColor(0, 0, 0, 38), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        c.DrawOval(x, y, rx, rx * 0.16f, p);
    }

    // ---- backdrops -------------------------------------------------------------------------------------------

    private static void Sky(SKCanvas c, string top, string bottom, float bottomY = Size)
    {
        // The gradient ends at bottomY and Clamp carries the last colour on below it. The
        // rectangle covers the whole canvas, so a backdrop has to call this before anything else.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, bottomY), [SKColor.Parse(top), SKColor.Parse(bottom)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, Size, Size, p);
    }

    /// <summary>
    /// Fills from a sine ridge down to the bottom edge, so hills must be painted from far to near.
    /// The ridge stays within amp of y. waves counts half periods, so 2 gives one full wave across
    /// the picture; phase is in radians, and backdrops put the level in it to vary the ridge.
    /// </summary>
    private static void Hill(SKCanvas c, string color, float y, float amp, float phase, float waves = 1.5f)
    {
        using var path = new SKPath();
        path.MoveTo(0, Size);
        // Size is a multiple of 8, so the last sample falls exactly on the right edge.
        for (int x = 0; x <= Size; x += 8)
        {
            path.LineTo(x, y + amp * MathF.Sin(phase + x / (float)Size * MathF.PI * waves));
        }
        path.LineTo(Size, Size);
        path.Close();
        using var p = new SKPaint { Color = SKColor.Parse(color), IsAntialias = true };
        c.DrawPath(path, p);
    }

    /// <summary>
    /// The shapes are blended one by one, so with alpha below 255 the cloud is more opaque where
    /// they overlap.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float s, byte alpha = 235)
    {
        using var p = new SKPaint { Color = SKColors.White.WithAlpha(alpha), IsAntialias = true };
        c.DrawCircle(x, y, s * 0.5f, p);
        c.DrawCircle(x - s * 0.5f, y + s * 0.15f, s * 0.36f, p);
        c.DrawCircle(x + s * 0.5f, y + s * 0.12f, s * 0.4f, p);
        c.DrawRoundRect(x - s * 0.85f, y + s * 0.05f, s * 1.75f, s * 0.42f, s * 0.2f, s * 0.2f, p);
    }

    private static void Sun(SKCanvas c, float x, float y, float r, string color = "#ffd43b")
    {
        // The halo goes down first, so the solid disc covers its middle and only the ring from r
        // to 1.5 r shows.
        using var glow = new SKPaint { Color = SKColor.Parse(color).WithAlpha(70), IsAntialias = true };
        c.DrawCircle(x, y, r * 1.5f, glow);
        using var p = new SKPaint { Color = SKColor.Parse(color), IsAntialias = true };
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// Each flower takes three random numbers: x, y and petal colour. yMax is exclusive, and
    /// Random.Next throws if yMin is above it.
    /// </summary>
    private static void Flowers(SKCanvas c, Random rng, int count, float yMin, float yMax)
    {
        string[] petals = ["#ff6b9d", "#ffd43b", "#ffffff", "#b197fc", "#ff922b"];
        for (int i = 0; i < count; i++)
        {
            float x = rng.Next(10, Size - 10), y = rng.Next((int)yMin, (int)yMax);
            using var pe = new SKPaint { Color = SKColor.Parse(petals[rng.Next(petals.Length)]), IsAntialias = true };
            for (int k = 0; k < 5; k++)
            {
                // Petals sit 72 degrees apart on a ring of radius 5; the centre dot, painted after
                // them, covers the spot where they meet.
                float a = k * MathF.PI * 2 / 5;
                c.DrawCircle(x + 5 * MathF.Cos(a), y + 5 * MathF.Sin(a), 4, pe);
            }
            using var mid = new SKPaint { Color = SKColor.Parse("#f59f00"), IsAntialias = true };
            c.DrawCircle(x, y, 3, mid);
        }
    }

    private static void Farm(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#6ec6ff", "#d6f1ff", 330);
        Sun(c, 430, 80, 38);
        Cloud(c, 120, 90, 70);
        Cloud(c, 300, 140, 46);
        Hill(c, "#9ad96b", 300, 24, 1 + level, 1.2f);
        // A wooden fence along the far field.
        using (var wood = new SKPaint { Color = SKColor.Parse("#c98b4f"), IsAntialias = true })
        {
            c.DrawRect(0, 318, Size, 8, wood);
            c.DrawRect(0, 340, Size, 8, wood);
            for (int x = 8; x < Size; x += 44)
            {
                c.DrawRoundRect(x, 300, 14, 62, 5, 5, wood);
            }
        }
        // Painted after the fence so that the near slope, where it rises, hides the feet of the
        // posts, which reach y 362.
        Hill(c, "#6cc04a", 360, 14, 2 + level, 2);
        Flowers(c, rng, 26, 380, 505);
    }

    private static void Ocean(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#4fd1f5", "#1565c0");
        using (var ray = new SKPaint { Color = SKColors.White.WithAlpha(30), IsAntialias = true })
        {
            for (int i = 0; i < 4; i++)
            {
                using var path = new SKPath();
                // Each level moves the rays 7 pixels right. A ray widens from 60 at the top to 90
                // at the bottom.
                float x = 40 + i * 130 + level * 7;
                path.MoveTo(x, 0);
                path.LineTo(x + 60, 0);
                path.LineTo(x + 160, Size);
                path.LineTo(x + 70, Size);
                path.Close();
                c.DrawPath(path, ray);
            }
        }
        Hill(c, "#f7d794", 440, 12, level, 2);
        Hill(c, "#eec27a", 470, 8, level + 2, 3);
        using (var weed = new SKPaint { Color = SKColor.Parse("#2fb36b"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round })
        {
            foreach (var x0 in new[] { 30f, 60f, 470f, 492f })
            {
                using var path = new SKPath();
                path.MoveTo(x0, 480);
                // x0 % 40 varies the height: it is 30 for the strand at 30 and 20 for the one at
                // 60, so they end at y 350 and 330.
                for (int y = 470; y > 300 + (int)x0 % 40; y -= 20)
                {
                    path.LineTo(x0 + 10 * MathF.Sin(y / 18f), y);
                }
                c.DrawPath(path, weed);
            }
        }
        using var bubble = new SKPaint { Color = SKColors.White.WithAlpha(120), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (int i = 0; i < 14; i++)
        {
            // The random numbers are taken in the order x, y, radius; reordering them would change
            // the picture for the same seed.
            c.DrawCircle(rng.Next(20, 492), rng.Next(20, 400), rng.Next(4, 13), bubble);
        }
    }

    private static void Safari(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#ffb347", "#fff0b3", 340);
        // The sun moves from x 150 at level 1 to 360 at level 8, where the birds cross it and stay
        // visible because they are drawn later.
        Sun(c, 120 + level * 30, 120, 56, "#ff8c42");
        using (var bird = new SKPaint { Color = SKColor.Parse("#8a5a2b"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round })
        {
            for (int i = 0; i < 3; i++)
            {
                float x = 330 + i * 36, y = 70 + (i % 2) * 20;
                c.DrawLine(x - 10, y - 5, x, y, bird);
                c.DrawLine(x, y, x + 10, y - 5, bird);
            }
        }
        Hill(c, "#e3b448", 320, 16, level, 1.3f);
        Hill(c, "#cf9a2e", 372, 10, level + 1, 2.2f);
        using var grass = new SKPaint { Color = SKColor.Parse("#a8741a"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < 40; i++)
        {
            // Blades root at y 390 or lower, beneath the near ridge, whose lowest point is 382.
            float x = rng.Next(5, 507), y = rng.Next(390, 505);
            c.DrawLine(x, y, x - 4, y - 12, grass);
            c.DrawLine(x, y, x + 4, y - 13, grass);
        }
    }

    private static void Space(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#0d1b4c", "#5b2a86");
        for (int i = 0; i < 90; i++)
        {
            using var star = new SKPaint { Color = SKColors.White.WithAlpha((byte)rng.Next(120, 255)), IsAntialias = true };
            // Stars cover the whole canvas, so the moon surface must be painted after them to hide
            // those in the lower part.
            c.DrawCircle(rng.Next(0, Size), rng.Next(0, Size), rng.Next(1, 4) * 0.8f, star);
        }
        using (var glow = new SKPaint { Color = SKColor.Parse("#ff6ec7").WithAlpha(40), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40) })
        {
            c.DrawCircle(380, 160, 120, glow);
        }
        // A little moon surface at the bottom with craters.
        Hill(c, "#b8b5d6", 440, 12, level, 1.5f);
        using var crater = new SKPaint { Color = SKColor.Parse("#9a96c2"), IsAntialias = true };
        // The highest crater edge is at y 463 and the ridge never dips below 452, so the craters
        // stay on the surface at any level.
        c.DrawOval(100, 480, 30, 9, crater);
        c.DrawOval(420, 470, 24, 7, crater);
        c.DrawOval(260, 495, 18, 5, crater);
    }

    private static void Town(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#74c7ff", "#e6f6ff", 360);
        Cloud(c, 110, 70, 50);
        Cloud(c, 390, 100, 60);
        string[] colors = ["#ffb4a2", "#ffd97d", "#a0c4ff", "#bdb2ff", "#caffbf", "#ffc6ff"];
        float x = -10;
        // Starting from the level varies the first colour, and counting up gives neighbouring
        // houses different ones.
        int k = level;
        // Houses are laid left to right until the edge is passed. w is at least 60, so nine houses
        // are enough to end the loop.
        while (x < Size)
        {
            float w = rng.Next(60, 100), h = rng.Next(110, 220);
            using var b = new SKPaint { Color = SKColor.Parse(colors[k++ % colors.Length]), IsAntialias = true };
            // The wall is 6 narrower than its plot, which leaves a gap. It runs down to y 390, so
            // the pavement painted later from y 378 hides its rounded lower corners.
            c.DrawRoundRect(x, 380 - h, w - 6, h + 10, 8, 8, b);
            using var win = new SKPaint { Color = SKColors.White.WithAlpha(200), IsAntialias = true };
            for (float wy = 380 - h + 16; wy < 360; wy += 30)
            {
                // Keeps windows inside the wall: a width of 60 gives columns at x + 10 and x + 32,
                // the second ending at x + 44 where the wall ends at x + 54.
                for (float wx = x + 10; wx < x + w - 24; wx += 22)
                {
                    c.DrawRoundRect(wx, wy, 12, 16, 3, 3, win);
                }
            }
            x += w;
        }
        using (var pave = new SKPaint { Color = SKColor.Parse("#d9d4cf") })
        {
            c.DrawRect(0, 378, Size, 26, pave);
        }
        using (var road = new SKPaint { Color = SKColor.Parse("#5c6670") })
        {
            c.DrawRect(0, 404, Size, 108, road);
        }
        using var line = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (float lx = 10; lx < Size; lx += 70)
        {
            c.DrawRoundRect(lx, 470, 40, 8, 4, 4, line);
        }
    }

    private static void Garden(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#8ed8ff", "#f0fbff", 320);
        Sun(c, 70, 70, 34);
        Cloud(c, 330, 80, 56);
        Hill(c, "#8fd16a", 310, 20, level, 1.4f);
        using (var hedge = new SKPaint { Color = SKColor.Parse("#5fb34a"), IsAntialias = true })
        {
            for (int x = -20; x < Size + 40; x += 48)
            {
                // Integer division gives 0 for x = -20 and 28, 1 for 76 and 2 for 124, so the
                // bumps sit at y 318, 318, 324, 318 and alternate from there. A radius of 34 at a
                // spacing of 48 leaves no gaps.
                c.DrawCircle(x, 318 + (x / 48 % 2) * 6, 34, hedge);
            }
        }
        Hill(c, "#7cc95a", 350, 8, level + 2, 2);
        Flowers(c, rng, 40, 360, 508);
    }

    private static void Winter(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#4f9dea", "#bfe3ff", 330);
        using (var mountain = new SKPaint { Color = SKColor.Parse("#8fb8e8"), IsAntialias = true })
        using (var path = new SKPath())
        {
            path.MoveTo(-20, 320);
            // The left peak sinks 4 pixels a level, from y 174 to 202.
            path.LineTo(110, 170 + level * 4);
            path.LineTo(230, 320);
            // Both outlines run left to right, so under the path's default winding fill their
            // overlap between x 180 and 230 stays solid. Filling closes each outline by itself.
            path.MoveTo(180, 320);
            path.LineTo(350, 140);
            path.LineTo(540, 320);
            c.DrawPath(path, mountain);
        }
        Hill(c, "#f4f9ff", 300, 26, level, 1.3f);
        Hill(c, "#d6e8fa", 372, 12, level + 1, 2.2f);
        using var flake = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int i = 0; i < 60; i++)
        {
            // Flakes come last, so they also fall in front of the mountains and the far slope.
            c.DrawCircle(rng.Next(0, Size), rng.Next(0, 330), rng.Next(2, 6), flake);
        }
    }

    private static void Party(SKCanvas c, Random rng, int level)
    {
        Sky(c, "#ffe1f0", "#fff6d6");
        using (var stripe = new SKPaint { Color = SKColors.White.WithAlpha(110) })
        {
            for (int x = 0; x < Size; x += 64)
            {
                c.DrawRect(x, 0, 28, 380, stripe);
            }
        }
        using (var floor = new SKPaint { Color = SKColor.Parse("#f4b183") })
        {
            c.DrawRect(0, 380, Size, 132, floor);
        }
        using (var board = new SKPaint { Color = SKColor.Parse("#e89a68"), StrokeWidth = 3, Style = SKPaintStyle.Stroke })
        {
            for (int y = 410; y < Size; y += 34)
            {
                c.DrawLine(0, y, Size, y, board);
            }
        }
        // Bunting across the top.
        string[] flags = ["#ff6b6b", "#ffd43b", "#51cf66", "#339af0", "#cc5de8"];
        using (var cord = new SKPaint { Color = SKColor.Parse("#8a6d5a"), StrokeWidth = 2, Style = SKPaintStyle.Stroke, IsAntialias = true })
        {
            c.DrawLine(0, 34, Size, 34, cord);
        }
        for (int i = 0; i < 11; i++)
        {
            // The level shifts the colours along the string; with five of them, levels 1 and 6
            // match.
            using var f = new SKPaint { Color = SKColor.Parse(flags[(i + level) % flags.Length]), IsAntialias = true };
            using var tri = new SKPath();
            // Flags 36 wide at a pitch of 47 make the eleventh end at x 512, flush with the right
            // edge.
            float x = 6 + i * 47;
            tri.MoveTo(x, 34);
            tri.LineTo(x + 36, 34);
            tri.LineTo(x + 18, 74);
            tri.Close();
            c.DrawPath(tri, f);
        }
        for (int i = 0; i < 50; i++)
        {
            using var p = new SKPaint { Color = SKColor.Parse(flags[rng.Next(flags.Length)]), IsAntialias = true };
            // Save and Restore keep the turn to this one piece; without them the angles would add
            // up and also tilt the props and main figure drawn later on the same canvas.
            c.Save();
            float x = rng.Next(0, Size), y = rng.Next(80, Size);
            c.RotateDegrees(rng.Next(0, 90), x, y);
            c.DrawRect(x, y, 8, 4, p);
            c.Restore();
        }
    }

    // ---- masks -----------------------------------------------------------------------------------------------

    /// <summary>
    /// A jigsaw mask: a white frame, then cols x rows pieces in palette order (row by row from the top), each
    /// interior edge carrying a round tab on a neck that pokes into the neighbour. Painted pixel by pixel, so
    /// there is no antialiasing and every pixel holds exactly one palette colour or white.
    /// </summary>
    public static SKBitmap Mask(int cols, int rows, Random rng)
    {
        int area = Size - 2 * Frame;
        // The shorter cell side scales the tabs in both directions, so heads stay round in the 3
        // by 2 mask, where cells are 160 by 240.
        float cw = area / (float)cols, ch = area / (float)rows, s = Math.Min(cw, ch);
        // Tabs: (from cell, into cell, edge start point, edge direction, normal into 'into', centre offset, size).
        var tabs = new List<(int From, float Px, float Py, float Ux, float Uy, float Nx, float Ny, float U0, float K)>();
        // Each cell handles only its right and lower edge, so an inner edge gets exactly one tab
        // and the outer border none. A 4 by 4 mask has 24 tabs.
        for (int r = 0; r < rows; r++)
        {
            for (int cI = 0; cI < cols; cI++)
            {
                int cell = r * cols + cI;
                if (cI + 1 < cols)
                {
                    // Vertical edge between (cI, r) and (cI+1, r), at x = (cI+1) * cw.
                    int dir = rng.Next(2) == 0 ? 1 : -1;
                    // With dir 1 the tab belongs to this cell and points right; with -1 it belongs
                    // to the right neighbour and points back into this cell.
                    int from = dir == 1 ? cell : cell + 1;
                    // The stored point is the middle of the edge, and Jitter slides the tab along
                    // from there. The last value scales it to between 92% and 108%.
                    tabs.Add((from, (cI + 1) * cw, (r + 0.5f) * ch, 0, 1, dir, 0, Jitter(rng, ch), 0.92f + 0.16f * (float)rng.NextDouble()));
                }
                if (r + 1 < rows)
                {
                    int dir = rng.Next(2) == 0 ? 1 : -1;
                    // The neighbour below is one row on, hence cell + cols.
                    int from = dir == 1 ? cell : cell + cols;
                    tabs.Add((from, (cI + 0.5f) * cw, (r + 1) * ch, 1, 0, 0, dir, Jitter(rng, cw), 0.92f + 0.16f * (float)rng.NextDouble()));
                }
            }
        }
        // The colour type fixes the byte order that the pixel writes below rely on.
        var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var span = bmp.GetPixelSpan();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                SKColor col = SKColors.White;
                // Tests the pixel's centre, measured from the frame's inner corner.
                float ax = x + 0.5f - Frame, ay = y + 0.5f - Frame;
                if (ax >= 0 && ay >= 0 && ax < area && ay < area)
                {
                    // Min stops a rounded division from giving an index one past the last row or
                    // column.
                    int cell = Math.Min(rows - 1, (int)(ay / ch)) * cols + Math.Min(cols - 1, (int)(ax / cw));
                    foreach (var t in tabs)
                    {
                        float dx = ax - t.Px, dy = ay - t.Py;
                        // u runs along the edge from the tab's centre and v into the neighbour;
                        // dividing both by s * K gives the units InTab expects.
                        float u = dx * t.Ux + dy * t.Uy - t.U0, v = dx * t.Nx + dy * t.Ny;
                        if (InTab(u / (s * t.K), v / (s * t.K)))
                        {
                            // The pixel goes to the tab's owner instead of the grid cell under it.
                            // The first match wins, so list order would decide between two tabs
                            // covering the same pixel.
                            cell = t.From;
                            break;
                        }
                    }
                    // The palette has 16 entries, so cols x rows must not exceed 16.
                    col = Palette[cell];
                }
                int i = (y * Size + x) * 4;
                span[i] = col.Red;
                span[i + 1] = col.Green;
                span[i + 2] = col.Blue;
                span[i + 3] = 255;
            }
        }
        return bmp;
    }

    /// <summary>
    /// Shifts by up to 6% of the edge length either way: 14.4 pixels on an edge of 240.
    /// </summary>
    private static float Jitter(Random rng, float len) => (float)(rng.NextDouble() - 0.5) * 0.12f * len;

    /// <summary>The tab shape in units of the cell size: a round head on a narrower neck, v the depth into the neighbour.</summary>
    private static bool InTab(float u, float v)
    {
        // A v of 0 or less lies on the owner's side of the edge, where no pixel changes hands;
        // 0.36 is the tip of the head.
        if (v <= 0 || v > 0.36f)
        {
            return false;
        }
        // The head is a circle of radius 0.14 centred 0.22 deep, so it spans depths 0.08 to 0.36.
        float hx = u, hy = v - 0.22f;
        if (hx * hx + hy * hy <= 0.14f * 0.14f)
        {
            return true;
        }
        // The neck narrows from a half-width of 0.13 at the edge to 0.09 at depth 0.15. The head
        // already begins at 0.08, so the two overlap and the tab stays in one piece.
        return v <= 0.15f && MathF.Abs(u) <= 0.09f + 0.04f * (0.15f - v) / 0.15f;
    }
}
