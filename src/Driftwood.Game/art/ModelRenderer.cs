/*
 * Turns posed meshes into a square icon with a small depth-buffered triangle rasteriser. The
 * Render overloads for a model and for a single mesh both feed the one taking pieces, which
 * measures the rotated vertices, scales them to the canvas and hands each visible triangle to
 * Raster in one flat colour. Raster fills float colour and depth buffers at three times the output
 * size, which are then averaged down and outlined. Those buffers are reused by later renders on
 * the same thread, so each render resets its region before drawing.
 */
using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// A small software renderer that draws a model into an RGBA image: orthographic, flat-lit like the
/// game, supersampled for smooth edges and given a soft dark outline so it reads on any slot colour.
/// Icons of placeable things are rendered with it, so the icon always matches the model.
/// </summary>
public static class ModelRenderer
{
    /// <summary>
    /// Angles are applied yaw, then pitch, then roll. Offset is a fraction of the image size, with
    /// positive Y moving the model down; an Outline of 0 or less skips the outline.
    /// </summary>
    public sealed record View(float YawDegrees = -145f, float PitchDegrees = 26f, float Zoom = 1f, float Outline = 0.8f, Vector2 Offset = default, float RollDegrees = 0f);

    /// <summary>
    /// The two buffers are allocated together and only ever grow, so checking the colour buffer's
    /// length covers both.
    /// </summary>
    [ThreadStatic] private static float[]? colorBuffer;
    [ThreadStatic] private static float[]? depthBuffer;

    /// <summary>
    /// Given in view space, after the model's rotation, so light comes from the upper left of the
    /// picture whatever the yaw.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.55f));

    public static Image Render(Model model, int size, View? view = null) =>
        Render(model.Pieces().Select(p => (p.mesh, p.pose, p.material)), size, view);

    public static Image Render(Mesh mesh, int size, View? view = null) =>
        Render(new[] { (mesh, Matrix4x4.Identity, ArtMaterials.VertexLit) }, size, view);

    public static Image Render(IEnumerable<(Mesh mesh, Matrix4x4 pose, Material material)> pieces, int size, View? view = null)
    {
        view ??= new View();
        const int ss = 3;
        int n = size * ss;
        var rot = Matrix4x4.CreateRotationY(view.YawDegrees * MathF.PI / 180f) * Matrix4x4.CreateRotationX(view.PitchDegrees * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(view.RollDegrees * MathF.PI / 180f);
        // The pieces are walked twice, for bounds and for drawing, so a lazy sequence is evaluated
        // once here.
        var list = pieces.ToList();

        // fit the rotated bounds into the image with a small margin
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var (mesh, pose, _) in list)
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(Vector3.Transform(p, pose), rot);
                min = Vector3.Min(min, q); max = Vector3.Max(max, q);
            }
        var img = new Image(size, size, "render");
        // With no vertices min and max keep their starting values, and the blank image is
        // returned.
        if (min.X > max.X) return img;
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        if (extent < 1e-6f) return img;
        // At zoom 1 the longer side fills 86% of the canvas: size 64 gives n = 192, so an extent
        // of 2 scales by 82.56 samples per unit. Zoom above about 1.16 pushes that side past the
        // edge, where Raster clips it.
        float scale = n * 0.86f / extent * view.Zoom;
        var centre = (min + max) * 0.5f;
        float offX = view.Offset.X * n, offY = view.Offset.Y * n;

        // the work buffers are kept per thread: painting all icons at start-up then allocates almost nothing
        if (colorBuffer == null || colorBuffer.Length < n * n * 4) { colorBuffer = new float[n * n * 4]; depthBuffer = new float[n * n]; }
        var color = colorBuffer; var depth = depthBuffer!;
        // A buffer left by a larger render can be longer than needed; n is the row stride, so only
        // this leading region is used.
        Array.Clear(color, 0, n * n * 4);
        Array.Fill(depth, float.MaxValue, 0, n * n);

