// Draws what the app's "RenderBench" scene draws (300 turning textured sprites, 50 thick lines with
// round caps, 1280x720) with bare raylib calls and no engine, and writes each frame's time in
// milliseconds, measured like the app does: from the top of the loop to after EndDrawing.
// The layout formulas mirror RenderTestScene.BuildBench; keep the two in step.
//
//   RaylibBare --frames N --frame-times FILE [--screenshot FILE] [--lines calls|rlgl] [--size WxH] [--layers X]
//
// --size sets the window (default 1280x720). --layers X draws, instead of the sprites and lines, X
// full-window textured pictures one over another (a fraction: the last one that part of the window's
// height), the overdraw an app scene's quads add up to (its headless run prints "quads covering X windows").
//
// --lines calls (the default) draws each line with DrawSplineLinear and two DrawCircleV caps, as a
// raylib program naturally would; --lines rlgl sends the same triangles the engine makes (miter
// joint, half-disc caps of 9 triangles) through one rlgl batch, the cheapest way raylib offers.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

int frames = 600;
string? timesPath = null, shot = null;
bool rlglLines = false;
int width = 1280, height = 720;
float layers = -1;
for (int a = 0; a < args.Length; a++)
{
    switch (args[a])
    {
        case "--frames" when a + 1 < args.Length: frames = int.Parse(args[++a], CultureInfo.InvariantCulture); break;
        case "--frame-times" when a + 1 < args.Length: timesPath = args[++a]; break;
        case "--screenshot" when a + 1 < args.Length: shot = args[++a]; break;
        case "--lines" when a + 1 < args.Length && args[a + 1] is "calls" or "rlgl": rlglLines = args[++a] == "rlgl"; break;
        case "--size" when a + 1 < args.Length && args[a + 1].Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height) && width >= 200 && height >= 150: a++; break;
        case "--layers" when a + 1 < args.Length && float.TryParse(args[a + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out layers) && layers >= 0: a++; break;
        default: Console.Error.WriteLine($"usage: RaylibBare --frames N --frame-times FILE [--screenshot FILE] [--lines calls|rlgl] [--size WxH] [--layers X] (not '{args[a]}')"); return 2;
    }
}

const int TexSize = 64;
const float SpritePx = 64, LineWidth = 14;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "RaylibBare");
Raylib.SetExitKey(KeyboardKey.Null);

var img = Raylib.GenImageColor(TexSize, TexSize, new Color(0, 0, 0, 0));
for (int y = 0; y < TexSize; y++)
    for (int x = 0; x < TexSize; x++)
    {
        float dx = (x + 0.5f) / TexSize * 2 - 1, dy = (y + 0.5f) / TexSize * 2 - 1;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d <= 1) Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)(255 - d * 120), (byte)(120 + x * 2), (byte)(90 + y * 2), (byte)255));
    }
var tex = Raylib.LoadTextureFromImage(img);
Raylib.UnloadImage(img);
Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);

// a full-window picture (a soft diagonal gradient, opaque) for --layers
var layerImg = Raylib.GenImageGradientLinear(width, height, 45, new Color(250, 220, 160, 255), new Color(120, 190, 250, 255));
var layerTex = Raylib.LoadTextureFromImage(layerImg);
Raylib.UnloadImage(layerImg);
Raylib.SetTextureFilter(layerTex, TextureFilter.Bilinear);

var tints = new Color[300];
var centres = new Vector2[300];
for (int i = 0; i < 300; i++)
{
    tints[i] = new Color((byte)(155 + i * 37 % 100), (byte)(155 + i * 53 % 100), (byte)(155 + i * 71 % 100), (byte)255);
    centres[i] = new Vector2(40 + i % 20 * 63, 30 + i / 20 * 47);
}
var lines = new Vector2[50][];
var lineColors = new Color[50];
for (int j = 0; j < 50; j++)
{
    float x = 30 + j % 10 * 125, y = 80 + j / 10 * 130;
    lines[j] = new[] { new Vector2(x, y), new Vector2(x + 50, y + 60), new Vector2(x + 100, y) };
    lineColors[j] = new Color((byte)(60 + j * 41 % 190), (byte)(60 + j * 67 % 190), (byte)(60 + j * 29 % 190), (byte)255);
}

