using System.Collections;
using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.World;

public enum BotState { Idle = 0, Walk = 1, Run = 2, Death = 3, Attack = 4 }
public enum BotAggressiveness { Flee = 0, Weak = 1, Calm = 2, Aggressive = 3 }
public enum BotType { Ground = 0, Bird = 1, Fish = 2 }
public enum BotSounds { Attack = 0, GetHit = 1, Death = 2 }

/// <summary>
/// A creature of the world: a ground animal, a bird or a fish. It wanders (standing, walking, running, with
/// random turns), turns about at water and obstacles, and reacts to the player inside its follow distance:
/// a fleeing kind runs off, an aggressive one comes at the player and strikes when in reach. Blows come
/// through <see cref="GetHit"/>; at no health it dies once, leaves its body as a loot container the player
/// opens like a chest, and the body sinks away once emptied or after <see cref="deadTimer"/> seconds. It acts
/// only while the game is in play, and leaves the world when the player is farther than <see cref="FarDistance"/>.
/// </summary>
public class BotController : Behaviour, ICreatureBody
{
    public const string AnimalTag = "Animal";
    public const string BorderTag = "botBorder";
    public const string PlayerTag = "Player";
    /// <summary>The only layer the line-of-sight ray of a shooting creature is stopped by.</summary>
    public const int SightMask = 1 << 16;
    public const float FollowFromAfarSeconds = 20f;
    /// <summary>How long the attack effects show after a bite.</summary>
    public const float AttackEffectSeconds = 0.2f;
    /// <summary>A dead body farther than this from the player goes at once.</summary>
    public const float BodyForgetDistance = 100f;
    /// <summary>A creature of at least this much health (a tiger, a horse, a pony) counts as a big animal killed.</summary>
    public const int BigAnimalHealth = 25;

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

    /// <summary>What its body holds once it is dead; a creature with none leaves nothing to open.</summary>
    public List<Loot> loot = new();
    /// <summary>A bird keeps this high over the ground or the sea.</summary>
    public float flightHeight = 6f;

    /// <summary>How deep the body sinks before it goes, and how long that takes in seconds of play.</summary>
    public float sinkDepth = 1.5f;
    public float sinkSeconds = 2f;

    /// <summary>The player's transform, remembered at creation (the game controller's, else the object tagged "Player").</summary>
    public Transform? pltr;

    private bool disappearing;
    private bool died;
    private GameController? gm;
    private IslandTerrain? terrain;
    private RigidBody? body;
    private ClipPlayer? clips;
    private Animator? animator;
    private BotAggressiveness authoredBehaviour;
    private float authoredDistanceToFollow;
    private int followGeneration;
    private float effectsLeft;

    public bool IsDisappearing => disappearing;
    /// <summary>The loot container its body became, or null while alive or when it had nothing to give.</summary>
    public Chest? Body { get; private set; }
    /// <summary>The behaviour it was made with, which it returns to when the player leaves its follow range.</summary>
    public BotAggressiveness AuthoredBehaviour => authoredBehaviour;
    /// <summary>The follow distance it was made with; a blow from afar widens it for a while.</summary>
    public float AuthoredDistanceToFollow => authoredDistanceToFollow;

    protected override void OnCreate()
    {
        // a body becomes a container only at death: anything set up as one before is switched off
        var ownLoot = Object.GetComponent<LootItem>();
        if (ownLoot != null) ownLoot.Enabled = false;
        HealthCurrent = HealthMax;
        authoredBehaviour = BehaviourType;
        authoredDistanceToFollow = DistanceToFollow;
        tq = Transform.Rotation;
        body = Object.GetComponent<RigidBody>();
        hasSound = soundAttack != null && soundGetHit != null && soundDeath != null;
        var animated = AnimationObject ?? Object;
        if (IsAnimation) clips = animated.GetComponent<ClipPlayer>();
        else animator = animated.GetComponent<Animator>();
        gm = Object.Runtime.Instance<GameController>();
        pltr ??= FindPlayer();
        terrain = Object.Runtime.Services.Get<IslandTerrain>();
    }

    private Transform? FindPlayer() => gm?.pltr ?? Object.Runtime.FindWithTag(PlayerTag)?.Transform;

