using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// A snap place on a building (the edges of a floor for walls, its top for a roof). It accepts the pieces
/// whose mesh it lists; while such a piece is being placed the place shows its outline and its volume, and
/// a preview that enters it snaps the piece into the place.
/// </summary>
public class CreatorMeshPlace : Behaviour
{
    public Mesh[] meshes = System.Array.Empty<Mesh>();
    public MeshRenderer? placeRenderer;
    public BoxCollider? box;

    protected override void OnCreate()
    {
        placeRenderer ??= Object.GetComponent<MeshRenderer>();
        box ??= Object.GetComponent<BoxCollider>();
    }

    /// <summary>The preview holds a copy of its source mesh named with " Instance" after it.</summary>
    public bool Accepts(Mesh? previewMesh)
    {
        if (previewMesh == null) return false;
        foreach (var m in meshes)
            if (m != null && m.Name + Creator.InstanceSuffix == previewMesh.Name) return true;
        return false;
    }

    /// <summary>Shows the place and opens its volume, or hides and closes both.</summary>
    public void Show(bool on)
    {
        if (placeRenderer != null) placeRenderer.Enabled = on;
        if (box != null) box.Enabled = on;
    }

    /// <summary>True while the place is shown for the piece being placed.</summary>
    public bool Open => box is { Enabled: true };

    /// <summary>The building the place belongs to.</summary>
    public SceneObject? Owner => Object.GetComponentInParent<ReferenceOnMeshFilter>()?.Object;
}
