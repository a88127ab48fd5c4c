using System.Globalization;
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>One entry of the building record; <see cref="ItemType.Fists"/> marks a building torn down.</summary>
public sealed class Build
{
    public string name = "";
    public ItemType it;
    public SceneObject? G_O;
}

/// <summary>
/// The record of every building the player placed, kept in the store: each entry's kind, position and turn
/// under "bd" + its number, the number of entries under "currentNum". It is read back on the eleventh frame
/// of the game scene and never written before that, so an early save cannot wipe the buildings. A storage
/// box's contents go with its entry, under "BBox" + its number.
/// </summary>
public class BuildSaver : Behaviour, IBuildStore
{
    public const string CountKey = "currentNum";
    public const string KeyPrefix = "bd";
    public const string BoxKeyPrefix = "BBox";
    /// <summary>Frames counted before the load runs; the frame that finds the counter here loads.</summary>
    public const int LoadFrame = 10;

    public readonly List<Build> builds = new();
    public int currentNum;
    public int frameCounter;

    /// <summary>True once the saved buildings have been read back; only then is the record written.</summary>
    public bool Loaded { get; private set; }

    public static BuildSaver? Find(GameRuntime rt) => rt.Instance<BuildSaver>();

    protected override void OnUpdate()
    {
        if (Loaded) return;
        if (frameCounter < LoadFrame) { frameCounter++; return; }
        LoadAllBuilds();
    }

    public void AddBuild(ItemType it, SceneObject obj)
    {
        builds.Add(new Build { name = EnumNames<ItemType>.NameOf(it), it = it, G_O = obj });
        currentNum = builds.Count;
    }

    /// <summary>A building just confirmed: recorded and, the record being loaded, written at once.</summary>
    public void Built(ItemType it, SceneObject obj)
    {
        AddBuild(it, obj);
        if (Loaded) SaveAllBuilds();
    }

    /// <summary>Marks the entries of a building that is being torn down.</summary>
    public void ClearBuild(SceneObject obj)
    {
        foreach (var b in builds)
            if (b.G_O == obj) b.it = ItemType.Fists;
    }

    public void SaveAllBuilds()
    {
        if (!Loaded)
        {
            // writing now would put "currentNum" over the saved buildings before they are read back
            Log.Warning("The buildings are not loaded yet: their record is not saved");
            return;
        }
        for (int i = 0; i < builds.Count; i++)
        {
            var b = builds[i];
            string key = KeyPrefix + N(i);
            PrefsStore.SetString(key + "t", EnumNames<ItemType>.NameOf(b.it));
            if (b.it == ItemType.Fists || b.G_O is not { IsAlive: true } o) continue;
            var p = o.Transform.Position;
            var e = o.Transform.EulerAngles;
            PrefsStore.SetFloat(key + "x", p.X);
            PrefsStore.SetFloat(key + "y", p.Y);
            PrefsStore.SetFloat(key + "z", p.Z);
            PrefsStore.SetFloat(key + "a", MathUtil.Wrap360(e.X));
            PrefsStore.SetFloat(key + "b", MathUtil.Wrap360(e.Y));
            PrefsStore.SetFloat(key + "c", MathUtil.Wrap360(e.Z));
            if (PlaceableParts.StorageOf(o) is { } box) SaveBox(i, box);
        }
        PrefsStore.SetInt(CountKey, currentNum);
    }

    public void LoadAllBuilds()
    {
        Loaded = true;
        // pieces confirmed before the load keep their place after the loaded ones
        var early = builds.ToList();
        builds.Clear();
        currentNum = 0;
        int n = PrefsStore.GetInt(CountKey, 0);
        var items = Object.Runtime.Instance<ItemsSetup>();
        for (int i = 0; i < n; i++)
        {
            string key = KeyPrefix + N(i);
            if (!PrefsStore.HasKey(key + "t")) continue;
            var name = PrefsStore.GetString(key + "t", "");
            if (name == EnumNames<ItemType>.NameOf(ItemType.Fists)) continue;
            if (!EnumNames<ItemType>.TryParse(name, out var kind))
            {
                Log.Warning($"Saved building {key} is of an unknown kind \"{name}\": skipped");
                continue;
            }
            var template = items?.GetStats(kind).objectTemplate;
            if (template == null || items!.GetStats(kind).type != kind)
            {
                Log.Warning($"Saved building {key} of kind {name} has no object to build: skipped");
                continue;
            }
            var position = new Vector3(PrefsStore.GetFloat(key + "x", 0), PrefsStore.GetFloat(key + "y", 0), PrefsStore.GetFloat(key + "z", 0));
            var rotation = MathUtil.FromEulerDegrees(PrefsStore.GetFloat(key + "a", 0), PrefsStore.GetFloat(key + "b", 0), PrefsStore.GetFloat(key + "c", 0));
            var obj = SceneObject.Instantiate(template, position, rotation);
            PlaceableParts.Equip(obj, kind);
            // a reloaded building is switched on as it was when it was built: flames, fires, beds, benches, boxes
            PlaceableParts.SwitchOn(obj, kind);
            if (PlaceableParts.StorageOf(obj) is { } box) LoadBox(i, box);
            AddBuild(kind, obj);
        }
        foreach (var b in early) AddBuild(b.it, b.G_O!);
        if (early.Count > 0) SaveAllBuilds();
    }

    /// <summary>Deletes the record's own keys for the entries of the current list.</summary>
    public void ClearAllBuilds()
    {
        for (int i = 0; i < builds.Count; i++)
        {
            string key = KeyPrefix + N(i);
            PrefsStore.DeleteKey(key + "t");
            if (builds[i].it == ItemType.Fists) continue;
            foreach (var s in new[] { "x", "y", "z", "a", "b", "c" }) PrefsStore.DeleteKey(key + s);
        }
    }

    private static void SaveBox(int i, Chest box)
    {
        string key = BoxKeyPrefix + N(i);
        int j = 0;
        foreach (var entry in box.loot)
        {
            if (entry.minCount <= 0) continue;
            PrefsStore.SetString(key + "k" + N(j), EnumNames<ItemType>.NameOf(entry.item));
            PrefsStore.SetInt(key + "c" + N(j), entry.minCount);
            j++;
        }
        PrefsStore.SetInt(key + "n", j);
    }

    private static void LoadBox(int i, Chest box)
    {
        string key = BoxKeyPrefix + N(i);
        int n = PrefsStore.GetInt(key + "n", 0);
        box.loot.Clear();
        for (int j = 0; j < n; j++)
        {
            var name = PrefsStore.GetString(key + "k" + N(j), "");
            int count = PrefsStore.GetInt(key + "c" + N(j), 0);
            if (count <= 0) continue;
            if (!EnumNames<ItemType>.TryParse(name, out var kind) || kind == ItemType.Fists || kind == ItemType.None)
            {
                Log.Warning($"A stored box ({key}) holds an unknown kind \"{name}\": left out");
                continue;
            }
            box.loot.Add(Loot.Resolved(kind, count));
        }
        box.isRandomized = true;
    }

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
}
