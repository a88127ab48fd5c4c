/*
 * Describes a surface through fixed properties plus two open tables of floats and colours keyed by
 * exact, case-sensitive name. The name "_Color" ties the colour table to the Color property.
 */
namespace Driftwood.Platform;

public enum ShaderKind { Lit, Unlit, Sky, Water, Particle }

/// <summary>How a surface looks: colour, optional texture, named parameters (_TintColor, _Exposure, _Blend), transparency.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();

    public Material(string name = "material") => Name = name;

    public string Name { get; set; }
    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public Color Color { get; set; } = Color.White;
    public Image? Texture { get; set; }
    public bool Transparent { get; set; }
    public bool DoubleSided { get; set; }
    public int RenderQueue { get; set; }

    public bool HasFloat(string name) => floats.ContainsKey(name);
    public bool HasColor(string name) => colors.ContainsKey(name);
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetFloat(string name, float value) => floats[name] = value;
    /// <summary>
    /// An unset "_Color" falls back to the Color property, any other unset name to white.
    /// </summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : (name == "_Color" ? Color : Color.White);
    public void SetColor(string name, Color value)
    {
        if (name == "_Color") Color = value;
        // "_Color" is stored here as well as in the property, so HasColor reports it once set.
        colors[name] = value;
    }

    /// <summary>
    /// The copy gets its own parameter tables but shares the Texture image, so pixel edits show in
    /// both materials.
    /// </summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name) { Shader = Shader, Color = Color, Texture = Texture, Transparent = Transparent, DoubleSided = DoubleSided, RenderQueue = RenderQueue };
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in colors) m.colors[k] = v;
        return m;
    }
}
