using System.Collections;
using System.Globalization;
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Inventory;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// Keeps the whole game in the store, one key per value: restores it at the game start, writes it on the
/// first run, every <see cref="saveEvery"/> seconds of play (with a small bar on screen), when the window
/// closes and when the player leaves for the menu, and wipes it for a new game. A value that is missing, of
/// the wrong type or out of its range loads as its default with a log line; nothing in a save can stop the load.
/// </summary>
public partial class GameSaver : Behaviour
{
    public const string ItemKeyPrefix = "item";
    public const string MaxSizeKey = "InventoryMaxSize";
    public const string ScoresKey = "scores";
    public const string FastAccessKeyPrefix = "FastAccess";
    public const string FastAccessCountKey = "FastAccessCount";
    public const string HealthKey = "Health", EnergyKey = "Energy", MaxEnergyKey = "MaxEnergy", FullnesKey = "Fullnes", Warm2Key = "Warm2";
    public const string WaterKey = "Water", OxygenKey = "Oxygen";
    public const string WeaponDurabilityKey = "WeaponDurability", WeaponEnchantedKey = "WeaponEnchanted";
    public const string BotCountKey = "BotCount", BotKeyPrefix = "Bot";
    public const string CurrentSkinKey = "currentSkin";
    /// <summary>Seconds of play of this game, for the backups' labels.</summary>
    public const string PlayTimeKey = "PlayTime";
    public static readonly string[] PositionKeys = { "PPX", "PPY", "PPZ", "PRX", "PRY", "PRZ" };

    public const int DefaultBackpackSize = 120;
    /// <summary>Real seconds between the wipe and the replay.</summary>
    public const float ReplayDelay = 0.7f;
    public const float DefaultSaveEvery = 180f;
    /// <summary>The saving bar's steps; it runs one second of play.</summary>
    public const int BarSteps = 50;
    public const float BarSeconds = 1f;
    /// <summary>Creatures a save may bring back; a count past it is a damaged save.</summary>
    public const int MaxBots = 1000;
    /// <summary>A saved coordinate further out than this is no place on the island.</summary>
    public const int MaxCoordinate = 100_000;
    public const int DefaultSkin = (int)ItemType.Biker2;

    public GameController? gm;
    public PlayerData? pd;
    public WeaponController? weaponController;
    public SkillController? skillController;
    public bool isSaving = true;
    public float saveEvery = DefaultSaveEvery;
    /// <summary>Seconds of play since the last automatic save.</summary>
    public float timer;
    public float timeBeforeReplay = -1f;
    public Action? replayAction;
    public StatBar? savingBar;
    /// <summary>The creatures the player placed and those the last load restored: these, and only these, are saved.</summary>
    public List<BotController> botList = new();
    /// <summary>The buildings' saver; null while there is none (nothing to wait for, nothing to save).</summary>
    public IBuildStore? builds;
    /// <summary>Where a restored backup or a damaged save is told on screen.</summary>
    public UiText? notice;

    private double sinceSave;
    private bool wiped;
    private bool restoring;
    private Routine? bar;

    /// <summary>True once <see cref="LoadAll"/> has run: before that a save would write over the player's game.</summary>
    public bool Loaded { get; private set; }
    /// <summary>Seconds of play in this game, carried across runs.</summary>
    public double playTime;
    public int AutoSaves { get; private set; }
    /// <summary>Unscaled time of the last whole save, or −1 before the first.</summary>
    public double LastSaveAt { get; private set; } = -1;
    public bool BarShowing => bar is { IsDone: false };

    private (int day, string clock, double play) lastWritten;

    protected override void OnCreate()
    {
        Bind();
        Object.Runtime.Quitting += OnQuitting;
    }

    protected override void OnDestroy() => Object.Runtime.Quitting -= OnQuitting;

    private void OnQuitting() => SaveOnExit();

