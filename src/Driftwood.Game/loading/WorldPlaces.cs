using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>What a sleeping place is: a bed built of planks or a bedroll spread on the ground.</summary>
public enum SleepingKind { Bed, Spot }

/// <summary>A sleeping place set by hand on the island: where it lies (a height of NaN puts it on the ground) and how it faces.</summary>
public sealed record SleepingPlacement(string Name, SleepingKind Kind, Vector3 Position, float Yaw)
{
    public bool OnGround => float.IsNaN(Position.Y);
}

/// <summary>A campfire set by hand on the island; <see cref="Lit"/> false leaves a cold fire pit.</summary>
public sealed record CampfirePlacement(string Name, Vector3 Position, bool Lit)
{
    public bool OnGround => float.IsNaN(Position.Y);
}

/// <summary>A workbench set by hand on the island and the recipe list its context button opens.</summary>
public sealed record WorkbenchPlacement(string Name, Vector3 Position, float Yaw, Crafting.RecipeList List);

/// <summary>A car or an aeroplane standing on the island from the start ("vehicles"); no "y": on the ground.</summary>
public sealed record VehiclePlacement(string Name, string Kind, Vector3 Position, float Yaw);

/// <summary>A named spot of the island ("landmarks"): a save made within <see cref="Radius"/> metres of it is labelled by it.</summary>
public sealed record LandmarkPlacement(string Name, Vector3 Position, float Radius);

/// <summary>
/// The island's sleeping places ("sleepingPlaces") and campfires ("campfires") of content/world.json. A position
/// that is not a number, an unknown kind or a duplicate name stops the start with the file, record and field named.
/// </summary>
public static class WorldPlaces
{
    public static IReadOnlyList<SleepingPlacement> SleepingFor(GameRuntime rt) => GameContent.For(rt).World.SleepingPlaces;
    public static IReadOnlyList<CampfirePlacement> CampfiresFor(GameRuntime rt) => GameContent.For(rt).World.Campfires;

    internal static List<SleepingPlacement> ReadSleeping(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return ContentFile.ReadList(root, "sleepingPlaces", errors, required: false, readRecord: r =>
        {
            var name = Named(r, names, "sleeping place");
            var kind = r.Enum<SleepingKind>("kind", SleepingKind.Bed);
            var at = Position(r);
            var yaw = r.Float("yaw", 0f);
            return new SleepingPlacement(name, kind, at, yaw);
        });
    }

    internal static List<CampfirePlacement> ReadCampfires(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return ContentFile.ReadList(root, "campfires", errors, required: false, readRecord: r =>
        {
            var name = Named(r, names, "campfire");
            var at = Position(r);
            var lit = r.Bool("lit", true);
            return new CampfirePlacement(name, at, lit);
        });
    }

    internal static List<WorkbenchPlacement> ReadWorkbenches(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return ContentFile.ReadList(root, "workbenches", errors, required: false, readRecord: r =>
        {
            var name = Named(r, names, "workbench");
            var at = Position(r);
            var yaw = r.Float("yaw", 0f);
            var list = r.Enum<Crafting.RecipeList>("list", Crafting.RecipeList.Tools);
            if (list == Crafting.RecipeList.None) r.Problem("list", "a workbench opens one of the seven lists, not None");
            return new WorkbenchPlacement(name, at, yaw, list);
        });
    }

    public static readonly string[] VehicleKinds = { "Car", "Aeroplane" };

    internal static List<VehiclePlacement> ReadVehicles(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return ContentFile.ReadList(root, "vehicles", errors, required: false, readRecord: r =>
        {
            var name = Named(r, names, "vehicle");
            var kind = r.String("kind");
            if (Array.IndexOf(VehicleKinds, kind) < 0) r.Problem("kind", $"\"{kind}\" is no vehicle: Car or Aeroplane");
            return new VehiclePlacement(name, kind, Position(r), r.Float("yaw", 0f));
        });
    }

    public const float DefaultLandmarkRadius = 40f;

    internal static List<LandmarkPlacement> ReadLandmarks(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return ContentFile.ReadList(root, "landmarks", errors, required: false, readRecord: r =>
        {
            var name = Named(r, names, "landmark");
            if (name.Trim().Length == 0) r.Problem("name", "a landmark needs a name to be told by");
            var radius = r.Has("radius") ? r.Float("radius") : DefaultLandmarkRadius;
            if (!(radius > 0) || radius > 1000) r.Problem("radius", $"{radius} m is no reach for a landmark: more than 0 and at most 1000");
            return new LandmarkPlacement(name, Position(r), radius);
        });
    }

    private static string Named(RecordReader r, HashSet<string> names, string what)
    {
        var name = r.String("name");
        r.Label = name;
        if (name.Length > 0 && !names.Add(name)) r.Problem("name", $"\"{name}\" is used by an earlier {what}");
        return name;
    }

    private static Vector3 Position(RecordReader r)
    {
        var x = r.Float("x");
        var y = r.Has("y") ? r.Float("y") : float.NaN;
        var z = r.Float("z");
        return new Vector3(x, y, z);
    }
}
