using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// A spot where a gatherable resource grows. For now it only remembers whether its resource is there
/// ("Res" + its name in the store); regrowth of models, health and felling arrive with gathering.
/// </summary>
public class ResourceObject : Behaviour
{
    public string KeyName => "Res" + Name;

    public bool present = true;

    protected override void OnCreate() => present = PrefsStore.GetInt(KeyName, 1) != 0;

    /// <summary>1 marks the resource present (and regrows it); 0 felled.</summary>
    public void Set(int state)
    {
        present = state != 0;
        PrefsStore.SetInt(KeyName, state);
    }
}
