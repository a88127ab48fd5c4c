using System.Collections;
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.World;

public enum BotState { Idle = 0, Walk = 1, Run = 2, Death = 3, Attack = 4 }
public enum BotAggressiveness { Flee = 0, Weak = 1, Calm = 2, Aggressive = 3 }
public enum BotType { Ground = 0, Bird = 1, Fish = 2 }
public enum BotSounds { Attack = 0, GetHit = 1, Death = 2 }

/// <summary>
/// A creature of the world: a ground animal, a bird or a fish. For now it carries its settings and knows
/// how its body leaves the world (it sinks into the ground and goes); wandering, reacting to the player,
/// taking blows and dying arrive with the creatures.
/// </summary>
public class BotController : Behaviour, ICreatureBody
{
    public BotType Type = BotType.Ground;
    /// <summary>The item kind a bought creature is saved under; None for wild kinds.</summary>
    public ItemType botType = ItemType.None;
    /// <summary>The content name of the kind ("tiger", "gull", …).</summary>
    public string kindName = "";
    public bool WithAnimation;
    public bool IsAnimation = true;
    public SceneObject? AnimationObject;
    public BotState State = BotState.Walk;
    public BotAggressiveness BehaviourType = BotAggressiveness.Aggressive;
    public List<SceneObject> particleWhileAttack = new();
    public int HealthMax = 10;
    public float HealthCurrent = 10;
    public float MoveSpeed = 1;
    public float FarDistance = 180;
    public float DistanceToFollow = 60;
    public float DistanceToAttack = 2.2f;
    public Transform? AttackingPlace;
    public float CurrentDistance;
    public bool canShoot;
    public bool isElite;
    public bool canMoveInWater;
    public AudioSource? soundAttack, soundGetHit, soundDeath;
    public bool hasSound;
    public bool isAlive = true;
    public float runSpeed;
    public float turnSpeed;
    public float deadTimer = 60;
    public float wtmr;
    public float tmr;
    public float uwtmr;
    public float lastSeenPlayer;
    public Quaternion tq = Quaternion.Identity;
    public Quaternion rotationOnDeath = Quaternion.Identity;
    public SceneObject? followTrigger, stopFollowTrigger;

    // carried settings
    public int Scores;
    public int Experience = 50;
    public float WaterHeight;
    public int ChanceToAttack = 100;
    public float Damage = 2;
    public float AttackTime = 1.5f;
    public bool canAttack;
    public float attackTimer;
    public float barTimer;
    public int botIndex;
    public SceneObject? botHealthBar;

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
