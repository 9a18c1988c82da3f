/*
 * Paints the program's interface pictures with SkiaSharp and writes them as PNG files. Generate
 * stores the paths and emoji source in static fields, then runs one method per scene in parallel;
 * a scene method builds bitmaps through Draw and the shared shape helpers and hands them to Save,
 * which writes and disposes them. The fields are set before the jobs start and only read
 * afterwards, so the jobs share no changing state of this class. Menu and Themes also read
 * finished level pictures through Load, so those must be on disk before Generate is called.
 */
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>
/// Every interface picture of the scenes: backgrounds, candy-style buttons with emoji icons, frames, effects,
/// drawing tools and piano parts. Sizes are in pixels of the 1920x1080 reference screen.
/// </summary>
public static class Ui
{
    /// <summary>
    /// Both fields are null until Generate sets them. Save, Load, IconButton, CardButton and
    /// several scene helpers read them, so these work only during or after a Generate call.
    /// CandyFace and AppIcon do not touch them and can be called from outside at any time.
    /// </summary>
    private static Paths _paths = null!;
    private static Emoji _emoji = null!;

    /// <summary>
    /// Indexes are used directly as colour choices, for example 3 (green) for play, next and yes,
    /// and 0 (red) for back, trash and no. Reordering the list recolours those buttons, and a list
    /// shorter than eight would break the uses of Candy[7].
    /// </summary>
    private static readonly string[] Candy = ["#ff6b6b", "#ffa94d", "#ffd43b", "#69db7c", "#4dabf7", "#9775fa", "#f783ac", "#3bc9db"];

    /// <summary>
    /// The order matters: the fields must be set before a job starts, and the theme folder is
    /// handled before the jobs because Themes writes its cards there while they run.
    /// </summary>
    public static void Generate(Paths paths, Emoji emoji)
    {
        _paths = paths;
        _emoji = emoji;
        ColorBlocks.Clean(Path.Combine(paths.Assets, "theme"));
        // Splash has two overloads; the Action element type picks the one without parameters, the
        // splash scene, and not the one that takes a colour. A new scene method must be added here
        // or its pictures are not made.
        var jobs = new List<Action>
        {
            Splash, Menu, Themes, LevelSelect, Game, Victory, Drawing, Piano, Common, CakeScene, Albums, Letters,
        };
        // This call returns only when the jobs have ended, and exceptions thrown in them arrive
        // together in an AggregateException. Since jobs overlap in time, two of them must not save
        // to the same path, and calls to _emoji and Fonts come from several threads at once.
        Parallel.ForEach(jobs, j => j());
    }

    /// <summary>
    /// Takes ownership of the bitmap: it is disposed here, so a caller must not use it after the
    /// call. The path is a store path with forward slashes and no extension, such as
    /// "ui/menu/privacy"; ".png" is added through Paths.Asset.
    /// </summary>
    private static void Save(string path, SKBitmap bmp)
    {
        Raster.SavePng(bmp, _paths.Asset(path, ".png"));
        bmp.Dispose();
    }

