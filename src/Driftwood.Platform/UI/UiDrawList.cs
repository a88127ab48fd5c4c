using System.Numerics;

namespace Driftwood.Platform;

public enum UiDrawKind { Triangles, Text, Clip }

/// <summary>One step of drawing the UI, in window pixels with y down.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Triangles: the texture (none: a plain colour), the first vertex and the vertex count.</summary>
    public Image? Texture;
    public int FirstVertex, VertexCount;
    /// <summary>Text: the string, the top-left of its line box, the font size in pixels, bold.</summary>
    public string? Text;
    public Vector2 Position;
    public float FontSize;
    public bool Bold;
    public Color Color;
    /// <summary>Clip: the scissor rect from here on (top-left origin), or none.</summary>
    public bool HasClip;
    public RectF ClipRect;
}

public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>
/// The UI of one frame as a flat list of triangles, texts and clip changes, built headless so it can be
/// tested and measured; the desktop renderer only replays it.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] commands = new UiDrawCommand[256];
    private UiVertex[] vertices = new UiVertex[2048];
    private int commandCount, vertexCount;

    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, commandCount);
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public int CommandCount => commandCount;

    public void Clear() { commandCount = 0; vertexCount = 0; }

    private ref UiDrawCommand NewCommand()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[commandCount++];
        c = default;
        return ref c;
    }

    private void EnsureVertices(int more)
    {
        if (vertexCount + more > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + more));
    }

    /// <summary>Appends triangles to the last command when it draws with the same texture, else starts one.</summary>
    private int BeginTriangles(Image? tex, int count)
    {
        EnsureVertices(count);
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.Kind == UiDrawKind.Triangles && last.Texture == tex && last.FirstVertex + last.VertexCount == vertexCount)
            {
                last.VertexCount += count;
                int at = vertexCount; vertexCount += count; return at;
            }
        }
        ref var c = ref NewCommand();
        c.Kind = UiDrawKind.Triangles; c.Texture = tex; c.FirstVertex = vertexCount; c.VertexCount = count;
        int start = vertexCount; vertexCount += count; return start;
    }

    internal void Quad(in UiEmitContext ctx, Image? tex, Color color, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        int i = BeginTriangles(tex, 6);
        var a = ctx.ToWindow(x0, y0); var b = ctx.ToWindow(x0, y1); var c = ctx.ToWindow(x1, y1); var d = ctx.ToWindow(x1, y0);
        Set(i, a, new(u0, v0), color); Set(i + 1, d, new(u1, v0), color); Set(i + 2, c, new(u1, v1), color);
        Set(i + 3, a, new(u0, v0), color); Set(i + 4, c, new(u1, v1), color); Set(i + 5, b, new(u0, v1), color);
    }

    internal void Triangle(in UiEmitContext ctx, Image? tex, Color color, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2)
    {
        int i = BeginTriangles(tex, 3);
        Set(i, ctx.ToWindow(p0.X, p0.Y), uv0, color);
        Set(i + 1, ctx.ToWindow(p1.X, p1.Y), uv1, color);
        Set(i + 2, ctx.ToWindow(p2.X, p2.Y), uv2, color);
    }

    private void Set(int i, Vector2 p, Vector2 uv, Color c)
    {
        ref var v = ref vertices[i];
        v.Position = p; v.Uv = uv; v.Color = c;
    }

    internal void Text(string text, Vector2 windowPos, float sizePx, bool bold, Color color)
    {
        ref var c = ref NewCommand();
        c.Kind = UiDrawKind.Text; c.Text = text; c.Position = windowPos; c.FontSize = sizePx; c.Bold = bold; c.Color = color;
    }

    internal void Clip(bool has, RectF windowRect)
    {
        if (commandCount > 0 && commands[commandCount - 1].Kind == UiDrawKind.Clip) commandCount--;
        ref var c = ref NewCommand();
        c.Kind = UiDrawKind.Clip; c.HasClip = has; c.ClipRect = windowRect;
    }
}
