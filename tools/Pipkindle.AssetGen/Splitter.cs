using System.Xml.Linq;
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>One colour-block part: a cropped RGBA image and where its crop sits in the full picture.</summary>
public sealed class SplitPart
{
    public required SKBitmap Image { get; init; }
    public required SKRectI Crop { get; init; }
    public required float Area { get; init; }
}

/// <summary>
/// Splits a flat emoji into colour blocks. Each drawable element is rendered alone in the full frame; what stays
/// visible under the elements painted after it is that element's share of every pixel. Shares are summed per fill
/// colour, the colour groups are cut into their connected pieces, and pieces too small for a child's finger are
/// merged into the neighbour they touch most. Alpha is then rewritten so that drawing the parts over one another,
/// in part order, rebuilds the picture without seams.
/// </summary>
public static class Splitter
{
    private static readonly HashSet<string> Drawable = ["path", "circle", "ellipse", "rect", "polygon", "polyline", "line", "use"];
    private static readonly HashSet<string> NonRendered = ["defs", "clipPath", "mask", "symbol", "linearGradient", "radialGradient", "pattern"];

    public sealed record Options(int Size, float MinShare = 0.03f, int MinParts = 6, int MaxParts = 12, float OutlineLuminance = 0.86f);

    public static List<SplitPart> Split(Icon icon, Options o)
    {
        int n = o.Size;
        XNamespace ns = "http://www.w3.org/2000/svg";
        var doc = XDocument.Parse(icon.Svg(n, n));
        var leaves = doc.Descendants().Where(e => Drawable.Contains(e.Name.LocalName) && !e.Ancestors().Any(a => NonRendered.Contains(a.Name.LocalName))).ToList();

        // Per leaf: its colour key and its rendered coverage. Walk from the topmost element down, keeping the
        // transparency left by everything above.
        var colours = leaves.Select(FillOf).ToList();
        var keys = colours.Distinct().ToList();
        var groupW = keys.Select(_ => new float[n * n]).ToList();
        var groupFirst = keys.Select(_ => int.MaxValue).ToList();
        var remaining = new float[n * n];
        Array.Fill(remaining, 1f);
        foreach (var leaf in leaves)
        {
            leaf.SetAttributeValue("display", "none");
        }
        for (int i = leaves.Count - 1; i >= 0; i--)
        {
            leaves[i].SetAttributeValue("display", null);
            using var bmp = Raster.RenderSvg(doc.ToString(SaveOptions.DisableFormatting), n, n);
            leaves[i].SetAttributeValue("display", "none");
            int g = keys.IndexOf(colours[i]);
            groupFirst[g] = Math.Min(groupFirst[g], i);
            var px = bmp.GetPixelSpan();
            var w = groupW[g];
            for (int p = 0; p < n * n; p++)
            {
                float a = px[p * 4 + 3] / 255f;
                if (a <= 0)
                {
                    continue;
                }
                w[p] += a * remaining[p];
                remaining[p] *= 1 - a;
            }
        }

        // Pieces: connected components of each colour group.
        var pieces = new List<Piece>();
        for (int g = 0; g < keys.Count; g++)
        {
            var col = SKColor.Parse(keys[g]);
            foreach (var comp in Components(groupW[g], n))
            {
                pieces.Add(new Piece(comp, groupW[g], col, groupFirst[g], n));
            }
        }
        float total = pieces.Sum(p => p.Area);
        // Start at the finger-friendly share; a picture of few colours may go down to a third of it to reach MinParts.
        var original = pieces;
        for (float share = o.MinShare; ; share *= 0.8f)
        {
            pieces = original.Select(p => p.Clone()).ToList();
            MergeSmall(pieces, n, total * share, o.MaxParts);
            if (pieces.Count >= o.MinParts || share < o.MinShare / 3)
            {
                break;
            }
        }

        pieces = pieces.OrderByDescending(p => p.Area).ToList();
        return Build(pieces, n, o);
    }

    private static string FillOf(XElement e)
    {
        for (var x = e; x != null; x = x.Parent)
        {
            var fill = (string?)x.Attribute("fill") ?? StyleValue(x, "fill");
            if (fill != null && fill != "none" && !fill.StartsWith("url", StringComparison.Ordinal))
            {
                return Normalise(fill);
            }
            if (fill == "none")
            {
                var stroke = (string?)e.Attribute("stroke") ?? StyleValue(e, "stroke");
                if (stroke != null && stroke != "none")
                {
                    return Normalise(stroke);
                }
            }
        }
        return "#000000";
    }

    private static string? StyleValue(XElement e, string prop)
    {
        var style = (string?)e.Attribute("style");
        if (style == null)
        {
            return null;
        }
        foreach (var part in style.Split(';'))
        {
            var kv = part.Split(':');
            if (kv.Length == 2 && kv[0].Trim() == prop)
            {
                return kv[1].Trim();
            }
        }
        return null;
    }

