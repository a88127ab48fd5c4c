using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The point lights the lit shaders take this frame: the nearest <see cref="Max"/> that are on and whose
/// glow can reach something within the view distance, nearest first. Picked afresh every frame, so a
/// flickering intensity or a carried torch shows at once. Picking allocates nothing.
/// </summary>
internal sealed class PointLights
{
    /// <summary>How many point lights a pixel adds up; the shaders' arrays are this long.</summary>
    public const int Max = 8;

    /// <summary>World position in xyz, range in metres in w.</summary>
    public readonly Vector4[] PositionRange = new Vector4[Max];

    /// <summary>Colour times intensity, linear.</summary>
    public readonly Vector3[] Colour = new Vector3[Max];

    private readonly Light?[] picked = new Light?[Max];
    private readonly float[] distance = new float[Max];

    public int Count { get; private set; }

    /// <summary>The light in slot <paramref name="i"/> (0 is the nearest).</summary>
    public Light Picked(int i) => picked[i]!;

    public void Pick(IReadOnlyList<Light> lights, Vector3 eye, float viewDistance)
    {
        Count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || !l.Enabled || !l.IsAlive || !l.Object.ActiveInHierarchy) continue;
            float range = l.Range, intensity = l.Intensity;
            // a light that adds nothing, or holds a number the shader cannot use, is left out
            if (!(range > 0) || !(intensity > 0) || !float.IsFinite(range) || !float.IsFinite(intensity)) continue;
            var at = l.Transform.Position;
            float d = Vector3.Distance(eye, at);
            if (!float.IsFinite(d) || d - range > viewDistance) continue;
            Insert(l, d);
        }
        for (int i = 0; i < Count; i++)
        {
            var l = picked[i]!;
            var at = l.Transform.Position;
            PositionRange[i] = new Vector4(at, l.Range);
            var c = l.Color;
            Colour[i] = new Vector3(Math.Max(c.R, 0f), Math.Max(c.G, 0f), Math.Max(c.B, 0f)) * l.Intensity;
        }
        for (int i = Count; i < Max; i++) picked[i] = null;
    }

    /// <summary>Keeps the slots sorted nearest first; a light farther than all of a full set is dropped.</summary>
    private void Insert(Light l, float d)
    {
        int at = Count;
        while (at > 0 && distance[at - 1] > d) at--;
        if (at >= Max) return;
        int last = Math.Min(Count, Max - 1);
        for (int k = last; k > at; k--)
        {
            picked[k] = picked[k - 1];
            distance[k] = distance[k - 1];
        }
        picked[at] = l;
        distance[at] = d;
        if (Count < Max) Count++;
    }
}
