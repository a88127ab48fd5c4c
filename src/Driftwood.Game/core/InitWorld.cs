using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>Seeds the scene at its creation: one copy of each template, in list order, where the template stands.</summary>
public sealed class InitWorld : Behaviour
{
    public List<ObjectTemplate> templates = new();

    protected override void OnCreate()
    {
        foreach (var t in templates)
        {
            var p = t.Prototype.Transform;
            SceneObject.Instantiate(t, p.Position, p.Rotation);
        }
    }
}
