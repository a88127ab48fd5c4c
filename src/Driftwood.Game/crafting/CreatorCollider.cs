using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The preview's overlap box: it lists the standing buildings it overlaps (by their
/// <see cref="ReferenceOnMeshFilter"/>). The piece being placed and the building whose snap place the
/// preview sits in are not counted: a wall stands on its floor by design.
/// </summary>
public class CreatorCollider : Behaviour
{
    /// <summary>How much smaller than the piece the box is on every side, so pieces may touch edge to edge.</summary>
    public const float Inset = 0.15f;
    /// <summary>Upward only a little: a piece resting on another touches it without overlapping.</summary>
    public const float InsetUp = 0.02f;

    public readonly List<ReferenceOnMeshFilter> list = new();
    public BoxCollider? box;
    /// <summary>The middle of the piece's bounds in the world, as last fitted.</summary>
    public Vector3 center;
    /// <summary>Buildings the box does not count.</summary>
    public SceneObject? ignore, ignoreToo;

    private readonly Dictionary<ReferenceOnMeshFilter, int> touching = new();

    protected override void OnCreate() => box ??= Object.GetComponent<BoxCollider>();

    /// <summary>Fits the box to the piece's own bounds (in the preview's space, so it turns with it).</summary>
    public void UpdateSizes(Bounds bounds, Quaternion rotation)
    {
        center = Transform.Position + Vector3.Transform(bounds.Center, rotation);
        if (box == null) return;
        var size = bounds.Size - 2 * new Vector3(Inset, InsetUp, Inset);
        box.Size = Vector3.Max(size, new Vector3(0.05f));
        box.Center = bounds.Center;
    }

    /// <summary>The buildings overlapped now, less the ones not counted and any torn down meanwhile.</summary>
    public int Count
    {
        get
        {
            // asked every frame while placing: a plain loop, no delegate made per call
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var r = list[i];
                if (!r.IsAlive || r.Object == ignore || r.Object == ignoreToo) list.RemoveAt(i);
            }
            return list.Count;
        }
    }

    public void Clear()
    {
        list.Clear();
        touching.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var mark = other.Object.GetComponentInParent<ReferenceOnMeshFilter>();
        if (mark == null || other.IsTrigger) return;
        touching[mark] = touching.GetValueOrDefault(mark) + 1;
        if (!list.Contains(mark) && mark.Object != ignore && mark.Object != ignoreToo) list.Add(mark);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var mark = other.Object.GetComponentInParent<ReferenceOnMeshFilter>();
        if (mark == null || other.IsTrigger || !touching.TryGetValue(mark, out int n)) return;
        if (n > 1) { touching[mark] = n - 1; return; }
        touching.Remove(mark);
        list.Remove(mark);
    }
}
