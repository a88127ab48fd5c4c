using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>Removes its object a while after it starts (one-off effects).</summary>
public class DestroyAfter : Behaviour
{
    public float seconds = 2f;

    protected override void OnStart() => SceneObject.Destroy(Object, seconds);
}
