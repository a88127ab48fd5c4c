using System.Collections;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// Shows the scenery of one tag near the optimizer's object and hides it farther off, a few objects a frame.
/// The list is taken three seconds after the scene starts; objects made later are left alone.
/// </summary>
public sealed class Optimizer : Behaviour
{
    /// <summary>Layers the culling never touches: the water's and the one kept for scenery that must always show.</summary>
    public const int KeptLayerA = 4, KeptLayerB = 17;
    public const float CollectAfterSeconds = 3f;

    /// <summary>Squared horizontal distance (metres²) within which objects are shown.</summary>
    public float dist = 120f * 120f;
    /// <summary>Objects examined each frame.</summary>
    public int steps = 40;
    public string hidedTag = "Scenery";
    public int x;
    public float d, dx, dy;
    public List<SceneObject> gos = new();

    protected override void OnStart() => StartRoutine(Collect());

    private IEnumerator Collect()
    {
        yield return Wait.Seconds(CollectAfterSeconds);
        gos = Object.Runtime.FindAllWithTag(hidedTag);
        x = gos.Count - 1;
    }

    protected override void OnUpdate()
    {
        if (gos.Count == 0 || steps <= 0) return;
        var at = Transform.Position;
        for (int i = 0; i < steps; i++)
        {
            x = x + 1 >= gos.Count ? 0 : x + 1;
            var o = gos[x];
            if (!o.IsAlive || o.Layer == KeptLayerA || o.Layer == KeptLayerB) continue;
            var p = o.Transform.Position;
            dx = p.X - at.X;
            dy = p.Z - at.Z;
            d = dx * dx + dy * dy;
            if (d < dist) { if (!o.ActiveSelf) o.SetActive(true); }
            else if (o.ActiveSelf) o.SetActive(false);
        }
    }
}