    protected override void OnEnable()
    {
        State = BotState.Walk;
        PlayAnimation("walk");
        ChangeState(BotState.Walk);
        runSpeed = MoveSpeed * 0.5f;
    }

    public void SetActive(bool on) => isAlive = on;

    public void ChangeState(BotState a)
    {
        State = a;
        switch (a)
        {
            case BotState.Idle:
                PlayAnimation("idle");
                break;
            case BotState.Walk:
                PlayAnimation("walk");
                turnSpeed = Random.Range(-45f, 45f);
                break;
            case BotState.Run:
                PlayAnimation("run");
                turnSpeed = Random.Range(-65f, 65f);
                break;
            case BotState.Death:
                PlayAnimation("death");
                break;
            case BotState.Attack:
                PlayAnimation("attack");
                break;
        }
    }

    public void PlayAnimation(string name)
    {
        if (!WithAnimation) return;
        if (IsAnimation)
        {
            if (clips == null) return;
            if (name == "run") name = "walk";
            if (clips.HasClip(name))
            {
                // asked again for the clip it is playing, it plays on rather than starting over
                if (!clips.IsPlayingClip(name)) clips.Play(name);
            }
            else Log.Error("А ну быстро запилил мне анимацию " + name + " на " + Object.Name + " боте!");
            return;
        }
        if (animator == null) return;
        animator.SetInteger("State", (int)State);
        switch (name)
        {
            case "walk": animator.SetFloat("Speed", 0.5f); break;
            case "run": animator.SetFloat("Speed", 1f); break;
            case "idle" or "attack" or "death": animator.SetFloat("Speed", 0f); break;
        }
    }

    private GameRandom Random => GameRandom.For(Object.Runtime);

    private bool InPlay
    {
        get
        {
            if (gm == null || !gm.IsAlive) gm = Object.Runtime.Instance<GameController>();
            var data = gm?.playerData;
            return data == null || data.gameState == GameState.Play;
        }
    }

    private Transform? Player
    {
        get
        {
            if (pltr == null || !pltr.Object.IsAlive) pltr = FindPlayer();
            return pltr;
        }
    }

    private Vector3 MeasureFrom => AttackingPlace != null && AttackingPlace.Object.IsAlive ? AttackingPlace.Position : Transform.Position;

    protected override void OnUpdate()
    {
        if (disappearing || !InPlay) return;
        float dt = Time.DeltaTime;
        if (effectsLeft > 0)
        {
            effectsLeft -= dt;
            if (effectsLeft <= 0) ShowEffects(false);
        }
        if (!isAlive)
        {
            if (deadTimer > 0 && !disappearing) Linger(dt);
            return;
        }
        if (HealthCurrent <= 0)
        {
            rotationOnDeath = tq;
            Die();
            return;
        }
        if (uwtmr > 0)
        {
            uwtmr += dt;
            if (uwtmr > 3f) { Remove(); return; }
        }
        else uwtmr = 0;

        var player = Player;
        if (player == null) return;
        var playerAt = player.Position;
        CurrentDistance = Vector3.Distance(MeasureFrom, playerAt);
        if (CurrentDistance > FarDistance)
        {
            Remove();
            return;
        }

        if (HealthCurrent < HealthMax)
        {
            if (BehaviourType == BotAggressiveness.Weak) BehaviourType = BotAggressiveness.Flee;
            else if (BehaviourType == BotAggressiveness.Calm) BehaviourType = BotAggressiveness.Aggressive;
        }

        Move(dt);

        if (wtmr > 0)
        {
            wtmr -= dt;
            if (wtmr != 0) return;
        }
        else wtmr = 0;

        tmr += dt;
        if (tmr > 2f)
        {
            tmr = 0;
            switch (Random.Range(0, 10))
            {
                case 3: ChangeState(BotState.Walk); break;
                case 2: ChangeState(BotState.Run); break;
                case 1: ChangeState(Type == BotType.Ground ? BotState.Idle : BotState.Walk); break;
            }
        }

        lastSeenPlayer -= dt;

        if (CurrentDistance < DistanceToFollow) React(playerAt, dt);
        else
        {
            StopFollow();
            attackTimer = 0;
        }
    }

