using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Static renderers that share a mesh and a material, gathered each frame so they can go to the GPU in one
/// instanced draw (trees, rocks, fence posts). Batches are kept between frames so gathering allocates nothing.
/// </summary>
internal sealed class InstanceBatches
{
    /// <summary>Fewer than this many copies are cheaper drawn one by one.</summary>
    public const int MinInstances = 8;
    private const int ForgetAfterFrames = 600;

    internal sealed class Batch
    {
        public Batch(Platform.Mesh mesh, Material material) { Mesh = mesh; Material = material; }
        public readonly Platform.Mesh Mesh;
        public readonly Material Material;
        /// <summary>Object-to-world matrices, already transposed for raylib.</summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int LastUsed;
    }

    private readonly Dictionary<(Platform.Mesh, Material), Batch> batches = new();
    private readonly List<Batch> active = new();
    private readonly List<(Platform.Mesh, Material)> stale = new();
    private int frame;

    public IReadOnlyList<Batch> Active => active;

    public void Begin()
    {
        for (int i = 0; i < active.Count; i++) active[i].Count = 0;
        active.Clear();
        if (++frame % 300 == 0) Forget();
    }

    public void Add(Platform.Mesh mesh, Material material, in Matrix4x4 world)
    {
        if (!batches.TryGetValue((mesh, material), out var b))
        {
            b = new Batch(mesh, material);
            batches[(mesh, material)] = b;
        }
        if (b.Count == 0) { active.Add(b); b.LastUsed = frame; }
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        b.Transforms[b.Count++] = Matrix4x4.Transpose(world);
    }

    private void Forget()
    {
        foreach (var (key, b) in batches)
            if (frame - b.LastUsed > ForgetAfterFrames) stale.Add(key);
        foreach (var key in stale) batches.Remove(key);
        stale.Clear();
    }
}
