using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>Gives <see cref="target"/> (its own object when not set) one of the meshes of <see cref="array"/>, drawn at random when it starts.</summary>
public class RandomMesh : Behaviour
{
    public List<Mesh> array = new();
    public SceneObject? target;

    protected override void OnStart()
    {
        if (array.Count == 0) return;
        var holder = (target ?? Object).GetComponent<MeshRenderer>();
        if (holder == null)
        {
            Log.Warning($"RandomMesh on '{Name}': the target has no mesh renderer");
            return;
        }
        // every mesh of the list may come, the last one too
        holder.Mesh = array[GameRandom.For(Object.Runtime).Range(0, array.Count)];
    }
}

/// <summary>Turns its object to face the world's origin every frame.</summary>
public class LookAtZeroPoint : Behaviour
{
    protected override void OnUpdate()
    {
        if (Transform.Position.LengthSquared() > 1e-8f) Transform.LookAt(Vector3.Zero);
    }
}

/// <summary>Keeps the handle of its object's scrollbar at size zero (a list that shows only its scroll position).</summary>
public class ScrollSizeChange : Behaviour
{
    private UiScrollbar? scrollbar;

    protected override void OnStart()
    {
        scrollbar = Object.GetComponent<UiScrollbar>();
        if (scrollbar == null) Log.Warning($"ScrollSizeChange on '{Name}' has no scrollbar to keep small");
    }

    protected override void OnLateUpdate()
    {
        if (scrollbar != null) scrollbar.Size = 0;
    }
}