    /// <summary>The reaction to a player inside the follow range, and the aggressive kinds' blows.</summary>
    private void React(Vector3 playerAt, float dt)
    {
        switch (BehaviourType)
        {
            case BotAggressiveness.Flee:
                tq = Facing(playerAt);
                SetHeading(HeadingOf(tq) + 180f);
                runSpeed = MoveSpeed;
                // a creature that stood still when it took fright breaks into a run
                if (State == BotState.Idle) ChangeState(BotState.Run);
                break;
            case BotAggressiveness.Aggressive:
                runSpeed = MoveSpeed;
                tq = Facing(playerAt);
                SetHeading(HeadingOf(tq));
                if (CurrentDistance < 0.8f * DistanceToAttack)
                {
                    runSpeed = 0;
                    ChangeState(BotState.Idle);
                }
                else if (CurrentDistance > DistanceToAttack) ChangeState(BotState.Walk);
                break;
            default:
                runSpeed = MoveSpeed;
                break;
        }

        canAttack = BehaviourType == BotAggressiveness.Aggressive && Damage > 0 && CurrentDistance < DistanceToAttack && CanAttack();
        if (!canAttack)
        {
            attackTimer = 0;
            return;
        }
        attackTimer += dt;
        if (attackTimer < AttackTime) return;
        attackTimer = 0;
        if (Random.Range(0, 100) < ChanceToAttack) Strike();
    }

    /// <summary>One blow at the player: the attack cue and effects, and the player's health falls.</summary>
    private void Strike()
    {
        ChangeState(BotState.Attack);
        PlaySound(BotSounds.Attack);
        if (particleWhileAttack.Count > 0)
        {
            ShowEffects(true);
            effectsLeft = AttackEffectSeconds;
        }
        var pc = gm?.playerController ?? Object.Runtime.Instance<PlayerController>();
        pc?.TakeDamage(Damage, kindName.Length > 0 ? kindName : Object.Name);
    }

    // The effects are timed in the frame rather than by a routine, so a bite allocates nothing. An effect that
    // is a particle emitter stays out and only starts and stops emitting, so its last sparks live out their time.
    private void ShowEffects(bool on)
    {
        for (int i = 0; i < particleWhileAttack.Count; i++)
        {
            var p = particleWhileAttack[i];
            if (p == null || !p.IsAlive) continue;
            var emitter = p.GetComponent<ParticleEmitter>();
            if (emitter == null)
            {
                if (p.ActiveSelf != on) p.SetActive(on);
                continue;
            }
            if (on && !p.ActiveSelf) p.SetActive(true);
            if (on) emitter.Play();
            else emitter.Stop();
        }
    }