    private static string Normalise(string c)
    {
        c = c.Trim().ToLowerInvariant();
        if (c.Length == 4 && c[0] == '#')
        {
            c = $"#{c[1]}{c[1]}{c[2]}{c[2]}{c[3]}{c[3]}";
        }
        if (!SKColor.TryParse(c, out var col))
        {
            return "#000000";
        }
        return $"#{col.Red:x2}{col.Green:x2}{col.Blue:x2}";
    }

    private static List<List<int>> Components(float[] w, int n)
    {
        var seen = new bool[n * n];
        var result = new List<List<int>>();
        var stack = new Stack<int>();
        for (int start = 0; start < n * n; start++)
        {
            if (seen[start] || w[start] <= 0.01f)
            {
                continue;
            }
            var comp = new List<int>();
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                comp.Add(p);
                int x = p % n, y = p / n;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= n || ny >= n)
                        {
                            continue;
                        }
                        int q = ny * n + nx;
                        if (!seen[q] && w[q] > 0.01f)
                        {
                            seen[q] = true;
                            stack.Push(q);
                        }
                    }
                }
            }
            result.Add(comp);
        }
        return result;
    }

    private sealed class Piece
    {
        public Piece(List<int> pixels, float[] groupW, SKColor c, int first, int n)
        {
            W = new Dictionary<int, float>(pixels.Count);
            R = new Dictionary<int, float>(pixels.Count);
            G = new Dictionary<int, float>(pixels.Count);
            B = new Dictionary<int, float>(pixels.Count);
            foreach (int p in pixels)
            {
                float w = groupW[p];
                W[p] = w;
                R[p] = w * c.Red / 255f;
                G[p] = w * c.Green / 255f;
                B[p] = w * c.Blue / 255f;
                Area += w;
            }
            First = first;
        }

        public Dictionary<int, float> W { get; }
        public Dictionary<int, float> R { get; }
        public Dictionary<int, float> G { get; }
        public Dictionary<int, float> B { get; }
        public float Area { get; private set; }
        public int First { get; private set; }

        private Piece(Piece o)
        {
            W = new Dictionary<int, float>(o.W);
            R = new Dictionary<int, float>(o.R);
            G = new Dictionary<int, float>(o.G);
            B = new Dictionary<int, float>(o.B);
            Area = o.Area;
            First = o.First;
        }

        public Piece Clone() => new(this);

        private float _thickness = -1;

        /// <summary>Mean stroke width, half of it really: area over the length of the outline.</summary>
        public float Thickness(int n)
        {
            if (_thickness >= 0)
            {
                return _thickness;
            }
            int edge = 0;
            float area = 0;
            foreach (var (p, w) in W)
            {
                if (w < 0.5f)
                {
                    continue;
                }
                area += 1;
                int x = p % n, y = p / n;
                if (x == 0 || y == 0 || x == n - 1 || y == n - 1 || W.GetValueOrDefault(p - 1) < 0.5f || W.GetValueOrDefault(p + 1) < 0.5f
                    || W.GetValueOrDefault(p - n) < 0.5f || W.GetValueOrDefault(p + n) < 0.5f)
                {
                    edge++;
                }
            }
            return _thickness = edge == 0 ? 0 : area / edge;
        }

        public void Absorb(Piece o)
        {
            foreach (var (p, w) in o.W)
            {
                W[p] = W.GetValueOrDefault(p) + w;
                R[p] = R.GetValueOrDefault(p) + o.R[p];
                G[p] = G.GetValueOrDefault(p) + o.G[p];
                B[p] = B.GetValueOrDefault(p) + o.B[p];
            }
            Area += o.Area;
            First = Math.Min(First, o.First);
            _thickness = -1;
        }
    }

    private static void MergeSmall(List<Piece> pieces, int n, float minArea, int maxParts)
    {
        while (pieces.Count > 1)
        {
            // Thin strokes (outlines, rims) count as small: their area may be large but a child cannot see or grab them.
            var smallest = pieces.MinBy(p => p.Thickness(n) < n / 65f ? p.Area / 100 : p.Area)!;
            if (smallest.Area >= minArea && smallest.Thickness(n) >= n / 65f && pieces.Count <= maxParts)
            {
                break;
            }
            // Dominant owner per pixel decides who touches whom.
            var owner = new int[n * n];
            var best = new float[n * n];
            Array.Fill(owner, -1);
            for (int i = 0; i < pieces.Count; i++)
            {
                foreach (var (p, w) in pieces[i].W)
                {
                    if (w > best[p])
                    {
                        best[p] = w;
                        owner[p] = i;
                    }
                }
            }
            int si = pieces.IndexOf(smallest);
            var contact = new Dictionary<int, int>();
            foreach (var p in smallest.W.Keys)
            {
                int x = p % n, y = p / n;
                Span<int> nb = [x > 0 ? p - 1 : -1, x < n - 1 ? p + 1 : -1, y > 0 ? p - n : -1, y < n - 1 ? p + n : -1, p];
                foreach (int q in nb)
                {
                    if (q >= 0 && owner[q] >= 0 && owner[q] != si)
                    {
                        contact[owner[q]] = contact.GetValueOrDefault(owner[q]) + 1;
                    }
                }
            }
            int target;
            if (contact.Count > 0)
            {
                target = contact.MaxBy(kv => (kv.Value, -kv.Key)).Key;
            }
            else
            {
                var (cx, cy) = Centroid(smallest, n);
                target = Enumerable.Range(0, pieces.Count).Where(i => i != si)
                    .MinBy(i => { var (x, y) = Centroid(pieces[i], n); return (x - cx) * (x - cx) + (y - cy) * (y - cy); });
            }
            pieces[target].Absorb(smallest);
            pieces.RemoveAt(si);
        }
    }

    private static (float, float) Centroid(Piece p, int n)
    {
        double sx = 0, sy = 0, s = 0;
        foreach (var (q, w) in p.W)
        {
            sx += w * (q % n);
            sy += w * (q / n);
            s += w;
        }
        return ((float)(sx / s), (float)(sy / s));
    }

    private static List<SplitPart> Build(List<Piece> pieces, int n, Options o)
    {
        // Alpha for "over" compositing in part order: a_k = w_k / (1 - S_(k-1)), S the coverage already drawn.
        var drawn = new float[n * n];
        var result = new List<SplitPart>();
        foreach (var piece in pieces)
        {
            int minX = n, minY = n, maxX = -1, maxY = -1;
            foreach (var p in piece.W.Keys)
            {
                int x = p % n, y = p / n;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
            int w = maxX - minX + 1, h = maxY - minY + 1;
            var alpha = new float[w * h];
            var rgb = new float[w * h * 3];
            double lum = 0, lumW = 0;
            foreach (var (p, wt) in piece.W)
            {
                int x = p % n - minX, y = p / n - minY;
                float a = Math.Clamp(wt / Math.Max(1e-6f, 1 - drawn[p]), 0, 1);
                drawn[p] = Math.Min(1, drawn[p] + wt);
                int i = y * w + x;
                alpha[i] = a;
                rgb[i * 3] = piece.R[p] / wt;
                rgb[i * 3 + 1] = piece.G[p] / wt;
                rgb[i * 3 + 2] = piece.B[p] / wt;
                lum += wt * (0.3 * rgb[i * 3] + 0.59 * rgb[i * 3 + 1] + 0.11 * rgb[i * 3 + 2]);
                lumW += wt;
            }
            if (lum / lumW > o.OutlineLuminance)
            {
                Outline(alpha, rgb, w, h, Math.Max(2, n / 250));
            }
            var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            var span = bmp.GetPixelSpan();
            for (int i = 0; i < w * h; i++)
            {
                span[i * 4] = (byte)Math.Round(Math.Clamp(rgb[i * 3], 0, 1) * 255);
                span[i * 4 + 1] = (byte)Math.Round(Math.Clamp(rgb[i * 3 + 1], 0, 1) * 255);
                span[i * 4 + 2] = (byte)Math.Round(Math.Clamp(rgb[i * 3 + 2], 0, 1) * 255);
                span[i * 4 + 3] = (byte)Math.Round(alpha[i] * 255);
                if (span[i * 4 + 3] == 0)
                {
                    span[i * 4] = span[i * 4 + 1] = span[i * 4 + 2] = 0;
                }
            }
            result.Add(new SplitPart { Image = bmp, Crop = new SKRectI(minX, minY, minX + w, minY + h), Area = piece.Area });
        }
        return result;
    }

    /// <summary>Paints a soft grey rim just inside a pale part's edge so that it shows on light trays.</summary>
    private static void Outline(float[] alpha, float[] rgb, int w, int h, int r)
    {
        var rim = new SKColor(0x9a, 0xa8, 0xb8);
        var copy = (float[])alpha.Clone();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (copy[i] < 0.5f)
                {
                    continue;
                }
                float nearest = float.MaxValue;
                for (int dy = -r; dy <= r; dy++)
                {
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        bool outside = nx < 0 || ny < 0 || nx >= w || ny >= h || copy[ny * w + nx] < 0.5f;
                        if (outside)
                        {
                            nearest = Math.Min(nearest, MathF.Sqrt(dx * dx + dy * dy));
                        }
                    }
                }
                if (nearest <= r)
                {
                    float t = Math.Clamp(r + 0.5f - nearest, 0, 1);
                    rgb[i * 3] += (rim.Red / 255f - rgb[i * 3]) * t;
                    rgb[i * 3 + 1] += (rim.Green / 255f - rgb[i * 3 + 1]) * t;
                    rgb[i * 3 + 2] += (rim.Blue / 255f - rgb[i * 3 + 2]) * t;
                }
            }
        }
    }
}
