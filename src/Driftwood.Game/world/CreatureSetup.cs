using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// The creatures as the world gets them: one template per kind of content/creatures.json, each the art kit's
/// model with its moving parts, a body on the creature layer tagged "Animal", its cries, the Hunting steps
/// a kill gives, and a <see cref="BotController"/> set from the record. Also the script command that places
/// one in front of the player and the state dump's "creatures".
/// </summary>
public static class CreatureSetup
{
    public const string AttackingPlaceName = "AttackingPlace";
    public const float DefaultSpawnMetres = 4f;

    private static readonly Lazy<Model> gull = new(WildCreatures.Gull);
    private static readonly Lazy<Model> fish = new(WildCreatures.SeaFish);

    /// <summary>The model a kind is drawn with: its item kind's, else the gull for birds and the fish for fish.</summary>
    public static Model ModelOf(CreatureDefinition d) =>
        d.BotType != ItemType.None ? ArtKit.ModelOf(d.BotType) : d.Type == BotType.Bird ? gull.Value : fish.Value;

    /// <summary>A template that makes a living creature of <paramref name="d"/>.</summary>
    public static ObjectTemplate TemplateOf(CreatureDefinition d, IReadOnlyList<SoundEntry> sounds)
    {
        var model = ModelOf(d);
        var bounds = model.Bounds;
        return new ObjectTemplate(d.Name, root => Build(root, d, model, bounds, sounds));
    }

    private static void Build(SceneObject root, CreatureDefinition d, Model model, Bounds bounds, IReadOnlyList<SoundEntry> sounds)
    {
        model.Build(root);
        var clips = root.AddComponent<ClipPlayer>();
        clips.AddClip("idle", 2f);
        clips.AddClip("walk", 1f);
        clips.AddClip("run", 0.6f);
        clips.AddClip("death", 1f, loop: false);
        clips.AddClip("attack", 0.5f, loop: false);
        var gait = root.AddComponent<CreatureGait>();
        gait.Flies = d.Type == BotType.Bird;
        if (d.Type == BotType.Fish) gait.StepsPerSecond = 2.4f;

        root.Tag = BotController.AnimalTag;
        root.Layer = LayerMask.Creature;
        var size = bounds.Size;
        // a body the player bumps into and a blow can find; a little inside the model so legs and tails poke out
        root.AddComponent(new BoxCollider
        {
            Size = new Vector3(MathF.Max(0.2f, size.X * 0.8f), MathF.Max(0.2f, size.Y * 0.9f), MathF.Max(0.2f, size.Z * 0.85f)),
            Center = bounds.Center,
        });
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;

        // distances are measured from the front of the head, where it would bite
        var place = new SceneObject(AttackingPlaceName, root);
        place.Transform.LocalPosition = new Vector3(0, bounds.Center.Y, bounds.Min.Z);

        if (d.HuntingSteps > 0) root.AddComponent(new SkillObject { skill = Skills.Hunting, value = d.HuntingSteps });
        var effects = new List<SceneObject>();
        if (d.Damage > 0) effects.Add(AttackEffect(place));

        root.AddComponent(new BotController
        {
            Type = d.Type,
            botType = d.BotType,
            kindName = d.Name,
            WithAnimation = true,
            IsAnimation = true,
            AnimationObject = root,
            BehaviourType = d.Behaviour,
            HealthMax = d.Health,
            HealthCurrent = d.Health,
            MoveSpeed = d.MoveSpeed,
            FarDistance = d.FarDistance,
            DistanceToFollow = d.DistanceToFollow,
            DistanceToAttack = d.DistanceToAttack,
            AttackingPlace = place.Transform,
            canShoot = d.CanShoot,
            isElite = d.Elite,
            canMoveInWater = d.CanMoveInWater,
            Damage = d.Damage,
            AttackTime = d.AttackTime,
            ChanceToAttack = d.ChanceToAttack,
            Scores = d.Scores,
            Experience = d.Experience,
            soundAttack = Cry(root, "soundAttack", d.CryAttack, sounds),
            soundGetHit = Cry(root, "soundGetHit", d.CryGetHit, sounds),
            soundDeath = Cry(root, "soundDeath", d.CryDeath, sounds),
            loot = d.CopyLoot(),
            particleWhileAttack = effects,
        });
    }