    private void Move(float dt)
    {
        float pace;
        switch (State)
        {
            case BotState.Idle:
                SetHeading(Heading);
                return;
            case BotState.Walk: pace = 2.5f; break;
            case BotState.Run: pace = 4.5f; break;
            default: return;
        }
        float heading = Heading + turnSpeed * dt;
        float step = runSpeed * pace * dt;
        if (step == 0)
        {
            SetHeading(heading);
            return;
        }
        var to = Transform.Position + Forward(heading) * step;
        if (terrain != null)
        {
            float ground = terrain.SurfaceHeight(to.X, to.Z);
            switch (Type)
            {
                case BotType.Ground:
                    to.Y = ground;
                    break;
                case BotType.Bird:
                    to.Y = MathF.Max(ground, WaterHeight + 2f) + flightHeight;
                    break;
                case BotType.Fish:
                    // a fish keeps to water deep enough to swim in and turns back at the shallows
                    if (ground > to.Y - 0.3f)
                    {
                        SetHeading(heading + 180f);
                        return;
                    }
                    break;
            }
        }
        Transform.SetPositionAndRotation(to, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad));
    }

    /// <summary>The compass heading it faces, in degrees (positive turns left).</summary>
    public float Heading => HeadingOf(Transform.Rotation);

    private static float HeadingOf(Quaternion q)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        return MathF.Atan2(-f.X, -f.Z) * MathUtil.Rad2Deg;
    }

    private static Vector3 Forward(float headingDegrees)
    {
        float r = headingDegrees * MathUtil.Deg2Rad;
        return new Vector3(-MathF.Sin(r), 0, -MathF.Cos(r));
    }

    /// <summary>Turns it level to <paramref name="headingDegrees"/>.</summary>
    public void SetHeading(float headingDegrees) =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathUtil.Deg2Rad);

    private Quaternion Facing(Vector3 target)
    {
        var d = target - Transform.Position;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Z));
    }

    public void StartFollow()
    {
        BehaviourType = BotAggressiveness.Aggressive;
        followTrigger?.SetActive(false);
        stopFollowTrigger?.SetActive(true);
    }

    /// <summary>The player is out of the follow range: back to the behaviour the creature was made with.</summary>
    public void StopFollow()
    {
        BehaviourType = authoredBehaviour;
        if (followTrigger != null && !followTrigger.ActiveSelf) followTrigger.SetActive(true);
        if (stopFollowTrigger != null && stopFollowTrigger.ActiveSelf) stopFollowTrigger.SetActive(false);
    }

    /// <summary>
    /// A blow of <paramref name="dmg"/>; true when it left the creature at no health. A dead creature (or one
    /// already at none, about to die) takes no more blows and answers false.
    /// </summary>
    public bool GetHit(float dmg)
    {
        if (!isAlive || died || HealthCurrent <= 0 || !float.IsFinite(dmg)) return false;
        float before = HealthCurrent;
        HealthCurrent = Math.Max(0f, before - dmg);
        ShowBar(HealthMax > 0 ? HealthCurrent / HealthMax : 0f);
        PlaySound(BotSounds.GetHit);
        if (Player is { } player) CurrentDistance = Vector3.Distance(MeasureFrom, player.Position);
        if (CurrentDistance > DistanceToFollow) FollowFromAfar();
        return before - dmg <= 0;
    }

    /// <summary>
    /// Struck from beyond its follow range (an arrow): it reacts from twice that distance for a while, then
    /// its own distance comes back, however many blows from afar came in between.
    /// </summary>
    private void FollowFromAfar()
    {
        Log.Info("startFollow");
        DistanceToFollow = 2f * CurrentDistance;
        StartRoutine(RestoreFollow(++followGeneration));
    }

    private IEnumerator RestoreFollow(int generation)
    {
        yield return Wait.Seconds(FollowFromAfarSeconds);
        // a later blow from afar started its own wait; only the last one restores
        if (generation == followGeneration) DistanceToFollow = authoredDistanceToFollow;
    }

    private void ShowBar(float value)
    {
        var bar = gm?.healthBarForResources?.GetComponent<HealthBarResources>() ?? Object.Runtime.Instance<HealthBarResources>();
        bar?.SetValue(value, Color.Red, isElite);
    }

    public void PlaySound(BotSounds clip)
    {
        var source = clip switch
        {
            BotSounds.Death => soundDeath,
            BotSounds.GetHit => soundGetHit,
            _ => soundAttack,
        };
        if (source == null) return;
        if (source.IsPlaying) source.Stop();
        source.Play();
        if (source.Clip != null) PlayedSounds.For(Object.Runtime).Count(source.Clip.Name);
        Captions.HeardCreature(this, clip, source);
    }

    /// <summary>The attack check: within reach, or for a shooting kind a clear line to the player.</summary>
    public virtual bool CanAttack()
    {
        if (!canShoot) return CurrentDistance < DistanceToAttack;
        var player = Player;
        if (player == null) return false;
        var from = Transform.Position + new Vector3(0, 0.6f, 0);
        var to = player.Position - Transform.Position;
        float distance = to.Length();
        if (distance > 1e-4f && Physics.Raycast(from, to / distance, distance, SightMask)) return false;
        lastSeenPlayer = 8f;
        return true;
    }

    /// <summary>Dies, once: the skill reward, the cue, the kill counted, and the body left to loot.</summary>
    private void Die()
    {
        if (died) return;
        died = true;
        var reward = Object.GetComponent<SkillObject>();
        if (reward != null)
        {
            reward.Destroy();
            SceneObject.Destroy(reward);
        }
        ShowBar(-1f);
        isAlive = false;
        if (hasSound) PlaySound(BotSounds.Death);
        ChangeState(BotState.Death);
        (gm ?? Object.Runtime.Instance<GameController>())?.playerData?.AddScores(Scores);
        GameEvents.For(Object.Runtime).Report(GameEventKind.Killed, kindName.Length > 0 ? kindName : Object.Name,
            HealthMax >= BigAnimalHealth ? Missions.QuestEvents.Big : "");
        // a body is no live creature: the world's count of them frees its place at once
        BotSpawnPoint.AllBotsOf(Object.Runtime).Remove(Object);
        Rest();
        if (!LeaveBody()) Disappear();
    }

    /// <summary>Makes the body a loot container opened like a chest; false when it has nothing to give.</summary>
    private bool LeaveBody()
    {
        if (loot.Count == 0) return false;
        var chest = new Chest { destroyOnEmpty = true, loot = loot };
        loot = new List<Loot>();
        Object.AddComponent(chest);
        // entries that came out at nothing are no loot
        chest.loot.RemoveAll(static l => l.minCount <= 0);
        if (chest.loot.Count == 0)
        {
            Object.Tag = LootItem.EmptyTag;
            return false;
        }
        Body = chest;
        LootButton.AddOpenVolume(chest, Scenes.GameplayLayer.LootButtonName);
        return true;
    }

    private void Rest()
    {
        if (body == null) return;
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A dead body lies where it fell until it is emptied, the player goes far off or its time is up.</summary>
    private void Linger(float dt)
    {
        Rest();
        tq = rotationOnDeath;
        deadTimer -= dt;
        var player = Player;
        if (player != null && Vector3.Distance(Transform.Position, player.Position) > BodyForgetDistance)
        {
            deadTimer = 0;
            Disappear();
        }
        else if (deadTimer <= 0) Disappear();
    }

    /// <summary>
    /// Makes this a character the player placed (a skin stood in the world): calm, harmless, and kept however far
    /// the player goes, since it is the player's own and not one of the island's wild creatures.
    /// </summary>
    public void SetUpAsCharacter(ItemType kind)
    {
        botType = kind;
        if (kindName.Length == 0) kindName = "character";
        BehaviourType = BotAggressiveness.Calm;
        Damage = 0;
        FarDistance = float.MaxValue;
    }

    /// <summary>Sinks into the ground and goes; asked again while sinking, nothing more happens.</summary>
    public void Disappear()
    {
        if (disappearing || !Object.IsAlive) return;
        disappearing = true;
        BotSpawnPoint.AllBotsOf(Object.Runtime).Remove(Object);
        // a body on its way out offers no context button any more
        foreach (var volume in Object.GetComponentsInChildren<ButtonTrigger>(true)) volume.Enabled = false;
        Rest();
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

    /// <summary>Leaves the world at once, with no death (too far from the player).</summary>
    private void Remove()
    {
        BotSpawnPoint.AllBotsOf(Object.Runtime).Remove(Object);
        SceneObject.Destroy(Object);
    }

    protected override void OnDestroy()
    {
        var point = Transform.Parent?.Object.GetComponentInParent<BotSpawnPoint>();
        if (point != null) point.RemoveBot(Object);
        else BotSpawnPoint.AllBotsOf(Object.Runtime).Remove(Object);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isAlive || canMoveInWater || other.Object.CompareTag(PlayerTag)) return;
        bool water = other.Object.Layer == LayerMask.Water;
        if (water && Type != BotType.Fish)
        {
            wtmr = 5f;
            turnSpeed = 0;
            tq = Transform.Rotation;
            SetHeading(HeadingOf(tq) + 180f);
            return;
        }
        if (Type != BotType.Ground && !WithAnimation)
        {
            wtmr = 10f;
            turnSpeed = 0;
            tq = Transform.Rotation;
            SetHeading(HeadingOf(tq) + 180f + Random.Range(-50, 50));
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isAlive || canMoveInWater || Type == BotType.Ground || WithAnimation || wtmr != 0) return;
        wtmr = 3f;
        turnSpeed = 0;
        tq = Transform.Rotation;
        SetHeading(HeadingOf(tq) + 180f + Random.Range(-50, 50));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isAlive && Type != BotType.Fish && other.Object.CompareTag(BorderTag)) uwtmr = 0;
    }
}