        foreach (var (mesh, pose, material) in list)
        {
            var pos = mesh.Positions; var cols = mesh.Colors; var uvs = mesh.UVs; var ix = mesh.Indices;
            var tint = material.Color;
            var tex = material.Texture;
            var screen = new Vector3[pos.Length];
            for (int i = 0; i < pos.Length; i++)
            {
                var q = Vector3.Transform(Vector3.Transform(pos[i], pose), rot) - centre;
                // Y is flipped because image rows run downward, and Z is negated so that a smaller
                // depth is nearer.
                screen[i] = new Vector3(n * 0.5f + q.X * scale + offX, n * 0.5f - q.Y * scale + offY, -q.Z);
            }
            for (int t = 0; t + 2 < ix.Length; t += 3)
            {
                int ia = ix[t], ib = ix[t + 1], ic = ix[t + 2];
                var wa = Vector3.Transform(Vector3.Transform(pos[ia], pose), rot);
                var wb = Vector3.Transform(Vector3.Transform(pos[ib], pose), rot);
                var wc = Vector3.Transform(Vector3.Transform(pos[ic], pose), rot);
                // The face normal comes from the rotated positions before the Y flip, so a
                // counter-clockwise front face has positive Z; the mesh's stored normals are not
                // read.
                var nrm = Vector3.Cross(wb - wa, wc - wa);
                if (nrm.LengthSquared() < 1e-16f) continue;
                nrm = Vector3.Normalize(nrm);
                bool back = nrm.Z < 0;
                if (back && !material.DoubleSided) continue;
                if (back) nrm = -nrm;
                var lightDir = Vector3.Normalize(Vector3.TransformNormal(Light, Matrix4x4.Identity));
                // Ranges from 0.58 facing away from the light to 1.13 facing it; the clamp before
                // Raster caps channels that pass 1.
                float lit = 0.58f + 0.55f * MathF.Max(0, Vector3.Dot(nrm, lightDir));
                // The first vertex colours the whole triangle, which suits MeshBuilder's faces,
                // whose three vertices share a colour.
                Vector4 c = cols.Length > ia ? new Vector4(cols[ia].R, cols[ia].G, cols[ia].B, cols[ia].A) / 255f : Vector4.One;
                if (tex != null && uvs.Length > ia)
                {
                    var tc = tex.GetPixel(Math.Clamp((int)(uvs[ia].X * tex.Width), 0, tex.Width - 1), Math.Clamp((int)(uvs[ia].Y * tex.Height), 0, tex.Height - 1));
                    c *= new Vector4(tc.R, tc.G, tc.B, tc.A) / 255f;
                }
                c *= tint.ToVector4();
                if (material.Shader == ShaderKind.Lit) { c.X *= lit; c.Y *= lit; c.Z *= lit; }
                Raster(screen[ia], screen[ib], screen[ic], n, depth, color, Vector4.Clamp(c, Vector4.Zero, Vector4.One));
            }
        }

        // downsample with premultiplied alpha
        var px = img.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 acc = Vector4.Zero;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        int k = ((y * ss + sy) * n + x * ss + sx) * 4;
                        float a = color[k + 3];
                        // Weighting by alpha keeps empty samples from darkening edges: 3 opaque
                        // red samples of 9 average to red 0.33 and alpha 0.33, and the division
                        // below restores full red at alpha 85.
                        acc += new Vector4(color[k] * a, color[k + 1] * a, color[k + 2] * a, a);
                    }
                acc /= ss * ss;
                int o = (y * size + x) * 4;
                if (acc.W > 0)
                {
                    px[o] = ToByte(acc.X / acc.W); px[o + 1] = ToByte(acc.Y / acc.W); px[o + 2] = ToByte(acc.Z / acc.W);
                }
                px[o + 3] = ToByte(acc.W);
            }
        if (view.Outline > 0) Painter.Outline(img, new Color32(38, 30, 26), view.Outline);
        img.MarkChanged();
        return img;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Raster(Vector3 a, Vector3 b, Vector3 c, int n, float[] depth, float[] color, Vector4 col)
    {
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-8f) return;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Dividing by the signed area makes inside weights positive for either winding.
                // For corners (0,0), (4,0), (0,4) the area term is 16, and the sample at (0.5,
                // 0.5) gets weights 0.75, 0.125 and 0.125.
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * n + x;
                // Ties keep the earlier triangle, so a sample on a shared edge is not blended
                // twice.
                if (z >= depth[i]) continue;
                // Translucent triangles write depth too, so anything meant to show through them
                // must be drawn earlier.
                depth[i] = z;
                int k = i * 4;
                float alpha = col.W;
                if (alpha >= 0.99f) { color[k] = col.X; color[k + 1] = col.Y; color[k + 2] = col.Z; color[k + 3] = 1; }
                else
                {
                    // glass: blend over whatever is behind, keep it visible on an empty background
                    float ba = color[k + 3];
                    color[k] = color[k] * (1 - alpha) + col.X * alpha;
                    color[k + 1] = color[k + 1] * (1 - alpha) + col.Y * alpha;
                    color[k + 2] = color[k + 2] * (1 - alpha) + col.Z * alpha;
                    // Alpha becomes 0.75 over an empty sample and stays 1 over an opaque one.
                    color[k + 3] = MathF.Max(ba, 0.75f);
                }
            }
    }
}
