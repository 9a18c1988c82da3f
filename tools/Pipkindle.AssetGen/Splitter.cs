/*
 * Turns one emoji into the list of part images for a colour-block board. Split renders the SVG
 * elements one by one into a weight plane per colour, Components cuts the planes into connected
 * pixel lists, and each list becomes a Piece. MergeSmall folds small and thin pieces into others,
 * and Build makes the cropped bitmaps. A pixel is addressed throughout as y * n + x in a square
 * frame of side n, and the weights at one pixel add up to no more than 1 over the pieces. The
 * order of the returned list is the drawing order, largest part at the bottom.
 */
using System.Xml.Linq;
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>One colour-block part: a cropped RGBA image and where its crop sits in the full picture.</summary>
public sealed class SplitPart
{
    /// <summary>
    /// Pixels are stored with unpremultiplied alpha; whoever receives the part has to dispose of
    /// the bitmap.
    /// </summary>
    public required SKBitmap Image { get; init; }
    /// <summary>
    /// Given in pixels of the full square frame, with the same width and height as Image.
    /// </summary>
    public required SKRectI Crop { get; init; }
    /// <summary>
    /// Sum of the piece's pixel weights, so soft edges count in part and the bleed under neighbours
    /// is not included.
    /// </summary>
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
    /// <summary>
    /// Shapes inside these containers appear only through a reference, so taking them as leaves
    /// would render them as elements of their own.
    /// </summary>
    private static readonly HashSet<string> NonRendered = ["defs", "clipPath", "mask", "symbol", "linearGradient", "radialGradient", "pattern"];

    /// <summary>
    /// Size is the side of the square frame in pixels, MinShare a fraction of the drawn area rather
    /// than of the frame, and OutlineLuminance the mean brightness (0-1) above which a part gets a
    /// rim.
    /// </summary>
    public sealed record Options(int Size, float MinShare = 0.03f, int MinParts = 6, int MaxParts = 12, float OutlineLuminance = 0.86f);

    public static List<SplitPart> Split(Icon icon, Options o)
    {
        int n = o.Size;
        XNamespace ns = "http://www.w3.org/2000/svg";
        var doc = XDocument.Parse(icon.Svg(n, n));
        // Document order is paint order, so a higher index lies on top; the loop below depends on
        // that.
        var leaves = doc.Descendants().Where(e => Drawable.Contains(e.Name.LocalName) && !e.Ancestors().Any(a => NonRendered.Contains(a.Name.LocalName))).ToList();

        // Per leaf: its colour key and its rendered coverage. Walk from the topmost element down, keeping the
        // transparency left by everything above.
        var colours = leaves.Select(FillOf).ToList();
        var keys = colours.Distinct().ToList();
        // One weight plane per distinct colour, so elements that share a fill add into the same
        // plane.
        var groupW = keys.Select(_ => new float[n * n]).ToList();
        var groupFirst = keys.Select(_ => int.MaxValue).ToList();
        // The fraction of each pixel that the elements visited so far leave uncovered.
        var remaining = new float[n * n];
        Array.Fill(remaining, 1f);
        // Elements are hidden rather than removed, so the one shown still gets its ancestors'
        // transforms, clips and opacity.
        foreach (var leaf in leaves)
        {
            leaf.SetAttributeValue("display", "none");
        }
        for (int i = leaves.Count - 1; i >= 0; i--)
        {
            // A null value removes the attribute, which shows this element alone.
            leaves[i].SetAttributeValue("display", null);
            using var bmp = Raster.RenderSvg(doc.ToString(SaveOptions.DisableFormatting), n, n);
            leaves[i].SetAttributeValue("display", "none");
            int g = keys.IndexOf(colours[i]);
            groupFirst[g] = Math.Min(groupFirst[g], i);
            var px = bmp.GetPixelSpan();
            var w = groupW[g];
            for (int p = 0; p < n * n; p++)
            {
                // Takes the fourth byte of each four-byte pixel, which requires alpha last and
                // rows without padding. The rendered colours are not used; a piece is coloured by
                // its key.
                float a = px[p * 4 + 3] / 255f;
                if (a <= 0)
                {
                    continue;
                }
                // An upper element of alpha 0.25 takes 0.25 and leaves 0.75, and an opaque one
                // below then takes that 0.75. Shares at a pixel therefore sum to at most 1.
                w[p] += a * remaining[p];
                remaining[p] *= 1 - a;
            }
        }

        // Pieces: connected components of each colour group.
        var pieces = new List<Piece>();
        for (int g = 0; g < keys.Count; g++)
        {
            var col = SKColor.Parse(keys[g]);
            // One colour in two separate places, such as a pair of eyes, gives two pieces.
            foreach (var comp in Components(groupW[g], n))
            {
                pieces.Add(new Piece(comp, groupW[g], col, groupFirst[g], n));
            }
        }
        float total = pieces.Sum(p => p.Area);
        // Start at the finger-friendly share; a picture of few colours may go down to a third of it to reach MinParts.
        var original = pieces;
        // With the default 0.03 the share runs 0.03, 0.024, 0.0192, 0.0154, 0.0123, 0.0098; the
        // last is below a third of the start, so its result is kept even with fewer than MinParts
        // pieces.
        for (float share = o.MinShare; ; share *= 0.8f)
        {
            // MergeSmall changes its pieces, so each try has to start from fresh copies.
            pieces = original.Select(p => p.Clone()).ToList();
            MergeSmall(pieces, n, total * share, o.MaxParts);
            if (pieces.Count >= o.MinParts || share < o.MinShare / 3)
            {
                break;
            }
        }

        // Sets the part order: large pieces are drawn first, and small ones on top stay visible.
        pieces = pieces.OrderByDescending(p => p.Area).ToList();
        return Build(pieces, n, o);
    }

