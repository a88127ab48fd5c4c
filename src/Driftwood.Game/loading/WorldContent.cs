using System.Text.Json;
using Driftwood.Game.World;

namespace Driftwood.Game.Loading;

/// <summary>
/// content/world.json, read once: the island's shape ("island") and its hand-placed chests ("chests"),
/// sleeping places ("sleepingPlaces") and campfires ("campfires"), and the gatherable resources ("resources").
/// One policy for the whole file: anything wrong in it stops the start with the file, JSON path and
/// what is wrong named, like every other content file.
/// </summary>
public sealed class WorldContent
{
    public const string FileName = "world.json";
    public const string DisplayName = "content/world.json";

    private WorldContent(IslandSettings island, IReadOnlyList<ChestPlacement> chests,
        IReadOnlyList<SleepingPlacement> sleeping, IReadOnlyList<CampfirePlacement> campfires, ResourceSettings resources,
        IReadOnlyList<WorkbenchPlacement> workbenches, IReadOnlyList<Swimming.LadderPlacement> ladders, IReadOnlyList<Missions.StarPlacement> starPoints)
    {
        Ladders = ladders;
        StarPoints = starPoints;
        Workbenches = workbenches;
        Resources = resources;
        Island = island;
        Chests = chests;
        SleepingPlaces = sleeping;
        Campfires = campfires;
    }

    public IslandSettings Island { get; }
    public IReadOnlyList<ChestPlacement> Chests { get; }
    public IReadOnlyList<SleepingPlacement> SleepingPlaces { get; }
    public IReadOnlyList<CampfirePlacement> Campfires { get; }
    /// <summary>The workbenches standing on the island from the start ("workbenches").</summary>
    public IReadOnlyList<WorkbenchPlacement> Workbenches { get; }
    /// <summary>The ladders standing on the island ("ladders").</summary>
    public IReadOnlyList<Swimming.LadderPlacement> Ladders { get; }
    /// <summary>The star points to collect over the island ("starPoints").</summary>
    public IReadOnlyList<Missions.StarPlacement> StarPoints { get; }
    /// <summary>The car and the aeroplane standing on the island from the start ("vehicles").</summary>
    public IReadOnlyList<VehiclePlacement> Vehicles { get; private init; } = [];
    /// <summary>The named spots a save is labelled by ("landmarks").</summary>
    public IReadOnlyList<LandmarkPlacement> Landmarks { get; private init; } = [];
    /// <summary>The gatherable resources: starting health, coins, loot and the flowers' share of the scatter.</summary>
    public ResourceSettings Resources { get; }

    public static WorldContent Load(string path, string displayName = DisplayName) => ContentFile.Load(path, displayName, Read);

    public static WorldContent Parse(string json, string displayName = DisplayName) => ContentFile.LoadText(json, displayName, Read);

    private static WorldContent Read(JsonElement root, string displayName)
    {
        var errors = new ContentErrors(displayName);
        var island = new IslandSettings();
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("$", null, null, $"expected an object at the top, got {RecordReader.Describe(root)}");
            errors.ThrowIfAny();
        }
        if (!root.TryGetProperty("island", out var e) || e.ValueKind == JsonValueKind.Null)
            errors.Add("$", null, "island", "is missing");
        else
        {
            var r = new RecordReader(e, "$.island", errors);
            if (r.IsObject)
            {
                island = IslandSettings.Read(r);
                r.RejectUnknownFields();
            }
        }
        var chests = ChestPlacements.ReadList(root, errors);
        var sleeping = WorldPlaces.ReadSleeping(root, errors);
        var campfires = WorldPlaces.ReadCampfires(root, errors);
        var workbenches = WorldPlaces.ReadWorkbenches(root, errors);
        var ladders = Swimming.LadderPlacements.Read(root, errors);
        var starPoints = Missions.StarPlacements.ReadList(root, errors);
        var vehicles = WorldPlaces.ReadVehicles(root, errors);
        var landmarks = WorldPlaces.ReadLandmarks(root, errors);
        var resources = root.TryGetProperty("resources", out var res) && res.ValueKind != JsonValueKind.Null
            ? ResourceSettings.Read(res, errors)
            : new ResourceSettings();
        ContentFile.RejectUnknownTopLevel(root, errors, "island", "chests", "sleepingPlaces", "campfires", "resources", "workbenches", "ladders", "starPoints", "vehicles", "landmarks");
        errors.ThrowIfAny();
        return new WorldContent(island, chests, sleeping, campfires, resources, workbenches, ladders, starPoints) { Vehicles = vehicles, Landmarks = landmarks };
    }
}
