using System.Numerics;
using Driftwood.Platform;
using Raylib_cs;
using PImage = Driftwood.Platform.Image;
using PColor = Driftwood.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Driftwood.Desktop.Ui;

/// <summary>
/// Draws the UI over the 3D view: lays it out for the window, then replays the draw list with raylib
/// (textured triangles, text in the UI font, scissor rects for masks).
/// </summary>
public sealed class UiRenderer : IOverlayLayer, IDisposable
{
    private readonly Dictionary<PImage, (Texture2D tex, int version, int used)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PImage> stale = new();
    private readonly UiFonts fonts;
    private int frame;

    /// <summary>A texture no UI image has drawn for this many frames goes back to the GPU's free memory.</summary>
    private const int UnusedFrames = 600;

    /// <summary>Above the 3D view and the placeholder menu; layers that must cover the interface go higher.</summary>
    public int Order => 100;

    /// <summary>The fonts belong to the window, which frees them after this renderer.</summary>
    public UiRenderer(UiFonts fonts) => this.fonts = fonts;

    public void Draw(GameRuntime rt, int screenWidth, int screenHeight)
    {
        var f = fonts;
        var ui = UiSystem.Of(rt);
        ui.FontMetrics = f;
        ui.ScreenSize = new Vector2(screenWidth, screenHeight);
        UiDrawList list;
        using (rt.Enter()) list = ui.BuildDrawList();
        frame++;
        Replay(list, f, rt.Log);
        if (frame % 120 == 0) DropUnused();
    }

    private void DropUnused()
    {
        stale.Clear();
        foreach (var (img, t) in textures)
            if (frame - t.used > UnusedFrames) stale.Add(img);
        foreach (var img in stale)
        {
            if (textures[img].tex.Id != 0) Raylib.UnloadTexture(textures[img].tex);
            textures.Remove(img);
        }
    }

    private void Replay(UiDrawList list, UiFonts f, Logger log)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        var vertices = list.Vertices;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Triangles:
                    DrawTriangles(c, vertices, log);
                    break;
                case UiDrawKind.Text:
                    DrawText(c, f);
                    break;
                case UiDrawKind.Clip:
                    if (scissor) Raylib.EndScissorMode();
                    scissor = c.HasClip;
                    if (scissor)
                    {
                        var r = c.ClipRect;
                        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
                    }
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTriangles(in UiDrawCommand c, ReadOnlySpan<UiVertex> vertices, Logger log)
    {
        uint tex = c.Texture != null ? TextureOf(c.Texture, log) : Rlgl.GetTextureIdDefault();
        // raylib batches textured shapes as quads (its own triangles repeat the last corner), so do the same
        const int chunk = 3 * 256;
        for (int start = 0; start < c.VertexCount; start += chunk)
        {
            int n = Math.Min(chunk, c.VertexCount - start);
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i + 2 < n; i += 3)
            {
                int at = c.FirstVertex + start + i;
                Vertex(vertices[at]);
                Vertex(vertices[at + 1]);
                Vertex(vertices[at + 2]);
                Vertex(vertices[at + 2]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in UiVertex v)
    {
        var col = v.Color.ToColor32();
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static void DrawText(in UiDrawCommand c, UiFonts f)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize < 1) return;
        var col = c.Color.ToColor32();
        var color = new RColor(col.R, col.G, col.B, col.A);
        var font = f.FontFor(c.Bold);
        var pos = new Vector2(MathF.Round(c.Position.X), MathF.Round(c.Position.Y));
        Raylib.DrawTextEx(font, c.Text, pos, c.FontSize, f.Spacing(c.FontSize), color);
        if (c.Bold && f.FauxBold)
            Raylib.DrawTextEx(font, c.Text, pos + new Vector2(UiFonts.FauxBoldOffset(c.FontSize), 0), c.FontSize, f.Spacing(c.FontSize), color);
    }

    /// <summary>The GPU copy of an image, uploaded again when its pixels changed.</summary>
    private unsafe uint TextureOf(PImage img, Logger log)
    {
        if (textures.TryGetValue(img, out var t) && t.version == img.Version)
        {
            if (t.used != frame) textures[img] = (t.tex, t.version, frame);
            return t.tex.Id != 0 ? t.tex.Id : Rlgl.GetTextureIdDefault();
        }
        fixed (byte* p = img.Pixels)
        {
            if (textures.ContainsKey(img) && t.tex.Id != 0)
            {
                Raylib.UpdateTexture(t.tex, p);
            }
            else
            {
                var rimg = new Raylib_cs.Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t.tex = Raylib.LoadTextureFromImage(rimg);
                if (t.tex.Id == 0)
                {
                    // remembered, so the warning comes once per change of the image rather than every frame
                    log.Warning($"UI: the image '{img.Name}' could not be uploaded; drawing it plain");
                    textures[img] = (t.tex, img.Version, frame);
                    return Rlgl.GetTextureIdDefault();
                }
                Raylib.SetTextureFilter(t.tex, img.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
            }
        }
        textures[img] = (t.tex, img.Version, frame);
        return t.tex.Id;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t.tex.Id != 0) Raylib.UnloadTexture(t.tex);
        textures.Clear();
    }
}
