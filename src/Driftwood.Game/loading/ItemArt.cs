using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>
/// Where the item catalogue finds the object templates and icons its records name.
/// Returning null means "no such asset", which stops loading with the record and field named.
/// </summary>
public interface IItemArt
{
    ObjectTemplate? FindTemplate(string name);
    Sprite? FindIcon(string name);
}

/// <summary>
/// Stand-in art for any name: a tinted box as the world object and a tinted tile as the icon,
/// the tint drawn from the name so kinds stay apart. Used until the art kit provides the real
/// models and icons; an <see cref="IItemArt"/> over the art kit replaces it.
/// </summary>
public sealed class PlaceholderItemArt : IItemArt
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> icons = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public ObjectTemplate? FindTemplate(string name)
    {
        lock (gate)
        {
            if (!templates.TryGetValue(name, out var t))
            {
                var mesh = Box(name, TintOf(name));
                bool isSkin = EnumNames<ItemType>.TryParse(name, out var kind) && kind >= ItemType.Girl1 && kind <= ItemType.Runner1;
                templates[name] = t = new ObjectTemplate(name, root =>
                {
                    var r = root.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = new Material(name);
                    // Characters carry their skin list like the real character model does: one material per skin kind.
                    if (isSkin)
                    {
                        var skins = root.AddComponent<RandomMaterial>();
                        skins.target = r;
                        for (var k = ItemType.Girl1; k <= ItemType.Runner1; k++)
                        {
                            var tint = TintOf(EnumNames<ItemType>.NameOf(k));
                            skins.mats.Add(new Material(EnumNames<ItemType>.NameOf(k)) { Color = tint.ToColor() });
                        }
                    }
                });
            }
            return t;
        }
    }

    public Sprite? FindIcon(string name)
    {
        lock (gate)
        {
            if (!icons.TryGetValue(name, out var s))
            {
                const int size = 64;
                var img = new Image(size, size, name);
                var tint = TintOf(name);
                var edge = new Color32((byte)(tint.R / 2), (byte)(tint.G / 2), (byte)(tint.B / 2));
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                    {
                        bool border = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                        img.SetPixel(x, y, border ? edge : tint);
                    }
                icons[name] = s = new Sprite(img, name);
            }
            return s;
        }
    }

    private static Color32 TintOf(string name)
    {
        uint h = 2166136261;
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        return new Color32((byte)(80 + h % 160), (byte)(80 + (h >> 8) % 160), (byte)(80 + (h >> 16) % 160));
    }

    private static Mesh Box(string name, Color32 color)
    {
        var pos = new List<Vector3>();
        var idx = new List<int>();
        Span<Vector3> n = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in n)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            int b = pos.Count;
            var c = normal * 0.5f + new Vector3(0, 0.5f, 0);
            pos.Add(c - u * 0.5f - v * 0.5f);
            pos.Add(c + u * 0.5f - v * 0.5f);
            pos.Add(c + u * 0.5f + v * 0.5f);
            pos.Add(c - u * 0.5f + v * 0.5f);
            // counter-clockwise seen from outside
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh(name)
        {
            Positions = pos.ToArray(),
            Indices = idx.ToArray(),
            Colors = Enumerable.Repeat(color, pos.Count).ToArray(),
        };
        mesh.RecalculateNormals();
        return mesh;
    }
}
