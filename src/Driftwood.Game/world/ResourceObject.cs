using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// A spot where a gatherable resource grows. It remembers in the store whether its resource is there
/// (1, the default) or felled (0) under its own key, <see cref="KeyPrefix"/> and its name, so no spot's key
/// meets another setting's. A present spot grows a model at start; a felled one stays empty, across
/// restarts, until the world reset sets it back to 1.
/// </summary>
public class ResourceObject : Behaviour
{
    /// <summary>Every spot's store key starts with this, so a spot named like another setting ("Day", "t") cannot overwrite it.</summary>
    public const string KeyPrefix = "Resource.";

    public ResourceType type = ResourceType.Tree;
    /// <summary>The model the island planned for this place (its first growth keeps the island's look); null: a random one of the kind.</summary>
    public Mesh? plannedMesh;

    public string KeyName => KeyPrefix + Name;

    public bool present = true;

    /// <summary>The model growing here now, or null.</summary>
    public SceneObject? Model => Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;

    protected override void OnCreate()
    {
        int state = PrefsStore.GetInt(KeyName, 1);
        present = state != 0;
        if (state == 1 && Transform.ChildCount == 0)
        {
            // the island's planned model keeps its look (palms by the shore, pines up high)
            if (plannedMesh != null) ResourceModels.Grow(this, plannedMesh);
            else Grow();
        }
    }

    /// <summary>1 marks the resource present (and grows one on an empty spot); 0 felled.</summary>
    public void Set(int state)
    {
        present = state != 0;
        PrefsStore.SetInt(KeyName, state);
        if (state == 1 && Transform.ChildCount == 0) Grow();
    }

    /// <summary>A random model of the spot's kind (the game controller's lists) as its child, at its origin, unturned and at unit scale.</summary>
    private void Grow()
    {
        var gm = GameController.InstanceOrNull;
        var list = type switch
        {
            ResourceType.Tree => gm?.trees,
            ResourceType.Rock => gm?.rocks,
            ResourceType.Bush => gm?.bushes,
            ResourceType.Flower => gm?.flowers,
            _ => null,
        };
        if (list == null || list.Count == 0)
        {
            Log.Warning($"Resource spot {Name} ({type}): no models of its kind to grow; it stays empty");
            return;
        }
        var template = list[GameRandom.For(Object.Runtime).Range(0, list.Count)];
        var model = Object.Runtime.Instantiate(template, Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = Vector3.One;
    }
}