    /// <summary>
    /// Runs the callback at once on a canvas over a new bitmap, and the canvas is closed before the
    /// caller gets the result. The caller owns the returned bitmap, which usually goes straight to
    /// Save. Parts the callback leaves unpainted stay as Raster.NewBitmap made them.
    /// </summary>
    private static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = Raster.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        draw(c);
        return bmp;
    }

    // ---- building blocks -------------------------------------------------------------------------------------

    /// <summary>A glossy candy button: soft shadow, darker lip below, gradient face, white rim and a shine.</summary>
    public static void CandyFace(SKCanvas c, SKRect r, string color, float radius, bool pressed = false)
    {
        var col = SKColor.Parse(color);
        // The face keeps the same height in both states and only moves. For a rectangle 142 high
        // at top 2, the normal face covers 2 to 134 above a 10 px lip; pressed, it covers 8 to 140
        // above a 4 px lip. The button's bottom edge stays at 144, so swapping the two pictures
        // looks like a push.
        float lip = pressed ? 4 : 10;
        var face = SKRect.Create(r.Left, r.Top + (pressed ? 6 : 0), r.Width, r.Height - lip - (pressed ? 6 : 0));
        Raster.WithShadow(c, 0, 6, 6, new SKColor(0, 0, 0, 60), cv =>
        {
            using var rim = new SKPaint { Color = SKColors.White, IsAntialias = true };
            cv.DrawRoundRect(SKRect.Create(r.Left, r.Top + lip, r.Width, r.Height - lip), radius, radius, rim);
        });
        // The 6 px inset leaves the white base visible as a rim around the darker lip. The corner
        // radius shrinks by the same 6 so both outlines stay parallel, which means callers need a
        // radius above 6.
        using (var lipPaint = new SKPaint { Color = ColorBlocks.Darken(col, 0.25f), IsAntialias = true })
        {
            c.DrawRoundRect(SKRect.Inflate(SKRect.Create(r.Left, r.Top + lip, r.Width, r.Height - lip), -6, -6), radius - 6, radius - 6, lipPaint);
        }
        // The white face hides the upper part of the lip; just the last 10 px (4 when pressed)
        // stay visible below it. That is why the lip must be painted before the face.
        using (var white = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            c.DrawRoundRect(face, radius, radius, white);
        }
        var inner = SKRect.Inflate(face, -6, -6);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
                   [ColorBlocks.Lighten(col, 0.25f), col], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawRoundRect(inner, radius - 6, radius - 6, fill);
        }
        // The shine covers the middle 76 % of the width near the top of the face. Its corner
        // radius is half its height (0.13 of 0.26), which gives it fully round ends.
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(80), IsAntialias = true };
        c.DrawRoundRect(SKRect.Create(inner.Left + inner.Width * 0.12f, inner.Top + inner.Height * 0.06f, inner.Width * 0.76f, inner.Height * 0.26f),
            inner.Height * 0.13f, inner.Height * 0.13f, shine);
    }

    /// <summary>
    /// Makes a round button with an emoji, a drawn glyph, or both. The icon scale is a share of the
    /// whole picture, not of the face: size 150 at 0.6 gives an icon area 90 px square. The
    /// returned bitmap belongs to the caller.
    /// </summary>
    private static SKBitmap IconButton(int size, string color, string? icon, float iconScale = 0.6f, bool pressed = false, Action<SKCanvas, SKRect>? glyph = null)
    {
        return Draw(size, size, c =>
        {
            // The margins are 4 px at the sides, 2 at the top and 6 at the bottom, where the
            // shadow falls. The radius passed next is half the width, larger than half the face's
            // height; Skia scales such radii down to fit, so the result is a nearly round shape.
            var r = SKRect.Create(4, 2, size - 8, size - 8);
            CandyFace(c, r, color, (size - 8) / 2f, pressed);
            // Centres the icon on the face and not on the whole button, so the 10 px lip is left
            // out. With size 150 the centre is 2 + 132 / 2 = 68, and 72 when pressed, so that the
            // icon goes down with the face.
            float cy = r.Top + (r.Height - 10) / 2f + (pressed ? 4 : 0);
            var area = SKRect.Create(r.MidX - size * iconScale / 2, cy - size * iconScale / 2, size * iconScale, size * iconScale);
            // A null icon means the button is drawn by its glyph alone.
            if (icon != null)
            {
                Raster.WithShadow(c, 0, 3, 2, new SKColor(0, 0, 0, 50), cv => Raster.DrawIcon(cv, _emoji.Get(icon), area.MidX, area.MidY, area.Width));
            }
            // The glyph comes after the icon and gets the same square, so it can paint on top of
            // it, as the paint drips of the brush tool do.
            glyph?.Invoke(c, area);
        });
    }

    /// <summary>
    /// Makes a rectangular button whose picture is drawn by the callback inside the box it is
    /// handed. Nothing clips the callback to that box, so it has to keep within it by itself. A
    /// label takes room away from the picture; without one the box is 56 px taller.
    /// </summary>
    private static SKBitmap CardButton(int w, int h, string color, Action<SKCanvas, SKRect> content, string? label = null)
    {
        return Draw(w, h, c =>
        {
            var r = SKRect.Create(6, 2, w - 12, h - 10);
            CandyFace(c, r, color, 44);
            // Worked example for 340x340 with a label: the button is 328x330 at (6, 2), so the
            // content box is 284 wide and 330 - 52 - 56 = 222 high, ending at y = 244. The label
            // is placed at y = 332 - 38 = 294, below the box.
            var inner = SKRect.Create(r.Left + 22, r.Top + 20, r.Width - 44, r.Height - 52 - (label != null ? 56 : 0));
            content(c, inner);
            if (label != null)
            {
                Fonts.DrawWord(c, _paths, label, r.MidX, r.Bottom - 38, 50, [SKColors.White], ColorBlocks.Darken(SKColor.Parse(color), 0.35f), 10);
            }
        });
    }

    /// <summary>A picture with rounded corners and a white border, as if printed on a card.</summary>
    private static void Photo(SKCanvas c, SKBitmap pic, SKRect dest, float radius)
    {
        // The shadow is cast by the white card alone. The picture is added afterwards, so it gets
        // no shadow of its own.
        Raster.WithShadow(c, 0, 4, 4, new SKColor(0, 0, 0, 60), cv =>
        {
            using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
            cv.DrawRoundRect(dest, radius, radius, white);
        });
        // The 8 px inset is the visible white border. JigsawArt lays its seams over the picture
        // with the same inset, so change both together.
        var inner = SKRect.Inflate(dest, -8, -8);
        // The rounded clip stays on the canvas until Restore. Without the Save and Restore pair,
        // whatever the caller draws next would be cut to this photo's shape.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(inner, radius - 6, radius - 6);
            c.ClipPath(clip, antialias: true);
        }
        using var paint = new SKPaint { IsAntialias = true };
        using var img = SKImage.FromBitmap(pic);
        // The picture is stretched to fill the inner rectangle, so its proportions are kept only
        // if dest already has them. Callers get dest from Fit for that reason.
        c.DrawImage(img, inner, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        c.Restore();
    }

    /// <summary>
    /// Reads a picture that was stored earlier, by its store path without extension. The level
    /// pictures asked for here are not made by this class and must exist before Generate runs. The
    /// caller owns the bitmap and disposes it.
    /// </summary>
    private static SKBitmap Load(string storePath)
    {
        using var data = SKData.Create(_paths.Asset(storePath, ".png"));
        return SKBitmap.Decode(data);
    }

    /// <summary>
    /// Draws a glyph in one of two ways: with stroke 0 the path is filled as a solid shape, and
    /// with a positive stroke it is drawn as a line of that width with round ends. A glyph that
    /// needs both, such as a curved arrow, calls this twice.
    /// </summary>
    private static void WhiteGlyph(SKCanvas c, SKPath path, float stroke = 0)
    {
        // The dark line is 8 px wider than the glyph, 4 on each side, and is drawn 3 px lower. It
        // therefore shows about 1 px above the white shape and 7 px below it, which separates
        // white from light button colours.
        using var outline = new SKPaint { Color = new SKColor(0, 0, 0, 45), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke + 8, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = stroke > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill, StrokeWidth = stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        // Only the dark copy is shifted; Restore undoes the move so that the white shape lands at
        // the path's real place.
        c.Save();
        c.Translate(0, 3);
        c.DrawPath(path, outline);
        c.Restore();
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// One set of seven points serves both directions: dir mirrors the horizontal offsets about the
    /// middle of the area. The width is used for vertical offsets too, which relies on the square
    /// area IconButton passes.
    /// </summary>
    private static void ArrowGlyph(SKCanvas c, SKRect a, bool left)
    {
        using var p = new SKPath();
        float s = a.Width;
        float dir = left ? -1 : 1;
        p.MoveTo(a.MidX - dir * s * 0.3f, a.MidY - s * 0.12f);
        p.LineTo(a.MidX, a.MidY - s * 0.12f);
        p.LineTo(a.MidX, a.MidY - s * 0.36f);
        p.LineTo(a.MidX + dir * s * 0.38f, a.MidY);
        p.LineTo(a.MidX, a.MidY + s * 0.36f);
        p.LineTo(a.MidX, a.MidY + s * 0.12f);
        p.LineTo(a.MidX - dir * s * 0.3f, a.MidY + s * 0.12f);
        p.Close();
        WhiteGlyph(c, p);
    }

    /// <summary>
    /// The triangle reaches 24 % of the width to the left and 36 % to the right. The average of its
    /// corners is then only 4 % left of the middle, so it looks centred, which a triangle centred
    /// by its bounds would not.
    /// </summary>
    private static void PlayGlyph(SKCanvas c, SKRect a)
    {
        using var p = new SKPath();
        p.MoveTo(a.MidX - a.Width * 0.24f, a.MidY - a.Height * 0.34f);
        p.LineTo(a.MidX + a.Width * 0.36f, a.MidY);
        p.LineTo(a.MidX - a.Width * 0.24f, a.MidY + a.Height * 0.34f);
        p.Close();
        WhiteGlyph(c, p);
    }

    /// <summary>
    /// For undo the line starts at the bottom, swings out to the right and comes back to the left
    /// along the top, where the arrowhead sits. Redo is the same shape mirrored through dir.
    /// </summary>
    private static void CurveArrowGlyph(SKCanvas c, SKRect a, bool undo)
    {
        using var p = new SKPath();
        float s = a.Width;
        float dir = undo ? 1 : -1;
        p.MoveTo(a.MidX - dir * s * 0.05f, a.MidY + s * 0.3f);
        p.CubicTo(a.MidX + dir * s * 0.45f, a.MidY + s * 0.3f, a.MidX + dir * s * 0.45f, a.MidY - s * 0.22f, a.MidX - dir * s * 0.05f, a.MidY - s * 0.22f);
        p.LineTo(a.MidX - dir * s * 0.2f, a.MidY - s * 0.22f);
        WhiteGlyph(c, p, s * 0.13f);
        // The head is a filled shape and the tail a stroked line, so they need separate WhiteGlyph
        // calls. The tail ends at 0.2 of the size from the middle, inside the head (0.14 to 0.42),
        // which hides its round end.
        using var head = new SKPath();
        head.MoveTo(a.MidX - dir * s * 0.42f, a.MidY - s * 0.22f);
        head.LineTo(a.MidX - dir * s * 0.14f, a.MidY - s * 0.44f);
        head.LineTo(a.MidX - dir * s * 0.14f, a.MidY);
        head.Close();
        WhiteGlyph(c, head);
    }

    private static void PlusMinusGlyph(SKCanvas c, SKRect a, bool plus)
    {
        using var p = new SKPath();
        p.MoveTo(a.MidX - a.Width * 0.3f, a.MidY);
        p.LineTo(a.MidX + a.Width * 0.3f, a.MidY);
        // The second bar is added to the same path instead of being drawn on its own. The two bars
        // are then painted as one stroke, and the half-transparent outline is not doubled where
        // they cross.
        if (plus)
        {
            p.MoveTo(a.MidX, a.MidY - a.Height * 0.3f);
            p.LineTo(a.MidX, a.MidY + a.Height * 0.3f);
        }
        WhiteGlyph(c, p, a.Width * 0.16f);
    }

    // a blank sheet with a folded corner and a green plus: "a new page"
    private static void NewPageGlyph(SKCanvas c, SKRect a)
    {
        // The sheet takes 64 % of the width and 88 % of the height of the area, and the fold cuts
        // 20 % of the width off its top right corner.
        float l = a.Left + a.Width * 0.18f, r = a.Right - a.Width * 0.18f, t = a.Top + a.Height * 0.06f, b = a.Bottom - a.Height * 0.06f, fold = a.Width * 0.2f;
        using var sheet = new SKPath();
        sheet.MoveTo(l, t);
        sheet.LineTo(r - fold, t);
        sheet.LineTo(r, t + fold);
        sheet.LineTo(r, b);
        sheet.LineTo(l, b);
        sheet.Close();
        WhiteGlyph(c, sheet);
        // The grey triangle shares the slanted edge of the cut corner and has its third point
        // inside the sheet, so it reads as the flap folded over. It must be drawn after the white
        // sheet.
        using var corner = new SKPaint { Color = SKColor.Parse("#dee2e6"), IsAntialias = true };
        using var cp = new SKPath();
        cp.MoveTo(r - fold, t);
        cp.LineTo(r - fold, t + fold);
        cp.LineTo(r, t + fold);
        cp.Close();
        c.DrawPath(cp, corner);
        using var plus = new SKPaint { Color = SKColor.Parse("#2f9e44"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = a.Width * 0.12f, StrokeCap = SKStrokeCap.Round };
        // The plus sits 6 % of the height below the sheet's middle to stay clear of the fold.
        float cx = (l + r) / 2, cy = (t + b) / 2 + a.Height * 0.06f, arm = a.Width * 0.17f;
        c.DrawLine(cx - arm, cy, cx + arm, cy, plus);
        c.DrawLine(cx, cy - arm, cx, cy + arm, plus);
    }

    /// <summary>
    /// An open path of two strokes, left unclosed on purpose because WhiteGlyph draws it as a line
    /// here; closing it would add a third side.
    /// </summary>
    private static void CheckGlyph(SKCanvas c, SKRect a)
    {
        using var p = new SKPath();
        p.MoveTo(a.MidX - a.Width * 0.32f, a.MidY);
        p.LineTo(a.MidX - a.Width * 0.08f, a.MidY + a.Height * 0.24f);
        p.LineTo(a.MidX + a.Width * 0.34f, a.MidY - a.Height * 0.24f);
        WhiteGlyph(c, p, a.Width * 0.16f);
    }

    /// <summary>
    /// MoveTo starts the second diagonal without joining it to the first. Both lie in one path so
    /// that their shadow is painted once at the crossing.
    /// </summary>
    private static void CrossGlyph(SKCanvas c, SKRect a)
    {
        using var p = new SKPath();
        p.MoveTo(a.MidX - a.Width * 0.26f, a.MidY - a.Height * 0.26f);
        p.LineTo(a.MidX + a.Width * 0.26f, a.MidY + a.Height * 0.26f);
        p.MoveTo(a.MidX + a.Width * 0.26f, a.MidY - a.Height * 0.26f);
        p.LineTo(a.MidX - a.Width * 0.26f, a.MidY + a.Height * 0.26f);
        WhiteGlyph(c, p, a.Width * 0.16f);
    }

    /// <summary>A full-screen backdrop: a vertical gradient, soft hills and clouds.</summary>
    private static SKBitmap Scenery(string top, string bottom, string hill1, string hill2, int seed, bool clouds = true)
    {
        return Draw(1920, 1080, c =>
        {
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1080), [SKColor.Parse(top), SKColor.Parse(bottom)], SKShaderTileMode.Clamp))
            using (var p = new SKPaint { Shader = shader })
            {
                c.DrawRect(0, 0, 1920, 1080, p);
            }
            // The fixed seed places the clouds, and it also sets the phase of the hills below.
            // Scenes pass different seeds to get different landscapes, while a repeated run gives
            // the same picture.
            var rng = new Random(seed);
            if (clouds)
            {
                using var cloud = new SKPaint { Color = SKColors.White.WithAlpha(200), IsAntialias = true };
                for (int i = 0; i < 5; i++)
                {
                    // Clouds are spaced 400 px apart, from 150 to 1750, and moved by at most 60
                    // px, so they spread over the full width. The random calls are made in the
                    // order x, y, size; changing that order changes the existing backdrops.
                    float x = 150 + i * 400 + rng.Next(-60, 60), y = 120 + rng.Next(0, 220), s = rng.Next(70, 120);
                    // A cloud is three circles on a flat rounded base. The paint is slightly
                    // transparent, so the places where the parts overlap come out a little whiter.
                    c.DrawCircle(x, y, s * 0.5f, cloud);
                    c.DrawCircle(x - s * 0.5f, y + s * 0.15f, s * 0.36f, cloud);
                    c.DrawCircle(x + s * 0.5f, y + s * 0.12f, s * 0.4f, cloud);
                    c.DrawRoundRect(x - s * 0.85f, y + s * 0.05f, s * 1.75f, s * 0.42f, s * 0.2f, s * 0.2f, cloud);
                }
            }
            // The far hill is drawn first and the near one covers its lower part. The seed is used
            // as an angle in radians, and the last argument counts half waves: 1.6 gives 0.8 of a
            // full wave across the screen, 2.4 gives 1.2.
            HillBand(c, hill1, 880, 40, seed, 1.6f);
            HillBand(c, hill2, 960, 26, seed + 2, 2.4f);
        });
    }

    /// <summary>
    /// Fills the area between a sine curve and the bottom of the screen. The curve moves between y
    /// - amp and y + amp, so the far hill's edge stays within 840 to 920.
    /// </summary>
    private static void HillBand(SKCanvas c, string color, float y, float amp, float phase, float waves)
    {
        using var path = new SKPath();
        path.MoveTo(0, 1080);
        // The 16 px step divides 1920 evenly, so the last point lands exactly on the right edge.
        // With a step that does not, the hill would drop off in a slanted line before the edge.
        for (int x = 0; x <= 1920; x += 16)
        {
            path.LineTo(x, y + amp * MathF.Sin(phase + x / 1920f * MathF.PI * waves));
        }
        path.LineTo(1920, 1080);
        path.Close();
        using var p = new SKPaint { Color = SKColor.Parse(color), IsAntialias = true };
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Makes an empty dialog card: a coloured field with a 14 px white border. Dialogs with words
    /// draw it into their own bitmap and must dispose it themselves; Common also saves one
    /// directly.
    /// </summary>
    private static SKBitmap Panel(int w, int h, string color)
    {
        return Draw(w, h, c =>
        {
            // The margin is 10 px at the sides, 6 at the top and 14 at the bottom, because the
            // shadow is moved down by 8 px and needs more room there.
            var r = SKRect.Create(10, 6, w - 20, h - 20);
            Raster.WithShadow(c, 0, 8, 10, new SKColor(0, 0, 0, 70), cv =>
            {
                using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
                cv.DrawRoundRect(r, 48, 48, white);
            });
            using var fill = new SKPaint { Color = SKColor.Parse(color), IsAntialias = true };
            c.DrawRoundRect(SKRect.Inflate(r, -14, -14), 36, 36, fill);
        });
    }

    // ---- scenes ----------------------------------------------------------------------------------------------

    private static void Splash()
    {
        Save("ui/splash/background", Scenery("#7ad0ff", "#e3f6ff", "#9be37a", "#74cc55", 3));
        Save("ui/splash/logo", Draw(1200, 460, c =>
        {
            // Nine colours, as many as the word has letters. Cover holds the same list, so change
            // both to keep the two wordmarks alike.
            SKColor[] letters = [Raster.Hex("#ff6b6b"), Raster.Hex("#ffa94d"), Raster.Hex("#ffd43b"), Raster.Hex("#69db7c"), Raster.Hex("#4dabf7"), Raster.Hex("#9775fa"), Raster.Hex("#f783ac"), Raster.Hex("#3bc9db"), Raster.Hex("#ff922b")];
            Raster.WithShadow(c, 0, 10, 8, new SKColor(0, 0, 0, 70), cv => Fonts.DrawWord(cv, _paths, "Pipkindle", 600, 330, 250, letters, SKColors.White, 34));
            Raster.DrawIcon(c, _emoji.Get("sparkles"), 1110, 90, 120);
            Raster.DrawIcon(c, _emoji.Get("puzzle-piece"), 90, 110, 130, rotateDeg: -15);
        }));
        Save("icon", AppIcon(_emoji, 256));
    }

    /// <summary>The app's icon, the puzzle piece on a candy tile, drawn at any size (the window's and the packages').</summary>
    public static SKBitmap AppIcon(Emoji emoji, int size) => Draw(size, size, c =>
    {
        // The numbers below are written for a 256 px tile, and this scale fits them to the size
        // asked for: size 512 doubles them. It has to come before the drawing. The emoji source is
        // a parameter so that the icon can be made without Generate.
        c.Scale(size / 256f);
        using var fill = new SKPaint { Color = Raster.Hex("#ffa94d"), IsAntialias = true };
        c.DrawRoundRect(SKRect.Create(8, 8, 240, 240), 56, 56, fill);
        Raster.DrawIcon(c, emoji.Get("puzzle-piece"), 128, 128, 180, rotateDeg: -12);
    });

    /// <summary>
    /// The mode cards show real level pictures, so this job fails to show them unless those were
    /// stored earlier. Names in the tables below become file names, so renaming one changes the
    /// asset's path.
    /// </summary>
    private static void Menu()
    {
        Save("ui/menu/background", Scenery("#6cc6ff", "#d9f3ff", "#a3e07f", "#7fcf5d", 5));
        // The drawing is kept as a callback, so a level picture is loaded only when its card is
        // painted, and it is disposed again within that callback.
        var modes = new (string Name, string Color, Action<SKCanvas, SKRect> Art)[]
        {
            ("modeColorBlock1", Candy[0], (c, r) => BlocksArt(c, r, "picture/cb1/level1")),
            ("modeClassic1", Candy[4], (c, r) => JigsawArt(c, r, "picture/classic1/level1")),
            ("modeColorBlock2", Candy[3], (c, r) => BlocksArt(c, r, "picture/cb7/level1")),
            ("modeClassic2", Candy[5], (c, r) => JigsawArt(c, r, "picture/classic4/level1")),
            ("modeCake", Candy[1], (c, r) => BlocksArt(c, r, "picture/cake/level1")),
        };
        foreach (var (name, color, art) in modes)
        {
            Save("ui/menu/" + name, CardButton(420, 400, color, art));
        }
        Save("ui/menu/privacy", IconButton(150, "#adb5bd", "locked"));
        Save("ui/menu/feedback", IconButton(150, "#ffd43b", "glowing-star"));
        Save("ui/menu/feedbackPicture", Draw(1000, 640, c =>
        {
            using (var panel = Panel(1000, 640, "#fff8e1"))
            {
                c.DrawBitmap(panel, 0, 0);
            }
            Fonts.DrawWord(c, _paths, "Do you like it?", 500, 190, 96, [Raster.Hex("#ff922b")], SKColors.White, 14);
            // Five stars 160 px apart, at 180 to 820, which puts the middle one on the centre line
            // at 500.
            for (int i = 0; i < 5; i++)
            {
                Raster.DrawIcon(c, _emoji.Get("star"), 180 + i * 160, 360, 140);
            }
            Raster.DrawIcon(c, _emoji.Get("smiling-face-with-heart-eyes"), 500, 520, 120);
        }));
        // One flat half-transparent colour has no detail that could suffer from stretching, so a
        // small picture is enough.
        Save("ui/menu/feedbackBackdrop", Draw(64, 64, c => c.Clear(new SKColor(20, 30, 60, 150))));
        Save("ui/menu/pageNext", IconButton(160, Candy[2], null, 0.62f, glyph: (c, a) => ArrowGlyph(c, a, false)));
        Save("ui/menu/pagePrev", IconButton(160, Candy[2], null, 0.62f, glyph: (c, a) => ArrowGlyph(c, a, true)));
        Save("ui/menu/musicOn", IconButton(150, Candy[7], "speaker-high-volume"));
        Save("ui/menu/musicOff", IconButton(150, "#adb5bd", "muted-speaker"));
        // An empty Icon marks a card whose picture is its own label in large letters; here that is
        // the "letters" card.
        var activities = new (string Name, string Color, string Icon, string Label)[]
        {
            ("drawing", Candy[1], "artist-palette", "Draw"), ("piano", Candy[5], "musical-keyboard", "Piano"),
            ("letters", Candy[3], "", "ABC"), ("album1", Candy[4], "framed-picture", "Album"),
            ("album2", Candy[7], "puzzle-piece", "Puzzles"), ("cartoons", Candy[0], "television", "Cartoons"),
            ("zarnet", "#845ef7", "dragon-face", "Zarnet"), ("fizzmoor", "#20c997", "fluent:bubbles", "Fizzmoor"),
        };
        foreach (var (name, color, icon, label) in activities)
        {
            Save("ui/menu/activity_" + name, CardButton(340, 340, color, (c, r) =>
            {
                // In the empty-icon case the label argument below becomes null, so the word is not
                // written a second time and the content box keeps the 56 px reserved for a label.
                if (icon.Length == 0)
                {
                    Fonts.DrawWord(c, _paths, label, r.MidX, r.MidY + 50, 150, [Raster.Hex("#ff6b6b"), Raster.Hex("#ffd43b"), Raster.Hex("#4dabf7")], SKColors.White, 18);
                }
                else
                {
                    // The icon fills 95 % of the shorter side. In a labelled 340x340 card the box
                    // is 284x222, which gives an icon of about 211 px.
                    Raster.WithShadow(c, 0, 5, 3, new SKColor(0, 0, 0, 60), cv => Raster.DrawIcon(cv, _emoji.Get(icon), r.MidX, r.MidY, Math.Min(r.Width, r.Height) * 0.95f));
                }
            }, icon.Length == 0 ? null : label));
        }
    }

    /// <summary>
    /// Returns the largest rectangle with the picture's proportions that fits in r, centred in it.
    /// The smaller of the two scale factors wins: a 1000x500 picture in a 364x338 box gets
    /// min(0.364, 0.676) and becomes 364x182. Small pictures are enlarged in the same way.
    /// </summary>
    private static SKRect Fit(SKBitmap pic, SKRect r)
    {
        float s = Math.Min(r.Width / pic.Width, r.Height / pic.Height);
        return SKRect.Create(r.MidX - pic.Width * s / 2, r.MidY - pic.Height * s / 2, pic.Width * s, pic.Height * s);
    }

    /// <summary>A colour-block picture with one part lifted out beside its dark place.</summary>
    private static void BlocksArt(SKCanvas c, SKRect r, string pic)
    {
        // The stored picture is drawn whole and unchanged, scaled into the box less 10 px on each
        // side. What a player sees on the card therefore depends entirely on the file that was
        // loaded.
        using var bmp = Load(pic);
        using var img = SKImage.FromBitmap(bmp);
        c.DrawImage(img, Fit(bmp, SKRect.Inflate(r, -10, -10)), new SKSamplingOptions(SKCubicResampler.Mitchell));
    }

    /// <summary>A classic picture with its jigsaw seams drawn in white and one piece slightly raised.</summary>
    private static void JigsawArt(SKCanvas c, SKRect r, string pic)
    {
        using var bmp = Load(pic);
        // The fixed seed gives the same 2x2 cut on each card and in each run. The mask is read
        // only to find where one piece ends and the next begins.
        using var mask = Classic.Mask(2, 2, new Random(202));
        var dest = Fit(bmp, r);
        Photo(c, bmp, dest, 28);
        // Seams: where neighbouring mask pixels differ.
        using var seams = Raster.NewBitmap(512, 512);
        // Starting at 16 and stopping before 495 keeps the pixel to the right, the pixel below and
        // the 5x5 dots painted underneath within the 512 px layer.
        for (int y = 16; y < 495; y++)
        {
            for (int x = 16; x < 495; x++)
            {
                var m = mask.GetPixel(x, y);
                // Comparing with the right and lower neighbours is enough, since the pixels to the
                // left and above have already made their own comparison with this one.
                if (m != mask.GetPixel(x + 1, y) || m != mask.GetPixel(x, y + 1))
                {
                    // One border pixel becomes a 5x5 block, so that the seam is still visible
                    // after shrinking. On a picture drawn 322 px wide, 5 px of the 512 px layer
                    // come out about 3 px wide.
                    for (int dy = -2; dy <= 2; dy++)
                    {
                        for (int dx = -2; dx <= 2; dx++)
                        {
                            seams.SetPixel(x + dx, y + dy, SKColors.White);
                        }
                    }
                }
            }
        }
        using var seamImg = SKImage.FromBitmap(seams);
        // The layer is scaled onto the inner rectangle that Photo used, not onto dest, so that the
        // seams line up with the picture and leave its white border free.
        c.DrawImage(seamImg, SKRect.Inflate(dest, -8, -8), new SKSamplingOptions(SKCubicResampler.Mitchell));
    }

    /// <summary>
    /// Makes one card for each entry in ColorBlocks.Themes and Classic.Albums, showing its level 1
    /// picture. New entries in those lists get a card without a change here, as long as their
    /// pictures are stored first.
    /// </summary>
    private static void Themes()
    {
        Save("ui/theme/background", Scenery("#ffd6f0", "#fff4d6", "#ffc9a8", "#ffb38a", 9));
        foreach (var t in ColorBlocks.Themes)
        {
            // Numbers start at 1, so 1 is taken off to get the first colour; theme 9 starts again
            // at Candy[0].
            string color = Candy[(t.Number - 1) % Candy.Length];
            Save($"theme/cb{t.Number}", CardButton(360, 420, color, (c, r) =>
            {
                using var tint = new SKPaint { Color = SKColor.Parse(t.Tint), IsAntialias = true };
                c.DrawRoundRect(r, 30, 30, tint);
                // The picture goes on top of a field in the theme's own tint, which shows around
                // the edge because BlocksArt leaves 10 px free. The label is the last word of the
                // title, so "Wild Animals" would read "Animals"; the album cards below use their
                // full title.
                BlocksArt(c, r, ColorBlocks.PicPath(t.Number, 1));
            }, t.Title.Split(' ')[^1]));
        }
        foreach (var a in Classic.Albums)
        {
            // The shift by 3 starts the albums half-way round the list: album 1 gets Candy[4] and
            // album 5 gets Candy[0], so that cards with the same number differ in colour from the
            // themes.
            string color = Candy[(a.Number + 3) % Candy.Length];
            Save($"theme/classic{a.Number}", CardButton(360, 420, color, (c, r) =>
            {
                using var bmp = Load(Classic.PicPath(a.Number, 1));
                Photo(c, bmp, Fit(bmp, r), 26);
            }, a.Title));
        }
    }

    private static void LevelSelect()
    {
        Save("ui/level/background", Scenery("#b5e8ff", "#fef6e4", "#b2f2bb", "#8ce99a", 11));
        Save("ui/level/frame", Draw(700, 700, c =>
        {
            var outer = SKRect.Create(10, 6, 680, 680);
            Raster.WithShadow(c, 0, 10, 10, new SKColor(0, 0, 0, 70), cv =>
            {
                using var wood = new SKPaint { Color = SKColor.Parse("#ffa94d"), IsAntialias = true };
                // With the even-odd rule the area inside both rectangles counts as outside, so the
                // frame is a 50 px band around an unpainted opening of 580x580 at (60, 56).
                // Whatever lies under the frame shows through it.
                using var hole = new SKPath();
                hole.AddRoundRect(outer, 60, 60);
                hole.AddRoundRect(SKRect.Inflate(outer, -50, -50), 24, 24, SKPathDirection.CounterClockwise);
                hole.FillType = SKPathFillType.EvenOdd;
                cv.DrawPath(hole, wood);
            });
            // A 10 px line inset by 25 runs along the middle of the 50 px band.
            using var inner = new SKPaint { Color = SKColor.Parse("#ffd8a8"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10 };
            c.DrawRoundRect(SKRect.Inflate(outer, -25, -25), 42, 42, inner);
            using var dots = new SKPaint { Color = SKColors.White, IsAntialias = true };
            // The dots sit 25 px in from both edges at the corners of the frame: 10 + 25 = 35 and
            // 6 + 25 = 31. If the outer rectangle changes, these numbers must follow by hand.
            foreach (var (x, y) in new[] { (35f, 31f), (665f, 31f), (35f, 661f), (665f, 661f) })
            {
                c.DrawCircle(x, y, 10, dots);
            }
        }));
        Save("ui/level/arrowLeft", IconButton(180, Candy[2], null, 0.62f, glyph: (c, a) => ArrowGlyph(c, a, true)));
        Save("ui/level/arrowRight", IconButton(180, Candy[2], null, 0.62f, glyph: (c, a) => ArrowGlyph(c, a, false)));
        Save("ui/level/play", IconButton(260, Candy[3], null, 0.6f, glyph: PlayGlyph));
    }

    /// <summary>
    /// This job also writes two pictures into the "picture" folder, next to the level pictures, and
    /// the back and home buttons of "ui/common"; the other pictures of that folder come from
    /// Common.
    /// </summary>
    private static void Game()
    {
        Save("ui/game/background", Scenery("#c5f6fa", "#fff9db", "#d3f9d8", "#b2f2bb", 13, clouds: true));
        Save("picture/background", Scenery("#e5dbff", "#fff0f6", "#ffdeeb", "#fcc2d7", 17));
        Save("ui/game/tray", Tray("#fff3bf", "#ffd43b"));
        Save("picture/select", Tray("#e7f5ff", "#74c0fc"));
        // Unlike the level frame, this one is a filled white card without an opening, so it
        // belongs behind the board. The blue line is inset by 12 and is 8 wide, which leaves 8 px
        // of white outside it.
        Save("ui/game/boardFrame", Draw(600, 600, c =>
        {
            var r = SKRect.Create(8, 4, 584, 584);
            Raster.WithShadow(c, 0, 8, 10, new SKColor(0, 0, 0, 70), cv =>
            {
                using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
                cv.DrawRoundRect(r, 40, 40, white);
            });
            using var band = new SKPaint { Color = SKColor.Parse("#74c0fc"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
            c.DrawRoundRect(SKRect.Inflate(r, -12, -12), 30, 30, band);
        }));
        Save("ui/game/sparkle", Draw(220, 220, c =>
        {
            // The blurred disc is painted first, so that the emoji lies on a soft glow and stays
            // sharp itself.
            using var glow = new SKPaint { Color = SKColor.Parse("#fff3bf").WithAlpha(200), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) };
            c.DrawCircle(110, 110, 60, glow);
            Raster.DrawIcon(c, _emoji.Get("sparkles"), 110, 110, 170);
        }));
        Save("ui/game/cover", Cover());
        Save("ui/common/back", IconButton(160, Candy[0], null, 0.62f, glyph: (c, a) => ArrowGlyph(c, a, true)));
        Save("ui/common/home", IconButton(160, Candy[1], "house"));
    }

    /// <summary>The game page's cover while the board is built: sky, hills, the wordmark and a few puzzle pieces.</summary>
    private static SKBitmap Cover()
    {
        // Continues to paint on the finished landscape through a second canvas. The bitmap is
        // returned undisposed because Save takes it over.
        var bmp = Scenery("#7ad0ff", "#e3f6ff", "#9be37a", "#74cc55", 19);
        using var c = new SKCanvas(bmp);
        SKColor[] letters = [Raster.Hex("#ff6b6b"), Raster.Hex("#ffa94d"), Raster.Hex("#ffd43b"), Raster.Hex("#69db7c"), Raster.Hex("#4dabf7"), Raster.Hex("#9775fa"), Raster.Hex("#f783ac"), Raster.Hex("#3bc9db"), Raster.Hex("#ff922b")];
        Raster.WithShadow(c, 0, 10, 8, new SKColor(0, 0, 0, 70), cv => Fonts.DrawWord(cv, _paths, "Pipkindle", 960, 600, 220, letters, SKColors.White, 30));
        var piece = _emoji.Get("puzzle-piece");
        // The four values are the centre x and y, the size and the rotation in degrees. The places
        // keep clear of the wordmark in the middle.
        foreach (var (x, y, s, r) in new[] { (420f, 300f, 150f, -20f), (1500f, 280f, 130f, 25f), (1640f, 760f, 110f, -10f), (300f, 800f, 120f, 15f) })
        {
            Raster.DrawIcon(c, piece, x, y, s, rotateDeg: r);
        }
        return bmp;
    }

    /// <summary>
    /// Three nested rounded shapes: the white card, a coloured field inset by 12 and a dashed line
    /// inset by 30. The radii go down from 60 to 48 and 36 so that the corners keep running round
    /// together.
    /// </summary>
    private static SKBitmap Tray(string fill, string rim) => Draw(320, 1040, c =>
    {
        var r = SKRect.Create(10, 6, 300, 1020);
        Raster.WithShadow(c, 0, 8, 10, new SKColor(0, 0, 0, 60), cv =>
        {
            using var w = new SKPaint { Color = SKColors.White, IsAntialias = true };
            cv.DrawRoundRect(r, 60, 60, w);
        });
        using var f = new SKPaint { Color = SKColor.Parse(fill), IsAntialias = true };
        c.DrawRoundRect(SKRect.Inflate(r, -12, -12), 48, 48, f);
        // The pattern is 22 px of line and 16 px of gap, starting at the beginning of a dash.
        using var dash = new SKPaint { Color = SKColor.Parse(rim), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, PathEffect = SKPathEffect.CreateDash([22, 16], 0) };
        c.DrawRoundRect(SKRect.Inflate(r, -30, -30), 36, 36, dash);
    });

    private static void Victory()
    {
        Save("ui/victory/background", Draw(1920, 1080, c =>
        {
            // The radius of 1100 is about the distance from the centre to a corner (1101), so the
            // second colour is reached just at the corners.
            using (var shader = SKShader.CreateRadialGradient(new SKPoint(960, 540), 1100, [SKColor.Parse("#fff9db"), SKColor.Parse("#ffd8a8")], SKShaderTileMode.Clamp))
            using (var p = new SKPaint { Shader = shader })
            {
                c.DrawRect(0, 0, 1920, 1080, p);
            }
            using var ray = new SKPaint { Color = SKColors.White.WithAlpha(90), IsAntialias = true };
            // A ray is π/16 wide and the next starts π/8 later, so rays and gaps are equally wide:
            // 16 rays fill half the circle. Their length of 1400 carries them past the corners.
            for (int i = 0; i < 16; i++)
            {
                using var path = new SKPath();
                float a0 = i * MathF.PI / 8, a1 = a0 + MathF.PI / 16;
                path.MoveTo(960, 540);
                path.LineTo(960 + 1400 * MathF.Cos(a0), 540 + 1400 * MathF.Sin(a0));
                path.LineTo(960 + 1400 * MathF.Cos(a1), 540 + 1400 * MathF.Sin(a1));
                path.Close();
                c.DrawPath(path, ray);
            }
            // A fixed seed keeps the confetti the same in each run. Colour, x, y and angle are
            // drawn from it in that order, so an extra random call in the loop would move the
            // pieces that follow.
            var rng = new Random(23);
            for (int i = 0; i < 120; i++)
            {
                using var conf = new SKPaint { Color = SKColor.Parse(Candy[rng.Next(Candy.Length)]), IsAntialias = true };
                float x = rng.Next(0, 1920), y = rng.Next(0, 1080);
                // The rotation is about the piece's own corner point. Restore takes it back;
                // otherwise the turns would add up from piece to piece.
                c.Save();
                c.RotateDegrees(rng.Next(0, 180), x, y);
                c.DrawRoundRect(x, y, 22, 10, 3, 3, conf);
                c.Restore();
            }
        }));
        Save("ui/victory/frame", Draw(760, 760, c =>
        {
            var r = SKRect.Create(10, 6, 740, 740);
            Raster.WithShadow(c, 0, 10, 12, new SKColor(0, 0, 0, 70), cv =>
            {
                using var w = new SKPaint { Color = SKColors.White, IsAntialias = true };
                cv.DrawRoundRect(r, 60, 60, w);
            });
            using var band = new SKPaint { Color = SKColor.Parse("#ffd43b"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
            c.DrawRoundRect(SKRect.Inflate(r, -14, -14), 48, 48, band);
            Raster.DrawIcon(c, _emoji.Get("glowing-star"), 70, 66, 110);
            Raster.DrawIcon(c, _emoji.Get("glowing-star"), 690, 66, 110);
        }));
        Save("ui/victory/next", IconButton(240, Candy[3], null, 0.6f, glyph: (c, a) => ArrowGlyph(c, a, false)));
        // The names become the endings of the file names, and a colour added here gets a complete
        // set of six pictures.
        var colours = new (string Name, string Main)[] { ("Red", "#ff4d4f"), ("Blue", "#339af0"), ("Purple", "#9c36b5") };
        foreach (var (name, main) in colours)
        {
            Save($"ui/victory/balloon{name}", Balloon(main));
            Save($"ui/victory/balloonPop{name}", Burst(main, 240, 10, stars: false));
            Save($"ui/victory/bubble{name}", Bubble(main));
            // This is the overload with a colour, which returns a picture; it is not the splash
            // scene.
            Save($"ui/victory/burstBubble{name}", Splash(main));
            Save($"ui/victory/rocket{name}", Rocket(main));
            Save($"ui/victory/burstRocket{name}", Burst(main, 320, 14, stars: true));
        }
    }

    /// <summary>
    /// The string is painted first so that the body and the knot cover its upper end, which starts
    /// at (90, 200), the lowest point of the body.
    /// </summary>
    private static SKBitmap Balloon(string color) => Draw(180, 300, c =>
    {
        var col = SKColor.Parse(color);
        using (var str = new SKPaint { Color = SKColor.Parse("#868e96"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
        using (var path = new SKPath())
        {
            path.MoveTo(90, 200);
            path.CubicTo(70, 230, 110, 260, 90, 298);
            c.DrawPath(path, str);
        }
        // The gradient's centre lies up and to the left of the middle, close to the white shine,
        // so that the light seems to come from there. The edge gets the darkened colour.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(68, 70), 120, [ColorBlocks.Lighten(col, 0.35f), col, ColorBlocks.Darken(col, 0.15f)], [0, 0.6f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader, IsAntialias = true })
        using (var body = new SKPath())
        {
            body.MoveTo(90, 200);
            body.CubicTo(10, 170, 6, 90, 40, 40);
            body.CubicTo(70, 0, 110, 0, 140, 40);
            body.CubicTo(174, 90, 170, 170, 90, 200);
            c.DrawPath(body, p);
            using var knot = new SKPath();
            knot.MoveTo(90, 196);
            knot.LineTo(80, 212);
            knot.LineTo(100, 212);
            knot.Close();
            using var kp = new SKPaint { Color = ColorBlocks.Darken(col, 0.2f), IsAntialias = true };
            c.DrawPath(knot, kp);
        }
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(150), IsAntialias = true };
        // DrawOval takes the centre and the two radii, so this shine is 28 px wide and 52 px high.
        c.DrawOval(58, 62, 14, 26, shine);
    });

    private static SKBitmap Bubble(string color) => Draw(180, 180, c =>
    {
        var col = SKColor.Parse(color);
        // The opacity grows from 30 in the middle to 70 at three quarters of the radius and 170 at
        // the edge, so the background shows through the centre and the rim looks thick.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(90, 90), 84, [col.WithAlpha(30), col.WithAlpha(70), col.WithAlpha(170)], [0, 0.75f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawCircle(90, 90, 84, p);
        }
        using var rim = new SKPaint { Color = ColorBlocks.Lighten(col, 0.3f).WithAlpha(220), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawCircle(90, 90, 82, rim);
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(210), IsAntialias = true };
        c.DrawOval(60, 52, 22, 12, shine);
        c.DrawCircle(122, 126, 6, shine);
    });

    /// <summary>
    /// The remains of a burst bubble: a dashed ring with ten drops around it, one at each 36
    /// degrees.
    /// </summary>
    private static SKBitmap Splash(string color) => Draw(260, 260, c =>
    {
        var col = SKColor.Parse(color);
        using var drop = new SKPaint { Color = col.WithAlpha(200), IsAntialias = true };
        using var ring = new SKPaint { Color = ColorBlocks.Lighten(col, 0.4f).WithAlpha(200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, PathEffect = SKPathEffect.CreateDash([18, 14], 0) };
        c.DrawCircle(130, 130, 90, ring);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5;
            // The drops have radii of 9, 12 and 15 in turn. The largest reaches 110 + 15 = 125 px
            // from the centre, inside the 130 px available.
            c.DrawCircle(130 + 110 * MathF.Cos(a), 130 + 110 * MathF.Sin(a), 9 + (i % 3) * 3, drop);
        }
    });

    /// <summary>
    /// The parts are painted from back to front: flame, fins, body, window. The body covers the top
    /// of the flame and the inner edges of the fins, so this order must stay.
    /// </summary>
    private static SKBitmap Rocket(string color) => Draw(140, 300, c =>
    {
        var col = SKColor.Parse(color);
        using var flame = new SKPaint { Color = SKColor.Parse("#ffa94d"), IsAntialias = true };
        using var flame2 = new SKPaint { Color = SKColor.Parse("#ffe066"), IsAntialias = true };
        using (var f = new SKPath())
        {
            f.MoveTo(48, 230);
            // The control point lies below the picture at y = 320, but the curve only goes
            // half-way towards it: its lowest point is (230 + 320) / 2 = 275, inside the 300 px
            // height.
            f.QuadTo(70, 320, 92, 230);
            f.Close();
            c.DrawPath(f, flame);
        }
        c.DrawOval(70, 248, 12, 22, flame2);
        using var fin = new SKPaint { Color = ColorBlocks.Darken(col, 0.2f), IsAntialias = true };
        using (var fins = new SKPath())
        {
            fins.MoveTo(36, 170);
            fins.LineTo(6, 240);
            fins.LineTo(40, 228);
            fins.Close();
            fins.MoveTo(104, 170);
            fins.LineTo(134, 240);
            fins.LineTo(100, 228);
            fins.Close();
            c.DrawPath(fins, fin);
        }
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(30, 0), new SKPoint(110, 0), [ColorBlocks.Lighten(col, 0.3f), col], SKShaderTileMode.Clamp))
        using (var body = new SKPaint { Shader = shader, IsAntialias = true })
        using (var b = new SKPath())
        {
            b.MoveTo(70, 8);
            b.CubicTo(118, 50, 112, 170, 100, 232);
            b.LineTo(40, 232);
            b.CubicTo(28, 170, 22, 50, 70, 8);
            c.DrawPath(b, body);
        }
        using var window = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawCircle(70, 110, 22, window);
        using var glass = new SKPaint { Color = SKColor.Parse("#74c0fc"), IsAntialias = true };
        c.DrawCircle(70, 110, 15, glass);
    });

    /// <summary>
    /// Rays run outward from an empty middle, with shorter and lighter ones between them. Sizes are
    /// shares of the picture size, so one method serves both the 240 px balloon pop and the 320 px
    /// rocket burst. The stars need _emoji to be set.
    /// </summary>
    private static SKBitmap Burst(string color, int size, int rays, bool stars) => Draw(size, size, c =>
    {
        var col = SKColor.Parse(color);
        float m = size / 2f;
        // DrawLine uses the paint's stroke width whatever its style, so no stroke style has to be
        // set.
        using var ray = new SKPaint { Color = col, IsAntialias = true, StrokeWidth = size / 28f, StrokeCap = SKStrokeCap.Round };
        using var light = new SKPaint { Color = ColorBlocks.Lighten(col, 0.5f), IsAntialias = true, StrokeWidth = size / 40f, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.PI * 2 / rays;
            c.DrawLine(m + m * 0.3f * MathF.Cos(a), m + m * 0.3f * MathF.Sin(a), m + m * 0.78f * MathF.Cos(a), m + m * 0.78f * MathF.Sin(a), ray);
            // Half a step further, so the light ray falls exactly between two main rays: with 10
            // rays they are 36 degrees apart and this one is 18 degrees on.
            float b = a + MathF.PI / rays;
            c.DrawLine(m + m * 0.4f * MathF.Cos(b), m + m * 0.4f * MathF.Sin(b), m + m * 0.6f * MathF.Cos(b), m + m * 0.6f * MathF.Sin(b), light);
        }
        if (stars)
        {
            for (int i = 0; i < 5; i++)
            {
                // The added 0.3 radians turn the ring of stars so that the first does not sit
                // exactly at the right.
                float a = i * MathF.PI * 2 / 5 + 0.3f;
                Raster.DrawIcon(c, _emoji.Get("star"), m + m * 0.86f * MathF.Cos(a), m + m * 0.86f * MathF.Sin(a), size / 7f);
            }
        }
    });

    /// <summary>
    /// The position in this list gives the file number, color1 to color12, so inserting a colour in
    /// the middle renumbers the ones after it. White is compared as this exact text in PaintBlob.
    /// </summary>
    private static readonly string[] PaintColours =
        ["#e03131", "#ff922b", "#ffd43b", "#94d82d", "#2f9e44", "#22b8cf", "#1c7ed6", "#7048e8", "#e64980", "#8d5524", "#212529", "#ffffff"];

    private static void Drawing()
    {
        Save("ui/draw/background", Draw(1920, 1080, c =>
        {
            c.Clear(SKColor.Parse("#ffe8cc"));
            using var dot = new SKPaint { Color = SKColor.Parse("#ffd8a8"), IsAntialias = true };
            for (int y = 0; y < 1080; y += 60)
            {
                // Rows at odd multiples of 60 start at x = 30 instead of 0, which staggers the
                // dots like a woven pattern.
                for (int x = (y / 60 % 2) * 30; x < 1920; x += 60)
                {
                    c.DrawCircle(x, y, 8, dot);
                }
            }
        }));
        Save("ui/draw/page", Draw(1500, 900, c =>
        {
            var r = SKRect.Create(10, 6, 1480, 880);
            Raster.WithShadow(c, 0, 8, 10, new SKColor(0, 0, 0, 60), cv =>
            {
                using var w = new SKPaint { Color = SKColors.White, IsAntialias = true };
                cv.DrawRoundRect(r, 30, 30, w);
            });
        }));
        Save("ui/draw/toolPencil", IconButton(170, "#ffd43b", "pencil", 0.66f));
        Save("ui/draw/toolCrayon", IconButton(170, "#ff8787", "crayon", 0.66f));
        Save("ui/draw/toolMarker", IconButton(170, "#74c0fc", "fountain-pen", 0.66f));
        // The one button here with both an emoji and a glyph: the two pink drips are painted over
        // the lower left of the brush icon.
        Save("ui/draw/toolBrush", IconButton(170, "#b197fc", "paintbrush", 0.62f, glyph: (c, a) =>
        {
            using var drip = new SKPaint { Color = SKColor.Parse("#e64980"), IsAntialias = true };
            c.DrawRoundRect(a.Left + a.Width * 0.1f, a.Bottom - a.Height * 0.28f, 12, 30, 6, 6, drip);
            c.DrawRoundRect(a.Left + a.Width * 0.26f, a.Bottom - a.Height * 0.2f, 12, 22, 6, 6, drip);
        }));
        Save("ui/draw/toolStamp", IconButton(170, "#63e6be", "glowing-star", 0.62f));
        Save("ui/draw/toolFill", IconButton(170, "#ffa94d", null, 0.62f, glyph: BucketGlyph));
        Save("ui/draw/toolHand", IconButton(170, "#ced4da", "raised-hand", 0.6f));
        for (int i = 0; i < PaintColours.Length; i++)
        {
            Save($"ui/draw/color{i + 1}", PaintBlob(PaintColours[i], i));
        }
        // The order fixes the file numbers, stamp1 to stamp12; add new stamps at the end to keep
        // the existing numbers.
        string[] stamps = ["star", "red-heart", "rainbow", "sun-with-face", "butterfly", "dog-face", "cat-face", "cherry-blossom", "rocket", "tropical-fish", "unicorn", "four-leaf-clover"];
        for (int i = 0; i < stamps.Length; i++)
        {
            var icon = _emoji.Get(stamps[i]);
            Save($"ui/draw/stamp{i + 1}", Draw(160, 160, c => Raster.DrawIcon(c, icon, 80, 80, 156)));
        }
        // These are radii, so the dots are 20 to 92 px wide. The largest still leaves a 6 px white
        // ring inside the disc of radius 52.
        float[] dots = [10, 20, 32, 46];
        for (int i = 0; i < dots.Length; i++)
        {
            float d = dots[i];
            Save($"ui/draw/thickness{i + 1}", Draw(120, 120, c =>
            {
                using var w = new SKPaint { Color = SKColors.White, IsAntialias = true };
                Raster.WithShadow(c, 0, 4, 4, new SKColor(0, 0, 0, 60), cv => cv.DrawCircle(60, 58, 52, w));
                using var ink = new SKPaint { Color = SKColor.Parse("#495057"), IsAntialias = true };
                c.DrawCircle(60, 58, d, ink);
            }));
        }
        Save("ui/draw/undo", IconButton(150, Candy[4], null, 0.62f, glyph: (c, a) => CurveArrowGlyph(c, a, true)));
        Save("ui/draw/redo", IconButton(150, Candy[4], null, 0.62f, glyph: (c, a) => CurveArrowGlyph(c, a, false)));
        Save("ui/draw/trash", IconButton(150, Candy[0], "wastebasket"));
        Save("ui/draw/camera", IconButton(150, Candy[6], "camera-with-flash", 0.62f));
        Save("ui/draw/zoomIn", IconButton(130, Candy[3], null, 0.6f, glyph: (c, a) => PlusMinusGlyph(c, a, true)));
        Save("ui/draw/zoomOut", IconButton(130, Candy[3], null, 0.6f, glyph: (c, a) => PlusMinusGlyph(c, a, false)));
        Save("ui/draw/zoomReset", IconButton(130, Candy[3], "magnifying-glass-tilted-left", 0.56f));
        Save("ui/draw/leave", IconButton(150, Candy[1], "house"));
        // The arrow's point is at (8, 6) and not in the picture's corner, because the outline
        // needs 3 px around the shape.
        Save("ui/draw/cursorArrow", Draw(72, 72, c =>
        {
            using var p = new SKPath();
            p.MoveTo(8, 6);
            p.LineTo(8, 58);
            p.LineTo(22, 46);
            p.LineTo(32, 66);
            p.LineTo(42, 61);
            p.LineTo(32, 42);
            p.LineTo(50, 42);
            p.Close();
            using var o = new SKPaint { Color = SKColor.Parse("#343a40"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round };
            using var f = new SKPaint { Color = SKColors.White, IsAntialias = true };
            // The outline is centred on the path, and the white fill then covers its inner half.
            // Of the 6 px line, 3 px remain visible.
            c.DrawPath(p, o);
            c.DrawPath(p, f);
        }));
        Save("ui/draw/trashDialog", Draw(900, 560, c =>
        {
            // The panel is a bitmap of its own that is copied in here, so it is disposed as soon
            // as it has been drawn.
            using (var panel = Panel(900, 560, "#fff5f5"))
            {
                c.DrawBitmap(panel, 0, 0);
            }
            Raster.DrawIcon(c, _emoji.Get("wastebasket"), 450, 190, 200);
            Fonts.DrawWord(c, _paths, "Clear the page?", 450, 400, 80, [Raster.Hex("#f03e3e")], SKColors.White, 12);
        }));
        Save("ui/draw/whiteArea", Draw(64, 64, c => c.Clear(SKColors.White.WithAlpha(170))));
        Save("ui/draw/newPage", IconButton(150, Candy[2], null, 0.62f, glyph: NewPageGlyph));
        Save("ui/draw/gallery", IconButton(150, Candy[5], "framed-picture", 0.6f));
        // the page's own picture is shown in the empty middle of this panel
        Save("ui/draw/deleteDialog", Draw(900, 560, c =>
        {
            using (var panel = Panel(900, 560, "#fff5f5"))
            {
                c.DrawBitmap(panel, 0, 0);
            }
            Raster.DrawIcon(c, _emoji.Get("wastebasket"), 760, 150, 130);
            Fonts.DrawWord(c, _paths, "Throw it away?", 450, 400, 80, [Raster.Hex("#f03e3e")], SKColors.White, 12);
        }));
    }

    /// <summary>
    /// Uses its own colours instead of WhiteGlyph because the bucket has to show paint. The order
    /// matters: the paint surface and the drip lie over the bucket and its rim.
    /// </summary>
    private static void BucketGlyph(SKCanvas c, SKRect a)
    {
        using var bucket = new SKPaint { Color = SKColor.Parse("#e9ecef"), IsAntialias = true };
        using var rim = new SKPaint { Color = SKColor.Parse("#868e96"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        using var paint = new SKPaint { Color = SKColor.Parse("#1c7ed6"), IsAntialias = true };
        using var body = new SKPath();
        body.MoveTo(a.Left + a.Width * 0.18f, a.Top + a.Height * 0.3f);
        body.LineTo(a.Left + a.Width * 0.72f, a.Top + a.Height * 0.3f);
        body.LineTo(a.Left + a.Width * 0.64f, a.Bottom - a.Height * 0.08f);
        body.LineTo(a.Left + a.Width * 0.26f, a.Bottom - a.Height * 0.08f);
        body.Close();
        c.DrawPath(body, bucket);
        c.DrawPath(body, rim);
        // The oval's centre at 0.45 and half width of 0.27 make it span 0.18 to 0.72, the exact
        // width of the bucket's top edge.
        c.DrawOval(a.Left + a.Width * 0.45f, a.Top + a.Height * 0.3f, a.Width * 0.27f, a.Height * 0.07f, paint);
        c.DrawRoundRect(a.Left + a.Width * 0.66f, a.Top + a.Height * 0.3f, a.Width * 0.12f, a.Height * 0.4f, 8, 8, paint);
        c.DrawCircle(a.Left + a.Width * 0.72f, a.Top + a.Height * 0.78f, a.Width * 0.07f, paint);
    }

    /// <summary>
    /// Draws an uneven blob of colour. The seed is the colour's index, so each colour has its own
    /// shape, and it stays the same from run to run.
    /// </summary>
    private static SKBitmap PaintBlob(string color, int seed) => Draw(110, 110, c =>
    {
        var col = SKColor.Parse(color);
        var rng = new Random(seed + 40);
        using var path = new SKPath();
        int n = 9;
        // The loop includes n, so the last of its ten points returns to the starting angle and
        // completes the ninth curve. Its radius is random again, and Close bridges the small gap
        // to the first point.
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.PI * 2 / n;
            // Next excludes its upper limit, so the radius is between 35 and 45.
            float r = 40 + rng.Next(-5, 6);
            float x = 55 + r * MathF.Cos(a), y = 53 + r * MathF.Sin(a);
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                // The control point lies at the angle half-way between two neighbours at a radius
                // of 48, beyond both of them, which makes the edge bulge outward between the
                // points.
                float am = a - MathF.PI / n;
                path.QuadTo(55 + 48 * MathF.Cos(am), 53 + 48 * MathF.Sin(am), x, y);
            }
        }
        path.Close();
        Raster.WithShadow(c, 0, 3, 3, new SKColor(0, 0, 0, 60), cv =>
        {
            using var fill = new SKPaint { Color = col, IsAntialias = true };
            cv.DrawPath(path, fill);
        });
        // White paint gets a fixed grey edge in place of a darkened one. The test compares text,
        // so another spelling such as "#FFFFFF" or "#fff" would take the other branch.
        using var edge = new SKPaint { Color = color == "#ffffff" ? SKColor.Parse("#adb5bd") : ColorBlocks.Darken(col, 0.2f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        c.DrawPath(path, edge);
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(120), IsAntialias = true };
        c.DrawOval(40, 36, 12, 7, shine);
    });

    /// <summary>
    /// The paired pictures share one size and shape, up with down and On with Off, so one can
    /// replace the other on the screen without a jump.
    /// </summary>
    private static void Piano()
    {
        Save("ui/piano/whiteKey", Key("#ffffff", "#e9ecef", false));
        Save("ui/piano/whiteKeyDown", Key("#d0ebff", "#a5d8ff", false));
        Save("ui/piano/blackKey", Key("#495057", "#212529", true));
        Save("ui/piano/blackKeyDown", Key("#5f3dc4", "#3b2a8a", true));
        Save("ui/piano/header", Draw(1920, 216, c =>
        {
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1920, 0),
                       [SKColor.Parse("#ff8787"), SKColor.Parse("#ffd43b"), SKColor.Parse("#69db7c"), SKColor.Parse("#4dabf7"), SKColor.Parse("#b197fc")], SKShaderTileMode.Clamp))
            using (var p = new SKPaint { Shader = shader })
            {
                c.DrawRect(0, 0, 1920, 216, p);
            }
            using var band = new SKPaint { Color = SKColors.White.WithAlpha(90) };
            c.DrawRect(0, 0, 1920, 40, band);
            using var edge = new SKPaint { Color = new SKColor(0, 0, 0, 50) };
            c.DrawRect(0, 206, 1920, 10, edge);
            var note = _emoji.Get("musical-note");
            for (int i = 0; i < 12; i++)
            {
                // Even and odd notes differ in height by 30 px and tilt in opposite directions,
                // which gives the row its bouncing look.
                Raster.DrawIcon(c, note, 80 + i * 160, 110 + (i % 2) * 30, 46, rotateDeg: i % 2 == 0 ? -12 : 12);
            }
        }));
        Save("ui/piano/sustainOn", IconButton(200, Candy[3], null, 0.6f, glyph: (c, a) => PedalGlyph(c, a, true)));
        // The off state is drawn grey and pushed in, and the on state coloured and raised. The
        // instrument buttons below follow the same rule.
        Save("ui/piano/sustainOff", IconButton(200, "#adb5bd", null, 0.6f, pressed: true, glyph: (c, a) => PedalGlyph(c, a, false)));
        // The first value is the number in the file name, inst1 to inst3, so it must stay tied to
        // its instrument.
        var inst = new[] { (1, "musical-keyboard", Candy[4]), (2, "guitar", Candy[1]), (3, "bell", Candy[6]) };
        foreach (var (n, icon, color) in inst)
        {
            Save($"ui/piano/inst{n}On", IconButton(200, color, icon, 0.62f));
            Save($"ui/piano/inst{n}Off", IconButton(200, "#dee2e6", icon, 0.5f, pressed: true));
        }
        Save("ui/piano/menu", IconButton(200, Candy[0], "house"));
        Save("ui/piano/sliderThumb", Draw(72, 72, c =>
        {
            using var w = new SKPaint { Color = SKColors.White, IsAntialias = true };
            Raster.WithShadow(c, 0, 3, 3, new SKColor(0, 0, 0, 80), cv => cv.DrawCircle(36, 34, 30, w));
            using var dot = new SKPaint { Color = SKColor.Parse("#4dabf7"), IsAntialias = true };
            c.DrawCircle(36, 34, 18, dot);
        }));
        Save("ui/piano/sliderTrack", Draw(400, 40, c =>
        {
            using var t = new SKPaint { Color = SKColors.White.WithAlpha(200), IsAntialias = true };
            c.DrawRoundRect(4, 10, 392, 20, 10, 10, t);
        }));
    }

    /// <summary>
    /// The pedal is a tall plate above a wide bar, made as two glyphs. When on, a note is added at
    /// the upper right: with a 120 px area it reaches 18 px past the area's edge, which is still
    /// within the 200 px button.
    /// </summary>
    private static void PedalGlyph(SKCanvas c, SKRect a, bool on)
    {
        using var p = new SKPath();
        p.AddRoundRect(SKRect.Create(a.MidX - a.Width * 0.16f, a.Top + a.Height * 0.08f, a.Width * 0.32f, a.Height * 0.62f), 14, 14);
        WhiteGlyph(c, p);
        using var bar = new SKPath();
        bar.AddRoundRect(SKRect.Create(a.Left + a.Width * 0.12f, a.Top + a.Height * 0.74f, a.Width * 0.76f, a.Height * 0.14f), 8, 8);
        WhiteGlyph(c, bar);
        if (on)
        {
            Raster.DrawIcon(c, _emoji.Get("musical-note"), a.Right - a.Width * 0.05f, a.Top + a.Height * 0.12f, a.Width * 0.4f);
        }
    }

    /// <summary>
    /// A key texture. Black keys are drawn into a rectangle one white key wide, so the picture keeps transparent
    /// margins and a black body about 60 % wide.
    /// </summary>
    private static SKBitmap Key(string top, string bottom, bool black) => Draw(160, 640, c =>
    {
        // The black body is 96 of 160 px wide with 32 px free on either side. The white key starts
        // at -20, so that nearly the whole rounding of its top corners falls outside the picture
        // and the top looks straight.
        var r = black ? SKRect.Create(32, 0, 96, 620) : SKRect.Create(3, -20, 154, 656);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 640), [SKColor.Parse(top), SKColor.Parse(bottom)], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRoundRect(r, 22, 22, fill);
        using var edge = new SKPaint { Color = black ? SKColor.Parse("#000000").WithAlpha(160) : SKColor.Parse("#adb5bd"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawRoundRect(r, 22, 22, edge);
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(black ? (byte)50 : (byte)120), IsAntialias = true };
        // The highlight sits near the lower end, from 90 to 50 px above the key's bottom edge, and
        // is fainter on black keys.
        c.DrawRoundRect(SKRect.Create(r.Left + 12, r.Bottom - 90, r.Width - 24, 40), 14, 14, shine);
    });

    /// <summary>The cake page's backdrop ("cakeBack"): a bakery wall with bunting above a tablecloth.</summary>
    private static void CakeScene()
    {
        Save("ui/cake/background", Draw(1920, 1080, c =>
        {
            c.Clear(SKColor.Parse("#fff0f6"));
            using (var stripe = new SKPaint { Color = SKColor.Parse("#ffdeeb") })
            {
                // Stripes 60 px wide with gaps of the same width, ending at y = 760, where the
                // tablecloth begins.
                for (int x = 0; x < 1920; x += 120)
                {
                    c.DrawRect(x, 0, 60, 760, stripe);
                }
            }
            string[] flags = ["#ff6b6b", "#ffd43b", "#51cf66", "#339af0", "#cc5de8"];
            // 24 flags at 80 px fill the 1920 px width; the last one ends at 10 + 23 * 80 + 64 =
            // 1914. The sine lets the row sag and rise by 20 px.
            for (int i = 0; i < 24; i++)
            {
                using var f = new SKPaint { Color = SKColor.Parse(flags[i % flags.Length]), IsAntialias = true };
                using var tri = new SKPath();
                float x = 10 + i * 80, y = 60 + 20 * MathF.Sin(i * 0.8f);
                tri.MoveTo(x, y);
                tri.LineTo(x + 64, y);
                tri.LineTo(x + 32, y + 70);
                tri.Close();
                c.DrawPath(tri, f);
            }
            using (var cloth = new SKPaint { Color = SKColor.Parse("#ff8fab") })
            {
                c.DrawRect(0, 760, 1920, 320, cloth);
            }
            using (var check = new SKPaint { Color = SKColors.White.WithAlpha(150) })
            {
                for (int y = 760; y < 1080; y += 80)
                {
                    // Every second row starts 80 px further right, which turns the squares into a
                    // chequered cloth: the row at 760 starts at 0 and the row at 840 at 80.
                    for (int x = ((y - 760) / 80 % 2) * 80; x < 1920; x += 160)
                    {
                        c.DrawRect(x, y, 80, 80, check);
                    }
                }
            }
            using var edge = new SKPaint { Color = SKColor.Parse("#e64980") };
            // Drawn last and laid from 752 to 768, so that it covers the seam between wall and
            // cloth at 760.
            c.DrawRect(0, 752, 1920, 16, edge);
        }));
    }

    /// <summary>The two album scenes: a tile frame for the album grid and numbered level buttons.</summary>
    private static void Albums()
    {
        Save("ui/album/background", Scenery("#d0bfff", "#fff0f6", "#ffd8a8", "#ffc078", 29));
        Save("ui/album/tile", Draw(380, 380, c =>
        {
            var r = SKRect.Create(8, 4, 364, 364);
            Raster.WithShadow(c, 0, 6, 8, new SKColor(0, 0, 0, 70), cv =>
            {
                using var frame = new SKPaint { Color = SKColors.White, IsAntialias = true };
                // As with the level frame, the even-odd rule keeps the middle unpainted: a 320 px
                // square opening inside a white band 22 px wide. The violet line runs within that
                // band.
                using var hole = new SKPath();
                hole.AddRoundRect(r, 40, 40);
                hole.AddRoundRect(SKRect.Inflate(r, -22, -22), 22, 22, SKPathDirection.CounterClockwise);
                hole.FillType = SKPathFillType.EvenOdd;
                cv.DrawPath(hole, frame);
            });
            using var band = new SKPaint { Color = SKColor.Parse("#b197fc"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
            c.DrawRoundRect(SKRect.Inflate(r, -10, -10), 32, 32, band);
        }));
        for (int n = 1; n <= 9; n++)
        {
            // A for loop has one n shared by the lambdas made in it, so k gives this picture's
            // lambda its own value.
            int k = n;
            Save($"ui/album/level{n}", Draw(200, 200, c =>
            {
                // The radius of 96 is half the width, which makes the button round. There are nine
                // numbers and eight colours, so level 9 has the same colour as level 1.
                CandyFace(c, SKRect.Create(4, 2, 192, 192), Candy[(k - 1) % Candy.Length], 96);
                Fonts.DrawWord(c, _paths, k.ToString(System.Globalization.CultureInfo.InvariantCulture), 100, 130, 110, [SKColors.White], new SKColor(0, 0, 0, 60), 10);
            }));
        }
    }

    /// <summary>The letter-tracing scene: a chalkboard, a start dot, a guide dot and a reward star.</summary>
    private static void Letters()
    {
        Save("ui/letters/background", Draw(1920, 1080, c =>
        {
            c.Clear(SKColor.Parse("#c3fae8"));
            var r = SKRect.Create(260, 90, 1400, 900);
            Raster.WithShadow(c, 0, 10, 12, new SKColor(0, 0, 0, 80), cv =>
            {
                using var wood = new SKPaint { Color = SKColor.Parse("#e8a25b"), IsAntialias = true };
                cv.DrawRoundRect(r, 50, 50, wood);
            });
            using var board = new SKPaint { Color = SKColor.Parse("#2f6f5e"), IsAntialias = true };
            // The 34 px inset leaves the wood visible as the frame around the board.
            c.DrawRoundRect(SKRect.Inflate(r, -34, -34), 24, 24, board);
            Raster.DrawIcon(c, _emoji.Get("pencil"), 150, 930, 160, rotateDeg: -30);
            Raster.DrawIcon(c, _emoji.Get("glowing-star"), 1790, 150, 140);
        }));
        Save("ui/letters/startDot", Draw(96, 96, c =>
        {
            using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawCircle(48, 48, 44, ring);
            using var dot = new SKPaint { Color = SKColor.Parse("#51cf66"), IsAntialias = true };
            c.DrawCircle(48, 48, 34, dot);
            using var arrow = new SKPath();
            arrow.MoveTo(38, 30);
            arrow.LineTo(64, 48);
            arrow.LineTo(38, 66);
            arrow.Close();
            // The arrow reuses the white paint of the ring. It comes after the green dot, which
            // would otherwise cover it.
            c.DrawPath(arrow, ring);
        }));
        Save("ui/letters/guideDot", Draw(40, 40, c =>
        {
            using var dot = new SKPaint { Color = SKColors.White.WithAlpha(200), IsAntialias = true };
            c.DrawCircle(20, 20, 14, dot);
        }));
        Save("ui/letters/star", Draw(200, 200, c => Raster.DrawIcon(c, _emoji.Get("glowing-star"), 100, 100, 196)));
    }

    /// <summary>
    /// Pictures that belong to no single scene. The three dialogs share the size 900x560, also used
    /// by the dialogs in Drawing, and keep their icon and words in the upper part.
    /// </summary>
    private static void Common()
    {
        Save("ui/common/dialog", Panel(900, 560, "#e7f5ff"));
        Save("ui/common/yes", IconButton(200, Candy[3], null, 0.62f, glyph: CheckGlyph));
        Save("ui/common/no", IconButton(200, Candy[0], null, 0.62f, glyph: CrossGlyph));
        Save("ui/common/exitDialog", Draw(900, 560, c =>
        {
            using (var panel = Panel(900, 560, "#e7f5ff"))
            {
                c.DrawBitmap(panel, 0, 0);
            }
            Raster.DrawIcon(c, _emoji.Get("waving-hand"), 450, 200, 200);
            Fonts.DrawWord(c, _paths, "Bye bye?", 450, 410, 90, [Raster.Hex("#1c7ed6")], SKColors.White, 12);
        }));
        Save("ui/common/parentGate", Draw(900, 560, c =>
        {
            using (var panel = Panel(900, 560, "#fff9db"))
            {
                c.DrawBitmap(panel, 0, 0);
            }
            Raster.DrawIcon(c, _emoji.Get("locked"), 450, 200, 200);
            Fonts.DrawWord(c, _paths, "Grown-ups only", 450, 410, 76, [Raster.Hex("#f08c00")], SKColors.White, 12);
        }));
    }
}
