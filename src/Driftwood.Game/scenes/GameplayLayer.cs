using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// Everything of play that sits on top of a game world: the game controller and the central objects it
/// binds, the item catalogue and chest generator, the inventory panels and windows, the pick-up journal,
/// the loot button, and the island's chests. A game scene's builder calls <see cref="Build"/> once,
/// inside its build scope, with the object that is the player.
/// </summary>
public sealed class GameplayLayer
{
    public const string ControllerName = "GameController";
    public const string JournalName = "LootJournal";
    public const string LootButtonName = "ButtonLoot";

    private GameplayLayer() { }

    public GameController Controller { get; private set; } = null!;
    public InventoryUi Inventory { get; private set; } = null!;
    public LootJournal Journal { get; private set; } = null!;
    public LootButton LootButton { get; private set; } = null!;
    public PauseMenu Pause { get; private set; } = null!;
    public ControlsOverlay Controls { get; private set; } = null!;
    public List<Chest> Chests { get; } = new();

    /// <summary>The effect left where an emptied container goes: a puff of dust.</summary>
    public static readonly ObjectTemplate DustPuffTemplate = new("DustPuff", root =>
    {
        var e = root.AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.Duration = 0.3f;
        e.RateOverTime = 90f;
        e.StartLifetime = 1.1f;
        e.StartSpeed = 1.6f;
        e.StartSize = 0.3f;
        e.EndSize = 0.08f;
        // a dusty brown that shows on pale sand as well as on grass
        e.StartColor = new Color(0.62f, 0.52f, 0.4f, 0.95f);
        e.EndColor = new Color(0.7f, 0.62f, 0.5f, 0f);
        e.Gravity = new Vector3(0, -1.5f, 0);
        e.Shape = EmitterShape.Sphere;
        e.ShapeSize = new Vector3(0.5f);
        root.AddComponent(new DestroyMeAfter { timer = 2f });
    });

