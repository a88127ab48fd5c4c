using System.Collections;
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// A creature. For now it only knows its kind and how its dead body leaves once emptied: it sinks into
/// the ground and goes. Wandering, fleeing, attacking and dying arrive with the creatures.
/// </summary>
public class BotController : Behaviour, ICreatureBody
{
    public ItemType botType = ItemType.None;
    /// <summary>How deep the body sinks before it goes, and how long that takes in seconds of play.</summary>
    public float sinkDepth = 1.5f;
    public float sinkSeconds = 2f;

    private bool disappearing;

    public bool IsDisappearing => disappearing;

    public void Disappear()
    {
        if (disappearing || !Object.IsAlive) return;
        disappearing = true;
        StartRoutine(Sink());
    }

    private IEnumerator Sink()
    {
        var start = Transform.Position;
        float t = 0;
        while (t < sinkSeconds)
        {
            t += Time.DeltaTime;
            Transform.Position = start - new Vector3(0, sinkDepth * Math.Min(1f, t / sinkSeconds), 0);
            yield return null;
        }
        SceneObject.Destroy(Object);
    }
}
