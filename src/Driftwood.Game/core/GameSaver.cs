using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// Keeps the player's items, coins and backpack size in the store and wipes it for a replay. For now
/// it saves what the game flow needs to tell a first run from a continued one; positions, survival
/// values, weapons, creatures, skills, missions and the auto-save arrive with the full saver.
/// </summary>
public class GameSaver : Behaviour
{
    public const string ItemKeyPrefix = "item";
    public const string MaxSizeKey = "InventoryMaxSize";
    public const string ScoresKey = "scores";
    public const string FastAccessKeyPrefix = "FastAccess";
    public const string FastAccessCountKey = "FastAccessCount";
    public const int DefaultBackpackSize = 120;
    /// <summary>Real seconds between the wipe and the replay.</summary>
    public const float ReplayDelay = 0.7f;

    public GameController? gm;
    public PlayerData? pd;

    private Action? replayAction;
    private float timeBeforeReplay = -1f;

    protected override void OnCreate()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        pd ??= gm?.playerData;
    }

    public void LoadAll()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        pd ??= gm?.playerData;
        var backpack = Object.Runtime.Instance<InventoryBackpack>();
        if (pd != null) pd.scores = PrefsStore.GetInt(ScoresKey, pd.scores);
        gm?.daynight?.Load();
        if (backpack != null) backpack.maxSize = PrefsStore.GetInt(MaxSizeKey, backpack.maxSize);
        foreach (var kind in EnumNames<ItemType>.Values) LoadItem(kind, hidden: true);
        Object.Runtime.Instance<SkillController>()?.LoadSkills();
        if (backpack != null) backpack.maxSize = PrefsStore.GetInt(MaxSizeKey, DefaultBackpackSize);

        if (gm == null || backpack == null) return;
        foreach (var tool in GameController.StartingTools)
            if (!backpack.HaveItem(tool)) gm.LootTheItem(tool, 1, hidden: true);
        var hot = Object.Runtime.Instance<InventoryHotPanel>();
        if (hot == null) return;
        foreach (var tool in GameController.StartingTools)
            if (backpack.itemsDictionary.TryGetValue(tool, out var entry)) hot.AddItem(entry);
    }

    public void SaveAll()
    {
        Log.Info("SAVE ALL");
        if (pd != null) PrefsStore.SetInt(ScoresKey, pd.scores);
        gm?.daynight?.Save();
        var backpack = Object.Runtime.Instance<InventoryBackpack>();
        if (backpack != null) PrefsStore.SetInt(MaxSizeKey, backpack.maxSize);
        Object.Runtime.Instance<SkillController>()?.SaveSkills();
        foreach (var kind in EnumNames<ItemType>.Values) SaveItem(kind);
        var hot = Object.Runtime.Instance<InventoryHotPanel>();
        if (hot == null) return;
        int n = 0;
        foreach (var kind in hot.itemsDictionary.Keys) PrefsStore.SetInt(FastAccessKeyPrefix + n++, (int)kind);
        PrefsStore.SetInt(FastAccessCountKey, n);
    }

    /// <summary>The whole game with its buildings: what the auto-save and an exit write.</summary>
    public void SaveAllWithBuilds()
    {
        SaveAll();
        Crafting.BuildSaver.Find(Object.Runtime)?.SaveAllBuilds();
    }

    /// <summary>Wipes the store and, <see cref="ReplayDelay"/> real seconds later, runs <paramref name="action"/> at full speed.</summary>
    public void DeleteAll(Action action)
    {
        PrefsStore.DeleteAll();
        PrefsStore.SetInt("t", 1);
        replayAction = action;
        timeBeforeReplay = 0f;
    }

    protected override void OnUpdate()
    {
        if (timeBeforeReplay < 0) return;
        timeBeforeReplay += Time.UnscaledDeltaTime;
        if (timeBeforeReplay <= ReplayDelay) return;
        timeBeforeReplay = -1f;
        replayAction?.Invoke();
        Time.TimeScale = 1f;
    }

    public void LoadItem(ItemType it, bool hidden)
    {
        var key = ItemKeyPrefix + (int)it;
        if (!PrefsStore.HasKey(key)) return;
        gm?.LootTheItem(it, PrefsStore.GetInt(key, 0), hidden);
    }

    public void SaveItem(ItemType it)
    {
        var backpack = Object.Runtime.Instance<InventoryBackpack>();
        PrefsStore.SetInt(ItemKeyPrefix + (int)it, backpack != null && backpack.HaveItem(it) ? backpack.GetItemCount(it) : 0);
    }

    public void ClearItem(ItemType it) => PrefsStore.DeleteKey(ItemKeyPrefix + (int)it);
}