    /// <summary>
    /// Climbs from the element to the first ancestor with a plain fill, as SVG inherits it;
    /// gradient references are passed over. A fill of "none" falls back to the element's own
    /// stroke, and if that is missing too the climb goes on. Black, SVG's initial fill, is the last
    /// resort.
    /// </summary>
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

    /// <summary>
    /// Looks a property up in the inline style, as in "fill:#fff;stroke:none". Returns null when it
    /// is absent, and skips entries that hold more than one colon.
    /// </summary>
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

    /// <summary>
    /// Gives equal colours one spelling, because the groups are formed by comparing strings: "#FC0"
    /// and "#ffcc00" both become "#ffcc00". Alpha is dropped, and text that SKColor cannot parse
    /// turns black.
    /// </summary>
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

    /// <summary>
    /// Flood fill with eight neighbours, so pixels that touch at a corner belong together. An
    /// explicit stack avoids deep recursion on large areas, and weights of 0.01 or less are left
    /// out as background.
    /// </summary>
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
                            // Marked when pushed, not when popped, so a pixel cannot enter the
                            // stack twice.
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

    /// <summary>
    /// A set of pixels with their weights and colours. W, R, G and B hold the same keys, and the
    /// colours are premultiplied by the weight so that merging is plain addition; dividing by W
    /// gives the colour back.
    /// </summary>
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

        /// <summary>
        /// Copies the dictionaries, so absorbing into the clone leaves the source untouched.
        /// </summary>
        public Piece Clone() => new(this);

        /// <summary>
        /// Cached result of Thickness, with -1 for not yet computed. It is stored without n, so a
        /// piece must be asked with the same frame size each time.
        /// </summary>
        private float _thickness = -1;