    /// <summary>A spray of dust and grit at the mouth, shown for a moment at each bite.</summary>
    private static SceneObject AttackEffect(SceneObject mouth)
    {
        var o = new SceneObject("AttackEffect", mouth);
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnStart = false;
        e.RateOverTime = 90f;
        e.MaxParticles = 40;
        e.StartLifetime = 0.35f;
        e.StartSpeed = 1.4f;
        e.StartSize = 0.09f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(0.9f, 0.85f, 0.75f, 0.9f);
        e.EndColor = new Color(0.7f, 0.6f, 0.5f, 0f);
        e.Shape = EmitterShape.Sphere;
        e.ShapeSize = new Vector3(0.25f);
        return o;
    }

    /// <summary>A cue's own source on the creature, heard from where it stands; null for a cue it has none for.</summary>
    private static AudioSource? Cry(SceneObject root, string name, string clipName, IReadOnlyList<SoundEntry> sounds)
    {
        if (clipName.Length == 0) return null;
        var clip = Sounds.Get(clipName);
        if (clip == null) return null;
        float volume = 100f;
        foreach (var s in sounds)
            if (s.Name == clipName || s.Clip == clipName) { volume = s.Volume; break; }
        var o = new SceneObject(name, root);
        return o.AddComponent(new AudioSource { Clip = clip, Volume = volume / 100f, SpatialBlend = 1f, MaxDistance = 45f });
    }

    /// <summary>
    /// Fills the game controller's creature templates from content, and gives each creature item kind its
    /// template, so a creature bought or loaded later is made the same way.
    /// </summary>
    public static void FillTemplates(GameController gm, IReadOnlyList<CreatureDefinition> definitions, IReadOnlyList<SoundEntry> sounds, ItemsSetup? items)
    {
        gm.creatureTemplates.Clear();
        foreach (var d in definitions)
        {
            var template = TemplateOf(d, sounds);
            gm.creatureTemplates[d.Name] = template;
            if (d.BotType != ItemType.None && items != null && items.itemsDictionary.TryGetValue(d.BotType, out var stats))
                stats.objectTemplate = template;
        }
    }

    /// <summary>Makes a creature of <paramref name="kind"/> standing on the ground <paramref name="metres"/> in front of the player, facing it.</summary>
    /// <summary>
    /// Stands a copy of <paramref name="template"/> on the ground two steps along the player's own back axis
    /// (where a released pet or a placed character appears), with a creature controller, and returns it.
    /// </summary>
    public static BotController PlaceBesidePlayer(GameRuntime rt, ObjectTemplate template, Transform player)
    {
        var obj = SceneObject.Instantiate(template, player.Position, Quaternion.Identity);
        obj.Transform.SetParent(player, worldPositionStays: true);
        obj.Transform.LocalPosition = new Vector3(0, 0, -2);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.SetParent(null, worldPositionStays: true);
        if (rt.Services.Get<IslandTerrain>() is { } ground)
        {
            var p = obj.Transform.Position;
            obj.Transform.Position = new Vector3(p.X, ground.SurfaceHeight(p.X, p.Z), p.Z);
        }
        return obj.GetComponent<BotController>() ?? obj.AddComponent<BotController>();
    }