    private void Bind()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        pd ??= gm?.playerData;
        weaponController ??= gm?.weaponController;
        skillController ??= Object.Runtime.Instance<SkillController>();
        builds ??= Crafting.BuildSaver.Find(Object.Runtime);
    }

    private InventoryBackpack? Backpack => Object.Runtime.Instance<InventoryBackpack>();
    private InventoryHotPanel? Hot => Object.Runtime.Instance<InventoryHotPanel>();
    private DayNightSurvival? Clock => gm?.daynight ?? Object.Runtime.Instance<DayNightSurvival>();

    /// <summary>The largest backpack a save may hold: the base size and the largest bag.</summary>
    public int MaxBackpackSize()
    {
        int largest = 0;
        var items = Object.Runtime.Instance<ItemsSetup>();
        if (items != null)
            foreach (var c in items.clothes) largest = Math.Max(largest, c.BagSlotAdd);
        return DefaultBackpackSize + largest;
    }

    // ------------------------------------------------------------------ load

    public void LoadAll()
    {
        Bind();
        Log.Info("LOAD ALL");
        var backpack = Backpack;

        if (pd != null) pd.scores = ReadInt(ScoresKey, 0, 0, int.MaxValue);
        playTime = ReadFloat(PlayTimeKey, 0f, 0f, float.MaxValue);
        LoadClock();

        int sceneSize = backpack?.maxSize ?? DefaultBackpackSize;
        if (backpack != null) backpack.maxSize = ReadInt(MaxSizeKey, sceneSize, DefaultBackpackSize, MaxBackpackSize());

        foreach (var kind in EnumNames<ItemType>.Values) LoadItem(kind, hidden: true);
        // the hot panel as it was, in its order, before the starting tools or anything else take its places
        bool hotRestored = LoadHotPanel();

        LoadWeapons();
        LoadBots();
        LoadSkin();
        LoadSkills();
        LoadPlayerValues();
        LoadPlacement();
        LoadWear();
        LoadHealth();

        if (backpack != null) backpack.maxSize = ReadInt(MaxSizeKey, DefaultBackpackSize, DefaultBackpackSize, MaxBackpackSize());
        GiveStartingTools(backpack, hotRestored);

        lastWritten = (Clock?.currentDay ?? 1, ClockText(), playTime);
        Loaded = true;
        TellRestoredBackup();
    }

    private void LoadClock()
    {
        var clock = Clock;
        if (clock == null) return;
        // a new game starts at the scene's morning, not at the angle a bare default would give
        float angle = PrefsStore.HasKey(DayNightSurvival.AngleKey)
            ? ReadFloat(DayNightSurvival.AngleKey, 1f, 0f, 360f)
            : DayNightSurvival.NewGameAngle;
        clock.currentDay = ReadInt(DayNightSurvival.DayKey, 1, 1, int.MaxValue);
        clock.stime = angle;
        clock.h = clock.prevh = clock.HourAt(angle);
        clock.UpdateTime();
    }

    /// <summary>True when the save held the hot panel (even an empty one): then it is the player's arrangement.</summary>
    private bool LoadHotPanel()
    {
        var hot = Hot;
        var backpack = Backpack;
        if (hot == null || backpack == null || !Object.Runtime.Prefs.HasKey(FastAccessCountKey)) return false;
        int n = ReadInt(FastAccessCountKey, -1, 0, hot.maxHotItemsCount);
        if (n < 0) return false; // damaged: the tools fill it as on a first run
        for (int i = 0; i < n; i++)
        {
            var key = FastAccessKeyPrefix + i;
            int v = ReadInt(key, int.MinValue, int.MinValue + 1, int.MaxValue);
            if (v == int.MinValue) continue;
            if (!Enum.IsDefined((ItemType)v))
            {
                Log.Warning($"Save: \"{key}\" holds {v}, which is no kind of item; that cell stays empty");
                continue;
            }
            if (backpack.itemsDictionary.TryGetValue((ItemType)v, out var entry)) hot.AddItem(entry);
            else Log.Info($"Save: the hot panel's {(ItemType)v} is not in the backpack; that cell stays empty");
        }
        return true;
    }

    private void LoadWeapons()
    {
        if (weaponController == null) return;
        for (int i = 0; i < weaponController.weapons.Count; i++)
        {
            var w = weaponController.weapons[i];
            w.durability = ReadFloat(WeaponDurabilityKey + i, w.durabilityMax, 0f, w.durabilityMax);
            w.isEnchanted = ReadInt(WeaponEnchantedKey + i, 0, int.MinValue, int.MaxValue) == 1;
        }
    }

    private void LoadBots()
    {
        botList = new List<BotController>();
        int count = ReadInt(BotCountKey, 0, 0, MaxBots);
        var items = Object.Runtime.Instance<ItemsSetup>();
        for (int i = 0; i < count; i++)
        {
            var kindKey = BotKeyPrefix + i + "t";
            int v = ReadInt(kindKey, 0, int.MinValue, int.MaxValue);
            var kind = (ItemType)v;
            if (!Enum.IsDefined(kind) || items == null || !items.itemsDictionary.TryGetValue(kind, out var stats))
            {
                Log.Warning($"Save: creature {i} is of the unknown kind {v} (\"{kindKey}\"); it is left out");
                continue;
            }
            if (stats.objectTemplate == null)
            {
                Log.Warning($"Save: creature {i} is a {kind}, which has no object; it is left out");
                continue;
            }
            var posKey = BotKeyPrefix + i;
            if (!TryParsePosition(ReadString(posKey, "0/0/0"), out var position))
            {
                Log.Warning($"Save: creature {i}'s place \"{PrefsStore.GetString(posKey)}\" is not three whole numbers split by /; it is left out");
                continue;
            }
            var obj = SceneObject.Instantiate(stats.objectTemplate, position, Quaternion.Identity);
            float turn = GameRandom.For(Object.Runtime).Range(0, 359);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            var bot = obj.GetComponent<BotController>() ?? obj.GetComponentInChildren<BotController>();
            // a character the skin menu placed stands as it did then: the menu gave it its controller
            bool character = v >= (int)ItemType.Girl1 && v <= (int)ItemType.Biker2;
            if (bot == null && character) bot = obj.AddComponent<BotController>();
            if (bot == null)
            {
                Log.Warning($"Save: the {kind} restored as creature {i} is no creature; it stays as an object but is not saved again");
                continue;
            }
            if (character) bot.SetUpAsCharacter(kind);
            else bot.botType = kind;
            if (character)
            {
                var skins = stats.objectTemplate.Prototype.GetComponentInChildren<RandomMaterial>();
                var mine = obj.GetComponentInChildren<RandomMaterial>();
                if (skins?.MaterialFor(kind) is { } m && mine?.target != null) mine.target.Material = m;
            }
            botList.Add(bot);
        }
    }

    /// <summary>Three whole numbers split by "/" (more parts are ignored), each within the island's reach.</summary>
    public static bool TryParsePosition(string text, out Vector3 position)
    {
        position = default;
        var parts = text.Split('/');
        if (parts.Length < 3) return false;
        var xyz = new int[3];
        for (int k = 0; k < 3; k++)
        {
            if (!int.TryParse(parts[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out xyz[k])) return false;
            if (Math.Abs((long)xyz[k]) > MaxCoordinate) return false;
        }
        position = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }

    private void LoadSkin()
    {
        if (gm == null || gm.hands.Count == 0) return;
        int s = ReadInt(CurrentSkinKey, DefaultSkin, (int)ItemType.Girl1, (int)ItemType.Biker2);
        var template = Object.Runtime.Instance<ItemsSetup>()?.GetStats((ItemType)s).objectTemplate;
        var mat = template?.Prototype.GetComponentInChildren<RandomMaterial>()?.MaterialFor((ItemType)s);
        if (mat == null) return;
        foreach (var r in gm.hands) r.Material = mat;
    }

    private void LoadSkills()
    {
        var sc = skillController;
        if (sc == null) return;
        foreach (var s in sc.skills)
        {
            var name = EnumNames<Skills>.NameOf(s.skillType);
            s.level = ReadInt("skill" + name + "Level", 0, 0, SkillController.MaxLevel);
            s.steps = ReadInt("skill" + name + "Step", 0, 0, int.MaxValue);
        }
        sc.availibleSkills = ReadInt(SkillController.AvailibleSkillsKey, 0, 0, int.MaxValue);
        sc.healthCounter = ReadFloat(SkillController.HealthCounterKey, 0f, 0f, float.MaxValue);
        sc.energyCounter = ReadFloat(SkillController.EnergyCounterKey, 0f, 0f, float.MaxValue);
        sc.starveCounter = ReadFloat(SkillController.StarveCounterKey, 0f, 0f, float.MaxValue);
        sc.ShowCounters();
        sc.UpdateInterface();
    }

    private void LoadPlayerValues()
    {
        if (pd == null) return;
        pd.lastHealth = pd.healthCurrent;
        // an absent key keeps the scene's starting value (full, and a comfortable warmth rather than none)
        pd.maxEnergyCurrent = ReadInt(MaxEnergyKey, (int)pd.maxEnergyCurrent, 0, (int)pd.maxEnergyMax);
        pd.energyCurrent = ReadInt(EnergyKey, (int)pd.energyCurrent, 0, (int)pd.energyMax);
        pd.fulnessCurrent = ReadInt(FullnesKey, (int)pd.fulnessCurrent, 0, (int)pd.fulnessMax);
        pd.warm2Current = ReadInt(Warm2Key, (int)pd.warm2Current, 0, (int)pd.warm2Max);
        pd.waterCurrent = ReadInt(WaterKey, (int)pd.waterCurrent, 0, (int)pd.waterMax);
        pd.oxygenCurrent = ReadInt(OxygenKey, (int)pd.oxygenCurrent, 0, (int)pd.oxygenMax);
    }

    private void LoadPlacement()
    {
        var player = gm?.pltr;
        if (player == null) return;
        foreach (var key in PositionKeys)
            if (!PrefsStore.HasKey(key)) return;
        var v = new int[6];
        for (int k = 0; k < 6; k++)
        {
            v[k] = ReadInt(PositionKeys[k], int.MinValue, k < 3 ? -MaxCoordinate : -360 * 4, k < 3 ? MaxCoordinate : 360 * 4);
            if (v[k] == int.MinValue) return; // logged: the player stays where the scene puts it
        }
        IslandAutomation.Teleport(player.Object, new Vector3(v[0], v[1] + 0.3f, v[2]) + Vector3.UnitY);
        var fps = player.Object.GetComponent<FirstPersonController>();
        if (fps != null) fps.SetLook(v[4], fps.Pitch);
        else player.EulerAngles = new Vector3(v[3], v[4], v[5]);
    }

    private void LoadWear()
    {
        if (gm == null) return;
        var items = Object.Runtime.Instance<ItemsSetup>();
        foreach (var slot in EnumNames<Slot>.Values)
        {
            var key = EnumNames<Slot>.NameOf(slot);
            if (!PrefsStore.HasKey(key)) continue;
            var name = ReadString(key, "");
            if (!EnumNames<ItemType>.TryParse(name, out var kind) || items?.GetStats(kind) is not ClothesStats c || c.slot != slot)
            {
                Log.Warning($"Save: \"{key}\" holds \"{name}\", which is nothing worn there; the slot stays empty");
                continue;
            }
            gm.LoadWear(kind);
        }
    }

    private void LoadHealth()
    {
        if (pd == null) return;
        float max = pd.healthMax > 0 ? pd.healthMax : 100f;
        // never 0: a save is not written for a dead player, so a 0 is damage
        int percent = ReadInt(HealthKey, 100, 1, 100);
        pd.healthCurrent = percent * 0.01f * max;
    }

    /// <summary>
    /// A tool missing from the backpack is given again and offered to the hot panel. A hot panel the save
    /// restored is otherwise left as the player arranged it: a tool taken off it stays off.
    /// </summary>
    private void GiveStartingTools(InventoryBackpack? backpack, bool hotRestored)
    {
        if (gm == null || backpack == null) return;
        var given = new List<ItemType>(3);
        foreach (var tool in GameController.StartingTools)
            if (!backpack.HaveItem(tool))
            {
                gm.LootTheItem(tool, 1, hidden: true);
                given.Add(tool);
            }
        var hot = Hot;
        if (hot == null) return;
        foreach (var tool in GameController.StartingTools)
            if ((!hotRestored || given.Contains(tool)) && backpack.itemsDictionary.TryGetValue(tool, out var entry)) hot.AddItem(entry);
    }

    public void LoadItem(ItemType it, bool hidden)
    {
        var key = ItemKeyPrefix + (int)it;
        if (!PrefsStore.HasKey(key)) return;
        int count = ReadInt(key, 0, 0, int.MaxValue);
        if (count > 0) gm?.LootTheItem(it, count, hidden);
    }

    // ------------------------------------------------------------------ save

    /// <summary>The health written: the percentage rounded up (a scratch of life is never saved as none), of a maximum of 100 when there is none.</summary>
    public static int HealthPercent(float current, float max)
    {
        if (!(max > 0)) max = 100f;
        if (!float.IsFinite(current) || current <= 0) return 0;
        return Math.Clamp((int)MathF.Ceiling(current * 100f / max - 1e-4f), 1, 100);
    }

    public void SaveAll()
    {
        Bind();
        Log.Info("SAVE ALL");
        var player = gm?.pltr;
        if (player != null)
        {
            var p = player.Position;
            var r = player.EulerAngles;
            int[] v = { Trunc(p.X), Trunc(p.Y), Trunc(p.Z), Trunc(r.X), Trunc(r.Y), Trunc(r.Z) };
            for (int k = 0; k < 6; k++) PrefsStore.SetInt(PositionKeys[k], v[k]);
        }
        var clock = Clock;
        if (clock != null) PrefsStore.SetInt(DayNightSurvival.DayKey, clock.currentDay);
        if (pd != null) PrefsStore.SetInt(ScoresKey, pd.scores);
        if (clock != null) PrefsStore.SetFloat(DayNightSurvival.AngleKey, clock.stime);
        if (pd != null)
        {
            PrefsStore.SetInt(HealthKey, HealthPercent(pd.healthCurrent, pd.healthMax));
            PrefsStore.SetInt(EnergyKey, Trunc(pd.energyCurrent));
            PrefsStore.SetInt(MaxEnergyKey, Trunc(pd.maxEnergyCurrent));
            PrefsStore.SetInt(FullnesKey, Trunc(pd.fulnessCurrent));
            PrefsStore.SetInt(Warm2Key, Trunc(pd.warm2Current));
            PrefsStore.SetInt(WaterKey, Trunc(pd.waterCurrent));
            PrefsStore.SetInt(OxygenKey, Trunc(pd.oxygenCurrent));
        }
        var backpack = Backpack;
        if (backpack != null) PrefsStore.SetInt(MaxSizeKey, backpack.maxSize);
        if (weaponController != null)
            for (int i = 0; i < weaponController.weapons.Count; i++)
            {
                var w = weaponController.weapons[i];
                PrefsStore.SetFloat(WeaponDurabilityKey + i, w.durability);
                PrefsStore.SetInt(WeaponEnchantedKey + i, w.isEnchanted ? 1 : 0);
            }
        SaveBots();
        var sc = skillController;
        if (sc != null)
        {
            foreach (var s in sc.skills)
            {
                var name = EnumNames<Skills>.NameOf(s.skillType);
                PrefsStore.SetInt("skill" + name + "Level", s.level);
                PrefsStore.SetInt("skill" + name + "Step", s.steps);
            }
            PrefsStore.SetInt(SkillController.AvailibleSkillsKey, sc.availibleSkills);
            PrefsStore.SetFloat(SkillController.HealthCounterKey, sc.healthCounter);
            PrefsStore.SetFloat(SkillController.EnergyCounterKey, sc.energyCounter);
            PrefsStore.SetFloat(SkillController.StarveCounterKey, sc.starveCounter);
        }
        // "CurrentMission" and each "Mission"+j+"_sm"+k
        gm?.missionController?.SaveProgress();
        foreach (var kind in EnumNames<ItemType>.Values) SaveItem(kind);
        // "StarPoint"+ident for every star point
        Missions.FlyingStarSpawner.Instance?.SaveProgress();
        var hot = Hot;
        if (hot != null)
        {
            int n = 0;
            // in the order the cells are shown: a kind dragged to another slot keeps that slot
            foreach (var e in hot.EntriesInOrder()) PrefsStore.SetInt(FastAccessKeyPrefix + n++, (int)e.type);
            PrefsStore.SetInt(FastAccessCountKey, n);
        }
        SaveWear();
        // the explored map is a picture beside the store, written with each save
        Object.Runtime.Instance<Map.FogOfWar>()?.SaveMask();
        PrefsStore.SetFloat(PlayTimeKey, (float)playTime);
        lastWritten = (clock?.currentDay ?? 1, ClockText(), playTime);
        LastSaveAt = Time.UnscaledTime;
    }

    private static int Trunc(float v) => float.IsFinite(v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : 0;

    private void SaveBots()
    {
        int before = PrefsStore.GetInt(BotCountKey, 0);
        // a creature killed, gone or taken away is no longer saved
        botList.RemoveAll(b => b == null || !b.Object.IsAlive || !b.isAlive || b.IsDisappearing);
        PrefsStore.SetInt(BotCountKey, botList.Count);
        for (int i = 0; i < botList.Count; i++)
        {
            var b = botList[i];
            var p = b.Transform.Position;
            PrefsStore.SetInt(BotKeyPrefix + i + "t", (int)b.botType);
            PrefsStore.SetString(BotKeyPrefix + i, string.Create(CultureInfo.InvariantCulture, $"{Trunc(p.X)}/{Trunc(p.Y)}/{Trunc(p.Z)}"));
        }
        for (int i = botList.Count; i < before && i < MaxBots; i++)
        {
            PrefsStore.DeleteKey(BotKeyPrefix + i + "t");
            PrefsStore.DeleteKey(BotKeyPrefix + i);
        }
    }

    /// <summary>The buildings are written with the game, but never before they are back: that would write none over them.</summary>
    private void SaveBuilds()
    {
        if (builds == null) return;
        if (builds.Loaded) builds.SaveAllBuilds();
        else Log.Info("The buildings are not saved yet: they have not loaded");
    }

    /// <summary>A creature leaves the saved ones (killed, sold, taken away).</summary>
    public void Forget(BotController bot) => botList.Remove(bot);

    private void SaveWear()
    {
        var worn = gm?.clothController?.weared;
        foreach (var slot in EnumNames<Slot>.Values)
        {
            var key = EnumNames<Slot>.NameOf(slot);
            if (worn != null && worn.TryGetValue(slot, out var piece)) PrefsStore.SetString(key, EnumNames<ItemType>.NameOf(piece.Stats.type));
            else PrefsStore.DeleteKey(key);
        }
    }

    public void SaveItem(ItemType it)
    {
        var backpack = Backpack;
        PrefsStore.SetInt(ItemKeyPrefix + (int)it, backpack != null && backpack.HaveItem(it) ? backpack.GetItemCount(it) : 0);
    }

    public void ClearItem(ItemType it) => PrefsStore.DeleteKey(ItemKeyPrefix + (int)it);

    /// <summary>Saves everything and writes the store at once (scripts and tests that save as fast as they can).</summary>
    public void SaveNow()
    {
        SaveAll();
        SaveBuilds();
        Object.Runtime.Prefs.Flush();
    }

    /// <summary>
    /// The save of a game that ends (the window closes, the player leaves for the menu). Nothing is written
    /// before the save was loaded, while a new game or a backup is on its way in, before the buildings have
    /// loaded, or for a player who died (the last save is what "back to the last save" goes back to).
    /// </summary>
    public bool SaveOnExit()
    {
        string? why = !Loaded ? "the saved game was never loaded"
            : wiped || timeBeforeReplay >= 0 ? "a new game is on its way"
            : restoring ? "a backup is being loaded"
            : builds is { Loaded: false } ? "the buildings have not loaded yet"
            : gm?.playerController is { IsDead: true } || pd is { gameState: GameState.Lose } ? "the player died"
            : null;
        if (why != null)
        {
            Log.Info($"Not saved on leaving: {why}");
            return false;
        }
        SaveAll();
        builds?.SaveAllBuilds();
        return true;
    }

    // ------------------------------------------------------------------ the automatic save and the wipe

    protected override void OnUpdate()
    {
        if (isSaving && Loaded && !wiped && !restoring)
        {
            // a timer set from outside (a test, the console) is taken as it is
            if (timer != (float)sinceSave) sinceSave = timer;
            float dt = Time.DeltaTime;
            if (dt > 0 && pd is not { gameState: GameState.Lose or GameState.Win }) playTime += dt;
            sinceSave += dt;
            timer = (float)sinceSave;
            if (sinceSave >= saveEvery - 1e-6)
            {
                sinceSave = 0;
                timer = 0;
                AutoSaveNow();
            }
        }
        if (timeBeforeReplay >= 0)
        {
            timeBeforeReplay += Time.UnscaledDeltaTime;
            if (timeBeforeReplay > ReplayDelay)
            {
                timeBeforeReplay = -1f;
                replayAction?.Invoke();
                Time.TimeScale = 1f;
            }
        }
    }

    /// <summary>The automatic save at once, with its backup and its bar (the timer starts again from here too).</summary>
    public void AutoSaveNow()
    {
        sinceSave = 0;
        timer = 0;
        Log.Warning("AutoSaving...");
        SaveAll();
        SaveBuilds();
        KeepOnTimeline();
        AutoSaves++;
        if (bar is { IsDone: false }) StopRoutine(bar);
        bar = StartRoutine(SavingBar());
    }

    /// <summary>
    /// The save just made is written at once and kept as the newest backup, with the place's name and a
    /// picture of this frame's view beside it: the timeline the load windows list.
    /// </summary>
    private void KeepOnTimeline()
    {
        var prefs = Object.Runtime.Prefs;
        prefs.Flush();
        if (prefs.LastWriteFailed)
        {
            Log.Warning("No backup this time: the save could not be written to disk.");
            return;
        }
        var place = gm?.pltr is { } player ? SaveTimeline.PlaceName(Object.Runtime, player.Position) : SaveTimeline.Shore;
        if (!prefs.KeepBackup(lastWritten.day, lastWritten.clock, lastWritten.play, place) || prefs.LastKept is not { } kept || prefs.Backups is not { } backups) return;
        SaveTimeline.RequestThumbnail(Object.Runtime, backups.ThumbnailPath(kept));
    }

    private IEnumerator SavingBar()
    {
        if (savingBar == null) yield break;
        savingBar.Object.SetActive(true);
        savingBar.SetMax(BarSteps);
        savingBar.SetMin(0);
        // fifty steps over one second of play, counted on the clock rather than a wait a step: a wait of a
        // fiftieth rounds up to whole frames and would stretch the bar to well over a second
        for (float t = 0; t < BarSeconds; t += Time.DeltaTime)
        {
            savingBar.SetCurrent(Math.Min(BarSteps - 1, (int)(t / BarSeconds * BarSteps)));
            yield return null;
        }
        savingBar.Object.SetActive(false);
    }

    /// <summary>Wipes the store and, <see cref="ReplayDelay"/> real seconds later, runs <paramref name="action"/> at full speed.</summary>
    public void DeleteAll(Action action)
    {
        replayAction = action;
        // the wiped store must not be written back by a save counting on meanwhile
        wiped = true;
        PrefsStore.DeleteAll();
        foreach (var key in PositionKeys) PrefsStore.DeleteKey(key);
        for (int l = 1; l <= 5; l++)
            foreach (var axis in new[] { "PX", "PY", "PZ", "RX", "RY", "RZ" }) PrefsStore.DeleteKey("L" + l + axis);
        foreach (var key in new[] { "Day", "scores", "playerXP", "playerLVL", "Health", "Energy", "MaxEnergy", "Fullnes", "Warm", "tutor" })
            PrefsStore.DeleteKey(key);
        foreach (var kind in EnumNames<ItemType>.Values) ClearItem(kind);
        if (skillController != null)
            foreach (var s in skillController.skills)
            {
                var name = EnumNames<Skills>.NameOf(s.skillType);
                PrefsStore.DeleteKey("skill" + name + "Level");
                PrefsStore.DeleteKey("skill" + name + "Step");
            }
        PrefsStore.SetInt("t", 1);
        timeBeforeReplay = 0f;
    }

    public bool ReplayPending => timeBeforeReplay >= 0;

    public string ClockText()
    {
        var c = Clock;
        return c == null ? "" : string.Create(CultureInfo.InvariantCulture, $"{c.h:00}:{c.m:00}");
    }
}