        /// <summary>
        /// A strip or rim: narrow in absolute terms and much narrower than a round blob of the same area (a small
        /// round dot is not thin; it is only small).
        /// </summary>
        public bool IsThin(int n)
        {
            // For a disc, area over outline is about half the radius, which is what the square
            // root term yields. At n = 300 the absolute limit is 6.25: a long strip 5 wide
            // measures about 2.5 and is thin, while a dot of radius 5 measures much the same but
            // exceeds its own limit of about 1.75.
            float t = Thickness(n);
            return t < n / 48f && t < 0.7f * MathF.Sqrt(Area / MathF.PI) / 2;
        }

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
                // Faint edge pixels would blur the measure, so only those at least half covered
                // count.
                if (w < 0.5f)
                {
                    continue;
                }
                area += 1;
                int x = p % n, y = p / n;
                // The frame border is tested first, so p - 1 and p + 1 cannot wrap into the
                // neighbouring row.
                if (x == 0 || y == 0 || x == n - 1 || y == n - 1 || W.GetValueOrDefault(p - 1) < 0.5f || W.GetValueOrDefault(p + 1) < 0.5f
                    || W.GetValueOrDefault(p - n) < 0.5f || W.GetValueOrDefault(p + n) < 0.5f)
                {
                    edge++;
                }
            }
            // No edge means that no pixel is half covered; the thickness is then 0, and the piece
            // counts as thin.
            return _thickness = edge == 0 ? 0 : area / edge;
        }

        /// <summary>
        /// Adds the other piece's weights and colours, so a shared pixel ends up with the weighted
        /// mean colour. The shape changes, so the cached thickness is dropped.
        /// </summary>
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

    /// <summary>
    /// Works on the list in place. Each round removes one piece, so the loop ends, either when the
    /// smallest piece is big enough, not thin, and the count is within maxParts, or when one piece
    /// is left.
    /// </summary>
    private static void MergeSmall(List<Piece> pieces, int n, float minArea, int maxParts)
    {
        while (pieces.Count > 1)
        {
            // Thin strokes (outlines, rims) count as small: their area may be large but a child cannot see or grab them.
            var smallest = pieces.MinBy(p => p.IsThin(n) ? p.Area / 100 : p.Area)!;
            // A thin piece ranks at a hundredth of its area, so a rim of 2000 pixels competes as
            // 20, and it is merged even when its real area is above minArea.
            if (smallest.Area >= minArea && !smallest.IsThin(n) && pieces.Count <= maxParts)
            {
                if (Environment.GetEnvironmentVariable("SPLIT_DEBUG") == "1")
                {
                    Console.WriteLine(string.Join(" ", pieces.Select(p => $"[{p.Area:0} t={p.Thickness(n):0.0} thin={p.IsThin(n)}]")));
                }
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
                    // The strict comparison leaves a tie with the lower index; pixels without a
                    // piece keep owner -1.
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
                // The pixel itself is included because soft edges overlap, and a neighbour may own
                // a pixel that this piece covers faintly. -1 marks a position outside the frame.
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
                // Ties go to the lower index, since the negated key is compared second: 40
                // contacts each with pieces 2 and 5 choose 2. The result then does not depend on
                // dictionary order.
                target = contact.MaxBy(kv => (kv.Value, -kv.Key)).Key;
            }
            else
            {
                // A piece that touches nothing joins the one whose centre is nearest; squared
                // distances are enough to compare.
                var (cx, cy) = Centroid(smallest, n);
                target = Enumerable.Range(0, pieces.Count).Where(i => i != si)
                    .MinBy(i => { var (x, y) = Centroid(pieces[i], n); return (x - cx) * (x - cx) + (y - cy) * (y - cy); });
            }
            // Absorb comes before RemoveAt, which shifts the indexes after si and would make
            // target point at another piece.
            pieces[target].Absorb(smallest);
            pieces.RemoveAt(si);
        }
    }

    /// <summary>
    /// Mean position weighted by coverage. The weight sum cannot be zero, because Components admits
    /// only weights above 0.01.
    /// </summary>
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
        // Each part keeps its own antialiased coverage, so it looks clean alone in the tray. Where a later part
        // (drawn above it on the board) borders it, the part reaches a few pixels under that neighbour, fading
        // out softly; the neighbour's own soft edge then blends onto it and the assembled picture shows no seam.
        const int bleed = 2;
        // Summed weight of the parts drawn above the current one. Hence the loop runs from the
        // last part to the first.
        var later = new float[n * n];
        var result = new SplitPart[pieces.Count];
        for (int k = pieces.Count - 1; k >= 0; k--)
        {
            var piece = pieces[k];
            int minX = n, minY = n, maxX = -1, maxY = -1;
            foreach (var p in piece.W.Keys)
            {
                int x = p % n, y = p / n;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
            // Leaves room for the bleed around the piece, but stays inside the frame.
            minX = Math.Max(0, minX - bleed - 1);
            minY = Math.Max(0, minY - bleed - 1);
            maxX = Math.Min(n - 1, maxX + bleed + 1);
            maxY = Math.Min(n - 1, maxY + bleed + 1);
            int bw = maxX - minX + 1, bh = maxY - minY + 1;
            var w = new float[bw * bh];
            var pr = new float[bw * bh];
            var pg = new float[bw * bh];
            var pb = new float[bw * bh];
            foreach (var (p, wt) in piece.W)
            {
                // Converts a frame index to one in the piece's own box.
                int i = (p / n - minY) * bw + p % n - minX;
                w[i] = wt;
                pr[i] = piece.R[p];
                pg[i] = piece.G[p];
                pb[i] = piece.B[p];
            }
            // Spreads weights and premultiplied colours alike, so that dividing one by the other
            // gives a sensible colour just outside the piece.
            var bwgt = BoxBlur(w, bw, bh, bleed);
            var br = BoxBlur(pr, bw, bh, bleed);
            var bg = BoxBlur(pg, bw, bh, bleed);
            var bb = BoxBlur(pb, bw, bh, bleed);
            var alpha = new float[bw * bh];
            var rgb = new float[bw * bh * 3];
            double lum = 0, lumW = 0;
            for (int y = 0; y < bh; y++)
            {
                for (int x = 0; x < bw; x++)
                {
                    int i = y * bw + x, p = (y + minY) * n + x + minX;
                    // Next to a straight edge two of the five columns are covered, so 0.4 * 3
                    // clamps to 1; one pixel further out it is 0.6, and beyond that 0.
                    float reach = Math.Clamp(bwgt[i] * 3, 0, 1);
                    // The bleed may add no more than what later parts cover. With nothing above,
                    // later is 0 and the part keeps its own soft edge; under a full neighbour it
                    // extends as far as reach allows.
                    float a = Math.Max(w[i], Math.Min(reach, w[i] + later[p]));
                    alpha[i] = Math.Clamp(a, 0, 1);
                    // Real pixels get their own colour back. Below this weight the division would
                    // be unreliable, so the blurred colour is used instead.
                    if (w[i] > 0.02f)
                    {
                        rgb[i * 3] = pr[i] / w[i];
                        rgb[i * 3 + 1] = pg[i] / w[i];
                        rgb[i * 3 + 2] = pb[i] / w[i];
                        lum += w[i] * (0.3 * rgb[i * 3] + 0.59 * rgb[i * 3 + 1] + 0.11 * rgb[i * 3 + 2]);
                        lumW += w[i];
                    }
                    else if (bwgt[i] > 1e-4f)
                    {
                        rgb[i * 3] = br[i] / bwgt[i];
                        rgb[i * 3 + 1] = bg[i] / bwgt[i];
                        rgb[i * 3 + 2] = bb[i] / bwgt[i];
                    }
                }
            }
            // Added after this part's alpha is computed; otherwise the part would count as its own
            // cover and spread past its outline.
            foreach (var (p, wt) in piece.W)
            {
                later[p] += wt;
            }
            // Compares the mean luminance of the part's own pixels. With the default 0.86, white
            // (1.0) and pure yellow (0.89) get a rim. Its width is a sixtieth of the longer side,
            // held between 4 and 12 pixels.
            if (lumW > 0 && lum / lumW > o.OutlineLuminance)
            {
                // The rim scales with the part: the tray shows big parts much reduced.
                Outline(alpha, rgb, bw, bh, Math.Clamp(Math.Max(maxX - minX, maxY - minY) / 60, 4, 12));
            }
            // Crop to the pixels that show.
            int cx0 = bw, cy0 = bh, cx1 = -1, cy1 = -1;
            for (int y = 0; y < bh; y++)
            {
                for (int x = 0; x < bw; x++)
                {
                    // Pixels whose alpha would round to 0 are cropped away. Something remains for
                    // any piece, as its weights are above 0.01 and this limit is about 0.002.
                    if (alpha[y * bw + x] >= 0.5f / 255)
                    {
                        cx0 = Math.Min(cx0, x);
                        cx1 = Math.Max(cx1, x);
                        cy0 = Math.Min(cy0, y);
                        cy1 = Math.Max(cy1, y);
                    }
                }
            }
            int cw = cx1 - cx0 + 1, ch = cy1 - cy0 + 1;
            var bmp = new SKBitmap(new SKImageInfo(cw, ch, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            var span = bmp.GetPixelSpan();
            for (int y = 0; y < ch; y++)
            {
                for (int x = 0; x < cw; x++)
                {
                    int i = (y + cy0) * bw + x + cx0, o4 = (y * cw + x) * 4;
                    byte a = (byte)Math.Round(alpha[i] * 255);
                    span[o4 + 3] = a;
                    // Clears the colour of invisible pixels, so no leftover values reach the
                    // stored image.
                    if (a == 0)
                    {
                        span[o4] = span[o4 + 1] = span[o4 + 2] = 0;
                        continue;
                    }
                    span[o4] = (byte)Math.Round(Math.Clamp(rgb[i * 3], 0, 1) * 255);
                    span[o4 + 1] = (byte)Math.Round(Math.Clamp(rgb[i * 3 + 1], 0, 1) * 255);
                    span[o4 + 2] = (byte)Math.Round(Math.Clamp(rgb[i * 3 + 2], 0, 1) * 255);
                }
            }
            // Adds the box origin to the crop origin to get back to frame coordinates; right and
            // bottom are exclusive.
            int left = minX + cx0, top = minY + cy0;
            result[k] = new SplitPart { Image = bmp, Crop = new SKRectI(left, top, left + cw, top + ch), Area = piece.Area };
        }
        return [.. result];
    }

    /// <summary>
    /// Averages along rows, then along columns, which equals a square window at lower cost. The
    /// divisor stays 2 * r + 1 at the border, so the outside counts as 0 and values fade there.
    /// </summary>
    private static float[] BoxBlur(float[] src, int w, int h, int r)
    {
        var tmp = new float[w * h];
        var dst = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                for (int d = -r; d <= r; d++)
                {
                    int xx = x + d;
                    if (xx >= 0 && xx < w)
                    {
                        s += src[y * w + xx];
                    }
                }
                tmp[y * w + x] = s / (2 * r + 1);
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                for (int d = -r; d <= r; d++)
                {
                    int yy = y + d;
                    if (yy >= 0 && yy < h)
                    {
                        s += tmp[yy * w + x];
                    }
                }
                dst[y * w + x] = s / (2 * r + 1);
            }
        }
        return dst;
    }

    /// <summary>Paints a soft grey rim just inside a pale part's edge so that it shows on light trays.</summary>
    private static void Outline(float[] alpha, float[] rgb, int w, int h, int r)
    {
        var rim = new SKColor(0x7d, 0x8e, 0xa8);
        var copy = (float[])alpha.Clone();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                // Soft edge pixels keep their colour. Alpha itself is not changed here, so the
                // part's shape stays the same.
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
                        // Positions beyond the box count as outside, so a part that reaches the
                        // frame border gets its rim there too.
                        bool outside = nx < 0 || ny < 0 || nx >= w || ny >= h || copy[ny * w + nx] < 0.5f;
                        if (outside)
                        {
                            nearest = Math.Min(nearest, MathF.Sqrt(dx * dx + dy * dy));
                        }
                    }
                }
                if (nearest <= r)
                {
                    // Full strength up to r - 0.5 pixels from the outside, then softer: with r = 4
                    // a distance of 3 gives 1 and a distance of 4 gives 0.5.
                    float t = Math.Clamp(r + 0.5f - nearest, 0, 1);
                    rgb[i * 3] += (rim.Red / 255f - rgb[i * 3]) * t;
                    rgb[i * 3 + 1] += (rim.Green / 255f - rgb[i * 3 + 1]) * t;
                    rgb[i * 3 + 2] += (rim.Blue / 255f - rgb[i * 3 + 2]) * t;
                }
            }
        }
    }
}