    /// <param name="player">The player's object: it gets the <see cref="PlayerController"/>.</param>
    /// <param name="chests">Chests to place; the shipped chest file when null.</param>
    public static GameplayLayer Build(GameRuntime rt, SceneObject player, IReadOnlyList<ChestPlacement>? chests = null)
    {
        var layer = new GameplayLayer();
        var content = GameContent.For(rt);
        if (rt.FindObjectOfType<ItemsSetup>(true) == null) content.AddCatalogue(new SceneObject("Items"));
        if (rt.FindObjectOfType<GradeGenerator>(true) == null) new SceneObject("GradeGenerator").AddComponent<GradeGenerator>();

        // the scene's own capacity is the one a save without its size is loaded with
        layer.Inventory = InventoryUi.Build(GameSaver.DefaultBackpackSize);
        layer.Journal = BuildJournal();

        var playerController = player.GetComponent<PlayerController>() ?? player.AddComponent<PlayerController>();
        var root = new SceneObject(ControllerName);
        var sounds = SoundManager.Build(root, SoundList.For(rt));
        var data = root.AddComponent<PlayerData>();
        var fader = SimpleFader.Build();
        var eye = player.GetComponentInChildren<Camera>()?.Object ?? Camera.MainOf(rt)?.Object;
        var weapons = WeaponSetup.Build(root, content.Weapons, eye, layer.Inventory.Hud, fader);
        var gm = new GameController
        {
            playerController = playerController,
            playerData = data,
            weaponController = weapons,
            clothController = root.AddComponent<ClothController>(),
            cooldown = root.AddComponent<CooldownController>(),
            daynight = root.AddComponent<DayNightSurvival>(),
            lootJournal = layer.Journal,
            ScreenGameGUI = layer.Inventory.Hud,
            deathParticleTemplate = DustPuffTemplate,
            crystalSpriteTemplate = InventoryUi.CrystalBadgeTemplate,
            soundMain = sounds.SourceOf(GameController.MusicName),
            soundMenu = sounds.SourceOf("pauseMusic"),
            // steps only sound while the world runs; the pause quietens the one heard most
            soundStep = sounds.SourceOf(PlayerSounds.StepGrass),
            soundEat = sounds.SourceOf("eat"),
            soundWoodCut = sounds.SourceOf("woodChop"),
            soundStoneCut = sounds.SourceOf("stoneHit"),
            simpleFader = fader.Object,
        };
        player.AddComponent<PlayerSounds>();
        player.AddComponent<SurvivalNeeds>();
        root.AddComponent<ScreenShooter>();
        BuildFloatedText();
        Captions.Build();
        SkillWindow.Build(root.AddComponent<SkillController>(), content.Skills, layer.Inventory.BackpackWindow);
        root.AddComponent<SkillFeeds>();
        gm.creator = BuildingSetup.Build(layer.Inventory.Hud, eye);
        gm.buildsaver = root.AddComponent<BuildSaver>();
        gm.saver = root.AddComponent<GameSaver>();
        gm.saver.BuildScreen(layer.Inventory.Hud);
        ResourceModels.FillTemplates(gm, content.World.Resources);
        CreatureSetup.FillTemplates(gm, content.Creatures, SoundList.For(rt), rt.FindObjectOfType<ItemsSetup>(true));
        root.AddComponent(gm);
        layer.Controller = gm;
        // the player's hand round the held item, dressed in the chosen skin
        if (eye?.Transform.Find(WeaponSetup.ViewName)?.Object is { } heldView)
        {
            gm.hands.Add(Art.FirstPersonHands.Attach(heldView, Art.Characters.SkinMaterial(DropDownMenu.DefaultSkin)));
            root.AddComponent(new PlayerHands { gm = gm });
        }
        EquipmentPanel.Build(layer.Inventory, gm);
        SurvivalHud.Build(rt, layer.Inventory.Hud, data, gm);

        layer.LootButton = BuildLootButton(gm, layer.Inventory);
        layer.Controls = ControlsOverlay.Build(gm);
        layer.Pause = PauseMenu.Build(gm, layer.Inventory.Windows, layer.Controls);
        layer.Pause.settings = SettingsWindow.Build();
        GameOverWindow.Build(gm);
        new SceneObject("PlayCursor").AddComponent(new PlayCursor { gm = gm });
        Crosshair.Build();
        var art = rt.Services.Get<IItemArt>() ?? new PlaceholderItemArt();
        var ground = rt.Services.Get<IslandTerrain>();
        foreach (var c in chests ?? ChestPlacements.For(rt)) layer.Chests.Add(PlaceChest(c, art, ground));
        SurvivalWorld.Build(rt, gm, layer.Inventory.Hud, LootButtonName);
        CraftingUi.Build(rt, gm);
        Map.MapWindow.Build(rt, layer.Inventory.Hud, player, gm);
        Missions.MissionSetup.Build(rt, layer.Inventory.Hud, player, gm, LootButtonName);
        return layer;
    }

    private static void BuildFloatedText()
    {
        var canvas = UiFactory.Canvas("FloatedTextCanvas", sortOrder: 7).Object;
        var holder = UiFactory.Rect(canvas, "FloatedText", new(0.5f), Vector2.Zero, new(10, 10));
        holder.Object.AddComponent(new FloatedText { textTemplate = FloatedText.DefaultTemplate() });
    }

    private static LootJournal BuildJournal()
    {
        var canvas = UiFactory.Canvas("JournalCanvas", sortOrder: 6).Object;
        // the lines stack down from the left edge, a little above the middle of the screen
        var rect = UiFactory.Rect(canvas, JournalName, new(0, 0.5f), new(30, 120), new(460, 3 * 64), pivot: new(0, 0.5f));
        var list = rect.Object.AddComponent<VerticalLayout>();
        list.Spacing = 8;
        var journal = rect.Object.AddComponent<LootJournal>();
        journal.lootJournalItem = LootJournal.LineTemplate();
        return journal;
    }

    private static LootButton BuildLootButton(GameController gm, InventoryUi inventory)
    {
        // the one context button of the play screen: chests (and later beds, boats, ladders) show it from their volumes
        var button = ContextButton.BuildButton(inventory.Hud, LootButtonName, LootButton.OpenLabel);
        button.Object.SetActive(false);
        new SceneObject("ContextButton").AddComponent(new ContextButton { button = button });
        var opener = new SceneObject("LootButtonLogic").AddComponent(new LootButton { gm = gm, button = button, windows = inventory.Windows });
        return opener;
    }

