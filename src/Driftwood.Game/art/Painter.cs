/*
 * Paints anti-aliased 2D shapes straight into an image's pixel bytes. Each shape method reduces
 * its figure to a bounding box and a point-in-shape test and hands both to the Fill that takes a
 * colour function; this counts the samples that hit in each pixel and lets Blend mix the colour in
 * by that share. Stamp skips the sampling and blends source pixels directly, while Outline is a
 * static pass over a finished image. Later calls cover earlier ones, so draw from back to front.
 * Shape calls return the painter for chaining.
 */
using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// A small 2D painter over an <see cref="Image"/>: filled polygons, circles, ellipses, pies, rounded
/// rectangles and thick lines, each anti-aliased by sampling a 4×4 grid inside every pixel, blended
/// over what is there. Coordinates are pixels, origin top left.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Samples per pixel side: 4 gives 16 samples, so edge coverage moves in steps of 1/16. Cost
    /// grows with the square of this number.
    /// </summary>
    private const int Grid = 4;
    private readonly Image img;

    /// <summary>
    /// Keeps the caller's image rather than a copy, so drawing shows up in it at once.
    /// </summary>
    public Painter(Image image) => img = image;

    public Image Image => img;

    /// <summary>Fills wherever <paramref name="inside"/> holds, within the bounds.</summary>
    public Painter Fill(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Color32 color) =>
        Fill(x0, y0, x1, y1, inside, (_, _) => color);

    public Painter Fill(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Func<float, float, Color32> color)
    {
        // Clipping to the image lets shapes hang over the edges; a box wholly outside leaves the
        // loops empty. The upper bound is inclusive: x1 = 10 also visits column 10, whose first
        // sample lies at 10.125 and so fails the shape's own test.
        int minX = Math.Max(0, (int)MathF.Floor(x0)), maxX = Math.Min(img.Width - 1, (int)MathF.Ceiling(x1));
        int minY = Math.Max(0, (int)MathF.Floor(y0)), maxY = Math.Min(img.Height - 1, (int)MathF.Ceiling(y1));
        var px = img.Pixels;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                int hits = 0;
                // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel, clear of its borders,
                // so a rectangle on whole pixels gets full coverage with no fringe.
                for (int sy = 0; sy < Grid; sy++)
                    for (int sx = 0; sx < Grid; sx++)
                        if (inside(x + (sx + 0.5f) / Grid, y + (sy + 0.5f) / Grid)) hits++;
                if (hits == 0) continue;
                // The colour is asked for once, at the pixel's centre, and only for pixels that
                // were hit.
                var c = color(x + 0.5f, y + 0.5f);
                Blend(px, (y * img.Width + x) * 4, c, hits / (float)(Grid * Grid));
            }
        // The bytes were written behind the image's back, so it is told once, after the whole
        // shape.
        img.MarkChanged();
        return this;
    }

    /// <summary>
    /// Source-over blending with straight (not premultiplied) alpha; o is the offset of the pixel's
    /// red byte. Half-covered opaque 200 over opaque 100 gives a = 0.5, oa = 1 and (100 + 50) / 1 =
    /// 150.
    /// </summary>
    private static void Blend(byte[] px, int o, Color32 c, float coverage)
    {
        float a = c.A / 255f * coverage;
        if (a <= 0) return;
        float da = px[o + 3] / 255f;
        // Dividing by the combined alpha undoes the weighting. On a fully transparent pixel da is
        // 0, so its leftover colour adds nothing to the edge.
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        px[o] = (byte)Math.Clamp((c.R * a + px[o] * da * (1 - a)) / oa, 0, 255);
        px[o + 1] = (byte)Math.Clamp((c.G * a + px[o + 1] * da * (1 - a)) / oa, 0, 255);
        px[o + 2] = (byte)Math.Clamp((c.B * a + px[o + 2] * da * (1 - a)) / oa, 0, 255);
        px[o + 3] = (byte)Math.Clamp(oa * 255f + 0.5f, 0, 255);
    }

    public Painter Polygon(IReadOnlyList<Vector2> pts, Color32 color) => Polygon(pts, (_, _) => color);

    public Painter Polygon(IReadOnlyList<Vector2> pts, Func<float, float, Color32> color)
    {
        // Must come before the bounds, since Min and Max throw on an empty list.
        if (pts.Count < 3) return this;
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        return Fill(x0, y0, x1, y1, (x, y) => InPolygon(pts, x, y), color);
    }

    public Painter Polygon(Color32 color, params float[] xy)
    {
        // Numbers are read as x, y pairs; an odd one at the end is dropped, so seven numbers make
        // three points.
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return Polygon(pts, color);
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray towards larger x. j trails i by one and
    /// starts at the last point, which closes the outline. Areas a self-crossing outline covers
    /// twice come out as holes.
    /// </summary>
    public static bool InPolygon(IReadOnlyList<Vector2> p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
        {
            // The first test rejects horizontal edges, which keeps the division from meeting a
            // zero height.
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        }
        return inside;
    }

    public Painter Circle(float cx, float cy, float r, Color32 color) => Ellipse(cx, cy, r, r, 0, color);

    public Painter Circle(float cx, float cy, float r, Func<float, float, Color32> color) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, color);

    public Painter Ellipse(float cx, float cy, float rx, float ry, float angleDegrees, Color32 color)
    {
        float a = angleDegrees * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        // The larger radius bounds the ellipse at any angle, so the box needs no trigonometry.
        float m = MathF.Max(rx, ry);
        return Fill(cx - m, cy - m, cx + m, cy + m, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            // Turns the offset back into the ellipse's own axes, then scales it to a unit circle.
            // As y grows downwards, positive angles turn the shape clockwise.
            float u = (dx * ca + dy * sa) / rx, v = (-dx * sa + dy * ca) / ry;
            return u * u + v * v <= 1;
        }, color);
    }

    public Painter Ring(float cx, float cy, float r, float width, Color32 color) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            // The width is taken inwards from r, so the outer edge stays put; a width of r or more
            // gives a full disc.
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d <= r && d >= r - width;
        }, color);

    /// <summary>A pie slice; angles in degrees clockwise from twelve o'clock.</summary>
    public Painter Pie(float cx, float cy, float r, float fromDegrees, float toDegrees, Color32 color, float innerRadius = 0) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            float dx = x - cx, dy = y - cy, d2 = dx * dx + dy * dy;
            if (d2 > r * r || d2 < innerRadius * innerRadius) return false;
            // Passing dx first and -dy second puts zero at twelve o'clock: a point to the right
            // gives 90, one to the left -90, which becomes 270. Angles run from 0 to 360, so a
            // slice crossing twelve needs two calls.
            float ang = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
            if (ang < 0) ang += 360;
            return ang >= fromDegrees && ang <= toDegrees;
        }, color);

    public Painter Rect(float x, float y, float w, float h, Color32 color) =>
        Fill(x, y, x + w, y + h, (px, py) => px >= x && px <= x + w && py >= y && py <= y + h, color);

    public Painter RoundRect(float x, float y, float w, float h, float radius, Color32 color) =>
        RoundRect(x, y, w, h, radius, (_, _) => color);

    public Painter RoundRect(float x, float y, float w, float h, float radius, Func<float, float, Color32> color)
    {
        // At most half the shorter side: 40 by 10 with radius 20 uses 5. A larger radius would
        // cross the Clamp limits in InRoundRect, which then throws.
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        return Fill(x, y, x + w, y + h, (px, py) => InRoundRect(px, py, x, y, w, h, radius), color);
    }

    public static bool InRoundRect(float px, float py, float x, float y, float w, float h, float r)
    {
        if (px < x || px > x + w || py < y || py > y + h) return false;
        // The nearest point of the rectangle shrunk by r; only near a corner do both axes differ,
        // which rounds it.
        float cx = Math.Clamp(px, x + r, x + w - r), cy = Math.Clamp(py, y + r, y + h - r);
        return (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r;
    }

    /// <summary>A thick line with round ends.</summary>
    public Painter Line(float x0, float y0, float x1, float y1, float width, Color32 color)
    {
        float r = width * 0.5f;
        var a = new Vector2(x0, y0); var b = new Vector2(x1, y1);
        // The floor avoids dividing by zero when both ends coincide; t is then 0 and the line
        // becomes a dot.
        var ab = b - a; float len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
        return Fill(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Position of the nearest point along the segment; clamping it to the ends makes them
            // round.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.DistanceSquared(p, a + ab * t) <= r * r;
        }, color);
    }

    /// <summary>A polyline through the points, each segment a round-ended line.</summary>
    public Painter Path(float width, Color32 color, params Vector2[] pts)
    {
        // Segments blend one by one, so a translucent colour builds up where they overlap. Fewer
        // than two points draw nothing.
        for (int i = 0; i + 1 < pts.Length; i++) Line(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, width, color);
        return this;
    }

    /// <summary>A vertical gradient between two colours over a span of y.</summary>
    public static Func<float, float, Color32> Vertical(Color32 top, Color32 bottom, float y0, float y1) =>
        (_, y) => Palette.Mix(top, bottom, Math.Clamp((y - y0) / MathF.Max(1e-3f, y1 - y0), 0, 1));

    /// <summary>
    /// Puts a soft outline behind the drawing: every transparent pixel next to a painted one takes the
    /// outline colour, scaled by how much of the neighbourhood is painted.
    /// </summary>
    public static void Outline(Image image, Color32 color, float strength = 1f)
    {
        int w = image.Width, h = image.Height;
        // Neighbours are read from this copy; reading the live pixels would let the outline spread
        // from pixel to pixel as the loops advance.
        var src = (byte[])image.Pixels.Clone();
        var px = image.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                float best = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // The cast turns -1 into a huge number, so one comparison covers both
                        // sides.
                        if ((uint)nx >= w || (uint)ny >= h) continue;
                        float a = src[(ny * w + nx) * 4 + 3] / 255f * (dx != 0 && dy != 0 ? 0.7f : 1f);
                        if (a > best) best = a;
                    }
                float oa = best * strength;
                float sa = src[o + 3] / 255f;
                // Skips solid interiors and empty surroundings; the latter also keeps outA above
                // zero. The outline colour's own alpha is not used, only strength.
                if (oa <= sa) continue;
                // outline sits under the pixel's own colour
                float outA = sa + oa * (1 - sa);
                for (int k = 0; k < 3; k++)
                {
                    float sc = src[o + k], oc = k == 0 ? color.R : k == 1 ? color.G : color.B;
                    px[o + k] = (byte)Math.Clamp((sc * sa + oc * oa * (1 - sa)) / outA, 0, 255);
                }
                px[o + 3] = (byte)Math.Clamp(outA * 255f + 0.5f, 0, 255);
            }
        image.MarkChanged();
    }

    /// <summary>Draws another image over this one, scaled to the given box (bilinear enough for icons).</summary>
    public Painter Stamp(Image src, float x, float y, float w, float h, float alpha = 1f)
    {
        var px = img.Pixels;
        for (int py = Math.Max(0, (int)y); py < Math.Min(img.Height, (int)MathF.Ceiling(y + h)); py++)
            for (int qx = Math.Max(0, (int)x); qx < Math.Min(img.Width, (int)MathF.Ceiling(x + w)); qx++)
            {
                // Maps the target pixel's centre back to a single source pixel, without mixing
                // neighbours: 32 pixels drawn 16 wide at x = 0 take source column 7 for column 3.
                int sx = Math.Clamp((int)((qx + 0.5f - x) / w * src.Width), 0, src.Width - 1);
                int sy = Math.Clamp((int)((py + 0.5f - y) / h * src.Height), 0, src.Height - 1);
                var c = src.GetPixel(sx, sy);
                if (c.A == 0) continue;
                Blend(px, (py * img.Width + qx) * 4, c, alpha);
            }
        img.MarkChanged();
        return this;
    }
}