var lineTris = new List<Vector2>[50];
for (int j = 0; j < 50; j++) lineTris[j] = Triangles(lines[j], LineWidth / 2, 8);

using var times = timesPath != null ? new StreamWriter(timesPath) : null;
var clock = Stopwatch.StartNew();
var src = new Rectangle(0, 0, TexSize, TexSize);
var origin = new Vector2(SpritePx / 2, SpritePx / 2);
var background = new Color(0x20, 0x24, 0x2C, 0xFF);
for (int f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
{
    double start = clock.Elapsed.TotalSeconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    if (layers >= 0)
    {
        for (int k = 0; k < (int)MathF.Ceiling(layers); k++)
        {
            float part = MathF.Min(1, layers - k);
            var dst = new Rectangle(0, 0, width, height * part);
            Raylib.DrawTexturePro(layerTex, new Rectangle(0, 0, width, height * part), dst, Vector2.Zero, 0, new Color(255, 255, 255, 255));
        }
    }
    else for (int i = 0; i < 300; i++)
    {
        var dest = new Rectangle(centres[i].X, centres[i].Y, SpritePx, SpritePx);
        // the engine turns anticlockwise with y up; raylib's angle turns clockwise on screen
        Raylib.DrawTexturePro(tex, src, dest, origin, -(i * 12 + f), tints[i]);
    }
    if (layers >= 0) { }
    else if (rlglLines)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int j = 0; j < 50; j++)
        {
            var c = lineColors[j];
            foreach (var v in lineTris[j]) { Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(v.X, v.Y); }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
    else for (int j = 0; j < 50; j++)
    {
        Raylib.DrawSplineLinear(lines[j], 3, LineWidth, lineColors[j]);
        Raylib.DrawCircleV(lines[j][0], LineWidth / 2, lineColors[j]);
        Raylib.DrawCircleV(lines[j][2], LineWidth / 2, lineColors[j]);
    }
    if (f == frames && shot != null)
    {
        Rlgl.DrawRenderBatchActive();
        var s = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(s, shot);
        Raylib.UnloadImage(s);
    }
    Raylib.EndDrawing();
    double end = clock.Elapsed.TotalSeconds;
    times?.WriteLine(((end - start) * 1000).ToString("0.000", CultureInfo.InvariantCulture));
}
Raylib.UnloadTexture(tex);
Raylib.UnloadTexture(layerTex);
Raylib.CloseWindow();
return 0;

// A polyline as triangles: segment quads meeting at mitred joints, and a half disc of capVerts + 1
// triangles at each end.
static List<Vector2> Triangles(Vector2[] p, float half, int capVerts)
{
    var t = new List<Vector2>();
    int n = p.Length;
    Vector2 prevL = default, prevR = default;
    for (int i = 0; i < n; i++)
    {
        Vector2 dir = i == 0 ? Vector2.Normalize(p[1] - p[0]) : i == n - 1 ? Vector2.Normalize(p[i] - p[i - 1])
            : Vector2.Normalize(Vector2.Normalize(p[i] - p[i - 1]) + Vector2.Normalize(p[i + 1] - p[i]));
        var normal = new Vector2(-dir.Y, dir.X);
        float h = half;
        if (i > 0 && i < n - 1)
        {
            var d0 = Vector2.Normalize(p[i] - p[i - 1]);
            h /= MathF.Max(Vector2.Dot(normal, new Vector2(-d0.Y, d0.X)), 0.5f);
        }
        var l = p[i] + normal * h; var r = p[i] - normal * h;
        if (i > 0) t.AddRange(new[] { prevL, l, r, prevL, r, prevR });
        prevL = l; prevR = r;
    }
    void Cap(Vector2 c, Vector2 dir)
    {
        var normal = new Vector2(-dir.Y, dir.X);
        var prev = c + normal * half;
        for (int k = 1; k <= capVerts + 1; k++)
        {
            float a = MathF.PI * k / (capVerts + 1);
            var q = c + normal * (MathF.Cos(a) * half) + dir * (MathF.Sin(a) * half);
            t.AddRange(new[] { c, prev, q });
            prev = q;
        }
    }
    Cap(p[0], Vector2.Normalize(p[0] - p[1]));
    Cap(p[n - 1], Vector2.Normalize(p[n - 1] - p[n - 2]));
    return t;
}
