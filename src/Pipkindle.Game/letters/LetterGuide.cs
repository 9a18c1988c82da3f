using System.Globalization;
using System.Text.Json;
using Pipkindle.Engine;

namespace Glyphwander;

/// <summary>
/// One stroke of a letter in writing order, in the letter's unit box (x right, y up; the baseline at
/// 0.25, the middle line at 0.625, capitals and ascenders up to 1, descenders down to 0).
/// </summary>
public sealed class GuideStroke
{
    /// <summary>The centre line, densely sampled, from the stroke's start to its end.</summary>
    public IReadOnlyList<Vec2> Path { get; }
    /// <summary>Points along the centre line, evenly spaced from start to end, that the ink must pass in order.</summary>
    public IReadOnlyList<Vec2> Checkpoints { get; }
    /// <summary>The writing direction at each checkpoint (zero for a dot, which has none).</summary>
    public IReadOnlyList<Vec2> Directions { get; }
    public float Length { get; }
    public Vec2 Start => Path[0];
    public Vec2 End => Path[^1];

    public GuideStroke(IReadOnlyList<Vec2> path, float checkpointSpacing = LetterGuide.CheckpointSpacing)
    {
        if (path.Count == 0) throw new FormatException("a stroke needs at least one point");
        Path = path;
        var cum = new float[path.Count];
        for (int i = 1; i < path.Count; i++) cum[i] = cum[i - 1] + Vec2.Distance(path[i - 1], path[i]);
        Length = cum[^1];

        int n = Math.Max(3, (int)MathF.Round(Length / checkpointSpacing) + 1);
        var cps = new Vec2[n];
        var dirs = new Vec2[n];
        for (int k = 0; k < n; k++)
        {
            float s = Length * k / (n - 1);
            cps[k] = At(cum, s);
            // averaged over a short span so that a corner checkpoint points between its two sides
            float h = 0.04f;
            dirs[k] = Length < 0.05f ? Vec2.Zero : (At(cum, Math.Min(Length, s + h)) - At(cum, Math.Max(0, s - h))).Normalized;
        }
        Checkpoints = cps;
        Directions = dirs;
    }

    Vec2 At(float[] cum, float s)
    {
        if (Path.Count == 1 || s <= 0) return Path[0];
        for (int i = 1; i < Path.Count; i++)
        {
            if (cum[i] < s) continue;
            float seg = cum[i] - cum[i - 1];
            return seg <= 1e-9f ? Path[i] : Vec2.Lerp(Path[i - 1], Path[i], (s - cum[i - 1]) / seg);
        }
        return Path[^1];
    }
}

/// <summary>A letter's stroke guide, read from assets/letters/upper/X.json or assets/letters/lower/x.json.</summary>
public sealed class LetterGuide
{
    /// <summary>Checkpoints every twentieth of the box: dense enough that a shortcut misses some.</summary>
    public const float CheckpointSpacing = 0.05f;

    public char Letter { get; }
    public IReadOnlyList<GuideStroke> Strokes { get; }

    public LetterGuide(char letter, IReadOnlyList<GuideStroke> strokes)
    {
        Letter = letter;
        Strokes = strokes;
    }

    /// <summary>Asset path of a letter's guide file (upper and lower case in their own folders).</summary>
    public static string FileOf(char letter) => (char.IsUpper(letter) ? "letters/upper/" : "letters/lower/") + letter + ".json";

    /// <summary>
    /// Reads a guide. Each stroke is a list of parts drawn one after another:
    /// {"line": [[x, y], ...]} or {"arc": [cx, cy, rx, ry, fromDegrees, toDegrees]} (0° points right,
    /// 90° up; the arc runs from the first angle to the second, so a smaller second angle turns clockwise).
    /// Throws FormatException with the reason when the text is not a usable guide.
    /// </summary>
    public static LetterGuide Parse(string json, char letter)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException("not JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("strokes", out var strokes) || strokes.ValueKind != JsonValueKind.Array)
                throw new FormatException("no \"strokes\" list");
            var list = new List<GuideStroke>();
            int si = 0;
            foreach (var stroke in strokes.EnumerateArray())
            {
                si++;
                if (stroke.ValueKind != JsonValueKind.Array || stroke.GetArrayLength() == 0)
                    throw new FormatException($"stroke {si} is not a list of parts");
                var path = new List<Vec2>();
                foreach (var part in stroke.EnumerateArray()) AddPart(part, path, si);
                list.Add(new GuideStroke(path));
            }
            if (list.Count == 0) throw new FormatException("no strokes");
            return new LetterGuide(letter, list);
        }
    }

    static void AddPart(JsonElement part, List<Vec2> path, int si)
    {
        if (part.ValueKind == JsonValueKind.Object && part.TryGetProperty("line", out var line) && line.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in line.EnumerateArray()) Append(path, Point(p, si));
            return;
        }
        if (part.ValueKind == JsonValueKind.Object && part.TryGetProperty("arc", out var arc) && arc.ValueKind == JsonValueKind.Array && arc.GetArrayLength() == 6)
        {
            var v = arc.EnumerateArray().Select(e => Number(e, si)).ToArray();
            float cx = v[0], cy = v[1], rx = v[2], ry = v[3], a0 = v[4], a1 = v[5];
            int steps = Math.Max(8, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 6f));
            for (int k = 0; k <= steps; k++)
            {
                float a = (a0 + (a1 - a0) * k / steps) * MathF.PI / 180f;
                Append(path, new Vec2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
            }
            return;
        }
        throw new FormatException($"stroke {si} has a part that is neither a line nor an arc of six numbers");
    }

    // A part that starts where the previous one ended does not repeat the joint.
    static void Append(List<Vec2> path, Vec2 p)
    {
        if (path.Count > 0 && (path[^1] - p).SqrLength < 1e-8f) return;
        path.Add(p);
    }

    static Vec2 Point(JsonElement e, int si)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException($"stroke {si} has a point that is not [x, y]");
        return new Vec2(Number(e[0], si), Number(e[1], si));
    }

    static float Number(JsonElement e, int si)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"stroke {si} has a value that is not a number: {e.GetRawText()}");
        return (float)e.GetDouble();
    }

    /// <summary>Reads a letter's guide from the assets; null with one log line naming the file and the reason when it can't.</summary>
    public static LetterGuide? Load(AssetStore assets, Log log, char letter)
    {
        var file = FileOf(letter);
        var f = assets.FilePath(file, "");
        if (f == null || !File.Exists(f))
        {
            log.Warning($"letter guide '{file}' is missing: the letter {letter} is left out");
            return null;
        }
        try { return Parse(File.ReadAllText(f), letter); }
        catch (Exception e) when (e is FormatException or IOException or InvalidOperationException)
        {
            log.Warning($"letter guide '{file}' is broken ({e.Message}): the letter {letter} is left out");
            return null;
        }
    }

    public override string ToString() => Letter.ToString(CultureInfo.InvariantCulture);
}
