using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>On a creature: the steps in a skill the player earns when it dies.</summary>
public sealed class SkillObject : Behaviour
{
    public Skills skill = Skills.Hunting;
    public int value = 1;

    /// <summary>The creature has died: its steps go to the skill.</summary>
    public void Destroy() => SkillController.Instance?.AddStep(skill, value);
}