    private static Chest PlaceChest(ChestPlacement at, IItemArt art, IslandTerrain? ground)
    {
        var position = at.Position;
        if (at.OnGround) position.Y = ground?.SurfaceHeight(position.X, position.Z) ?? 0f;
        var templateName = at.Grade switch { itemsGrade.Rare => "ChestRare", itemsGrade.Normal => "ChestNormal", _ => "Chest" };
        var template = art.FindTemplate(templateName) ?? art.FindTemplate("Chest");
        SceneObject obj;
        if (template != null) obj = SceneObject.Instantiate(template, position, Quaternion.CreateFromYawPitchRoll(at.Yaw * MathF.PI / 180f, 0, 0));
        else
        {
            obj = new SceneObject(at.Name);
            obj.Transform.Position = position;
        }
        obj.Name = at.Name;
        // the player walks into a chest, not through it
        obj.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.95f, 0.7f), Center = new Vector3(0, 0.47f, 0) });
        var chest = obj.AddComponent(new Chest { generate = true, grade = at.Grade, maxCapacitySize = at.MaxCapacitySize });
        LootButton.AddOpenVolume(chest, LootButtonName);
        return chest;
    }

    /// <summary>
    /// Checks the chest list, and adds the state-dump sections of play: the hand, the backpack, its size, quick
    /// access, the open box and the journal.
    /// </summary>
    public static void Register(GameRuntime rt)
    {
        // a bad chest list stops the start here, with the file, record and field named, not halfway into the island
        ChestPlacements.For(rt);
        rt.Automation.AddDumpSection("hand", r =>
            r.Instance<WeaponController>() is { } w ? JsonValue.Create(EnumNames<ItemType>.NameOf(w.currentWeaponType)) : null);
        // the weapon in hand with its wear, enchantment and whether an action is running
        rt.Automation.AddDumpSection("weapon", r =>
            r.Instance<WeaponController>()?.currentWeapon is { } cw
                ? new JsonObject
                {
                    ["type"] = EnumNames<ItemType>.NameOf(cw.itemType),
                    ["durability"] = MathF.Round(cw.durability, 2),
                    ["durabilityMax"] = cw.durabilityMax,
                    ["enchanted"] = cw.isEnchanted,
                    ["acting"] = !cw.canFire,
                }
                : null);
        rt.Automation.AddDumpSection("backpack", r => Counts(r.Instance<InventoryBackpack>()));
        ClothesDump.Register(rt);
        // the open box's contents; empty while no box is open
        rt.Automation.AddDumpSection("box", r => Counts(r.Instance<BoxPack>()));
        rt.Automation.AddDumpSection("chests", r =>
        {
            // the chests still standing, by name, with how many entries each holds
            var o = new JsonObject();
            foreach (var c in r.FindObjectsOfType<Chest>())
                if (!c.IsDisappearing) o[c.Name] = c.loot.Count;
            return o;
        });
        rt.Automation.AddDumpSection("backpackSize", r =>
            r.Instance<InventoryBackpack>() is { } bp ? new JsonObject { ["current"] = bp.currentSize, ["max"] = bp.maxSize } : null);
        rt.Automation.AddDumpSection("hotPanel", r =>
        {
            if (r.Instance<InventoryHotPanel>() is not { } hot) return null;
            var a = new JsonArray();
            foreach (var e in hot.EntriesInOrder()) a.Add(EnumNames<ItemType>.NameOf(e.type));
            return a;
        });
        rt.Automation.AddDumpSection("journal", r =>
        {
            if (r.Instance<LootJournal>() is not { } j) return null;
            var a = new JsonArray();
            foreach (var line in j.VisibleLines()) a.Add(Logger.StripTags(line));
            return a;
        });
    }

    /// <summary>A panel's units by kind name, in kind order; null when the scene has no such panel.</summary>
    private static JsonObject? Counts(InventoryPanel? panel)
    {
        if (panel == null) return null;
        var o = new JsonObject();
        foreach (var (kind, count) in panel.Snapshot()) o[EnumNames<ItemType>.NameOf(kind)] = count;
        return o;
    }
}
