using System.Numerics;

namespace Driftwood.Platform;

/// <summary>Something a UI object draws: an image or a text. It is also what catches the pointer.</summary>
public abstract class UiGraphic : Behaviour
{
    private UiRect? rect;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether this graphic catches the pointer; decorations and labels usually do not.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect => rect is { IsAlive: true } ? rect : rect = UiRect.Of(Object);

    /// <summary>The colour a control lays over the graphic for its state (normal, highlighted, pressed, disabled).</summary>
    internal Color StateTint = Color.White;

    protected internal override void OnAttached() => rect = UiRect.Of(Object);

    internal abstract void Emit(UiDrawList list, in UiEmitContext ctx);
}

/// <summary>What a graphic needs to know to put itself in the draw list.</summary>
internal readonly struct UiEmitContext
{
    public readonly UiRect Rect;
    public readonly Matrix4x4 World;
    public readonly float Alpha;
    public readonly float ScreenHeight;
    public readonly UiSystem System;

    public UiEmitContext(UiRect rect, Matrix4x4 world, float alpha, float screenHeight, UiSystem system)
    {
        Rect = rect; World = world; Alpha = alpha; ScreenHeight = screenHeight; System = system;
    }

    /// <summary>A local point (canvas units, y up, relative to the pivot) in window pixels (y down).</summary>
    public Vector2 ToWindow(float x, float y)
    {
        var w = Vector2.Transform(new Vector2(x, y), World);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    public float Scale => new Vector2(World.M11, World.M12).Length();
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour) in a rect. Filled images show a fraction: a bar from one side, or a dial that
/// sweeps round from an origin (0 bottom, 1 right, 2 top, 3 left).
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var r = ctx.Rect.Rect;
        var color = Color * StateTint;
        color = color with { A = color.A * ctx.Alpha };
        if (color.A <= 0.001f) return;
        var tex = Sprite?.Texture;
        var uv = SpriteUv();
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        if (PreserveAspect && Sprite != null && Sprite.Rect.Height > 0 && r.Height > 0)
        {
            float sa = Sprite.Rect.Width / (float)Sprite.Rect.Height, ra = r.Width / r.Height;
            if (ra > sa) { float w = r.Height * sa; x0 = r.Center.X - w / 2; x1 = x0 + w; }
            else { float h = r.Width / sa; y0 = r.Center.Y - h / 2; y1 = y0 + h; }
        }

        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                EmitSliced(list, ctx, tex!, color, x0, y0, x1, y1, uv);
                break;
            case ImageType.Filled:
                EmitFilled(list, ctx, tex, color, x0, y0, x1, y1, uv);
                break;
            default:
                list.Quad(ctx, tex, color, x0, y0, x1, y1, uv.X, uv.Y, uv.Z, uv.W);
                break;
        }
    }

    /// <summary>UV rect of the sprite: u0, v0 (bottom), u1, v1 (top) with v measured from the image's top row.</summary>
    private Vector4 SpriteUv()
    {
        if (Sprite == null) return new Vector4(0, 1, 1, 0);
        var t = Sprite.Texture; var sr = Sprite.Rect;
        float u0 = sr.X / (float)t.Width, u1 = (sr.X + sr.Width) / (float)t.Width;
        float vTop = sr.Y / (float)t.Height, vBottom = (sr.Y + sr.Height) / (float)t.Height;
        return new Vector4(u0, vBottom, u1, vTop);
    }

    private void EmitSliced(UiDrawList list, in UiEmitContext ctx, Image tex, Color color, float x0, float y0, float x1, float y1, Vector4 uv)
    {
        var b = Sprite!.Border; // left, bottom, right, top in sprite pixels
        float sw = Sprite.Rect.Width, sh = Sprite.Rect.Height;
        float l = Math.Min(b.X, (x1 - x0) / 2), rr = Math.Min(b.Z, (x1 - x0) / 2), bt = Math.Min(b.Y, (y1 - y0) / 2), tp = Math.Min(b.W, (y1 - y0) / 2);
        Span<float> xs = stackalloc float[] { x0, x0 + l, x1 - rr, x1 };
        Span<float> ys = stackalloc float[] { y0, y0 + bt, y1 - tp, y1 };
        float du = uv.Z - uv.X, dv = uv.W - uv.Y;
        Span<float> us = stackalloc float[] { uv.X, uv.X + du * (b.X / sw), uv.Z - du * (b.Z / sw), uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + dv * (b.Y / sh), uv.W - dv * (b.W / sh), uv.W };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    list.Quad(ctx, tex, color, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
    }

    private void EmitFilled(UiDrawList list, in UiEmitContext ctx, Image? tex, Color color, float x0, float y0, float x1, float y1, Vector4 uv)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = (x1 - x0) * f, du = (uv.Z - uv.X) * f;
                if (FillOrigin == 1) list.Quad(ctx, tex, color, x1 - w, y0, x1, y1, uv.Z - du, uv.Y, uv.Z, uv.W);
                else list.Quad(ctx, tex, color, x0, y0, x0 + w, y1, uv.X, uv.Y, uv.X + du, uv.W);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = (y1 - y0) * f, dv = (uv.W - uv.Y) * f;
                if (FillOrigin == 1) list.Quad(ctx, tex, color, x0, y1 - h, x1, y1, uv.X, uv.W - dv, uv.Z, uv.W);
                else list.Quad(ctx, tex, color, x0, y0, x1, y0 + h, uv.X, uv.Y, uv.Z, uv.Y + dv);
                break;
            }
            default:
                EmitRadial(list, ctx, tex, color, x0, y0, x1, y1, uv, f);
                break;
        }
    }

    /// <summary>
    /// A sweep from the origin direction round the rect's centre; the swept part of the rect is a fan of
    /// triangles through the centre, the rect's corners and the two edge points of the sweep.
    /// </summary>
    private void EmitRadial(UiDrawList list, in UiEmitContext ctx, Image? tex, Color color, float x0, float y0, float x1, float y1, Vector4 uv, float f)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hw = (x1 - x0) / 2, hh = (y1 - y0) / 2;
        if (hw <= 0 || hh <= 0) return;
        // angles in a square space (rect scaled to ±1), measured counter-clockwise from +x
        float start = (FillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = f * MathF.PI * 2 * (FillClockwise ? -1 : 1);
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = 0;
        pts[n++] = EdgePoint(start);
        // corners lie at odd multiples of 45°; add each one the sweep passes
        float step = MathF.PI / 2;
        float dir = MathF.Sign(sweep);
        float a = start;
        float end = start + sweep;
        float k = dir > 0 ? MathF.Floor((a - MathF.PI / 4) / step) + 1 : MathF.Ceiling((a - MathF.PI / 4) / step) - 1;
        while (n < 7)
        {
            float corner = MathF.PI / 4 + k * step;
            if (dir > 0 ? corner >= end : corner <= end) break;
            pts[n++] = EdgePoint(corner);
            k += dir;
        }
        pts[n++] = EdgePoint(end);
        var c = new Vector2(0, 0);
        for (int i = 0; i + 1 < n; i++)
        {
            var p = pts[i]; var q = pts[i + 1];
            list.Triangle(ctx, tex, color,
                Map(c, cx, cy, hw, hh), MapUv(c, uv),
                Map(p, cx, cy, hw, hh), MapUv(p, uv),
                Map(q, cx, cy, hw, hh), MapUv(q, uv));
        }
    }

    private static Vector2 EdgePoint(float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(dx / m, dy / m);
    }

    private static Vector2 Map(Vector2 s, float cx, float cy, float hw, float hh) => new(cx + s.X * hw, cy + s.Y * hh);
    private static Vector2 MapUv(Vector2 s, Vector4 uv) => new(uv.X + (uv.Z - uv.X) * (s.X + 1) / 2, uv.Y + (uv.W - uv.Y) * (s.Y + 1) / 2);
}