    public static BotController? PlaceInFront(GameRuntime rt, string kind, float metres)
    {
        var gm = rt.Instance<GameController>();
        if (gm == null || !gm.creatureTemplates.TryGetValue(kind, out var template)) return null;
        var player = IslandAutomation.FindPlayer(rt);
        if (player == null) return null;
        var eye = Camera.MainOf(rt)?.Transform ?? player.Transform;
        var ahead = eye.Forward;
        ahead.Y = 0;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : -Vector3.UnitZ;
        var at = player.Transform.Position + ahead * metres;
        var terrain = rt.Services.Get<IslandTerrain>();
        at.Y = terrain?.SurfaceHeight(at.X, at.Z) ?? player.Transform.Position.Y - 0.9f;
        var def = FindDefinition(rt, kind);
        if (def?.Type == BotType.Fish) at.Y = MathF.Min(at.Y + 0.4f, -1.5f);
        // facing back along the way to the player
        float yaw = MathF.Atan2(ahead.X, ahead.Z);
        var o = SceneObject.Instantiate(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var bot = o.GetComponent<BotController>();
        if (bot != null && def?.Type == BotType.Fish) bot.WaterHeight = at.Y;
        return bot;
    }

    private static CreatureDefinition? FindDefinition(GameRuntime rt, string kind)
    {
        foreach (var d in GameContent.For(rt).Creatures)
            if (d.Name == kind) return d;
        return null;
    }

    /// <summary>The "spawn" script command and the "creatures" section of the state dump.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddCommand("spawn", "spawn KIND [METRES]", a => CheckSpawn(rt, a), ctx =>
        {
            float metres = ctx.Args.Count > 1 ? ctx.FloatArg(1) : DefaultSpawnMetres;
            var bot = PlaceInFront(ctx.Runtime, ctx.Args[0], metres)
                ?? throw ctx.BadUsage($"spawn: no creature '{ctx.Args[0]}' can be placed in this scene");
            ctx.Runtime.Log.Info($"spawn: {bot.kindName} at {bot.Transform.Position.X:0.0}, {bot.Transform.Position.Y:0.0}, {bot.Transform.Position.Z:0.0}");
        });
        rt.Automation.AddDumpSection("creatures", r =>
        {
            var bots = r.FindObjectsOfType<BotController>();
            var list = new JsonArray();
            var kinds = new JsonObject();
            int alive = 0;
            foreach (var b in bots)
            {
                var p = b.Transform.Position;
                list.Add(new JsonObject
                {
                    ["kind"] = b.kindName,
                    ["state"] = b.State.ToString(),
                    ["behaviour"] = b.BehaviourType.ToString(),
                    ["alive"] = b.isAlive,
                    ["health"] = Math.Round(b.HealthCurrent, 2),
                    ["healthMax"] = b.HealthMax,
                    ["distance"] = Math.Round(b.CurrentDistance, 2),
                    ["position"] = new JsonArray(Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2)),
                    ["loot"] = b.Body is { IsAlive: true } body ? body.loot.Count : 0,
                });
                if (b.isAlive) alive++;
                kinds[b.kindName] = ((int?)kinds[b.kindName] ?? 0) + 1;
            }
            return new JsonObject
            {
                ["count"] = bots.Count,
                ["alive"] = alive,
                ["spawned"] = BotSpawnPoint.AllBotsOf(r).Count,
                ["kinds"] = kinds,
                ["list"] = list,
            };
        });
    }

    private static string? CheckSpawn(GameRuntime rt, IReadOnlyList<string> a)
    {
        if (a.Count is < 1 or > 2) return $"expects a creature kind and maybe a distance in metres (KIND [METRES]), got {a.Count} argument{(a.Count == 1 ? "" : "s")}";
        if (a.Count == 2 && (!ScriptArgs.IsNumber(a[1]) || float.Parse(a[1], CultureInfo.InvariantCulture) <= 0))
            return $"METRES must be a number above 0, not '{a[1]}'";
        var names = new List<string>();
        foreach (var d in GameContent.For(rt).Creatures) names.Add(d.Name);
        return names.Contains(a[0]) ? null : $"'{a[0]}' is no creature kind (one of {string.Join(", ", names)})";
    }
}
