using System.Numerics;

namespace Driftwood.Platform;

/// <summary>An RGBA image kept on the CPU, readable and writable (icons, the fog mask, textures, screenshots).</summary>
public sealed class Image
{
    public Image(int width, int height, string name = "image")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public Image(int width, int height, byte[] rgba, string name = "image")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height; Pixels = rgba; Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows top to bottom.</summary>
    public byte[] Pixels { get; }
    /// <summary>Counts changes; the renderer uploads the texture again when it moves.</summary>
    public int Version { get; private set; }
    public object? BackendData { get; set; }
    public bool Filtered { get; set; } = true;

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= Width || (uint)y >= Height) return default;
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        Version++;
    }

    public void Fill(Color32 c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
        Version++;
    }

    public Image Copy(string? name = null) => new(Width, Height, (byte[])Pixels.Clone(), name ?? Name);
}

/// <summary>A region of an image shown by UI images, with a pivot and nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Image texture, string? name = null)
        : this(texture, new RectI(0, 0, texture.Width, texture.Height), name) { }

    public Sprite(Image texture, RectI rect, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public Image Texture { get; }
    public RectI Rect { get; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }
}

public readonly record struct RectI(int X, int Y, int Width, int Height);
