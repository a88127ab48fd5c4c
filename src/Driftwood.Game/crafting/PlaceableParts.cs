using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// What makes a placeable object a building: its layer and tag, its mark for the placement tool, its body,
/// the snap places a floor offers to walls, railings, stairs and roofs, and the parts that only come alive
/// once it is built (a torch's flame, a fire, a bed's sleep, a bench's working volume, a box's storage).
/// <see cref="SwitchOn"/> runs the same switches for a building just confirmed and for one reloaded.
/// </summary>
public static class PlaceableParts
{
    public const string BuildingTag = "Building";
    public const string WorkbenchVolumeName = "WorkbenchVolume";
    public const string StorageName = "BBox";
    public const string FlameName = "Flame";
    public const string CampfireZoneName = "CampfireZone";
    public const int BoxCapacity = 30;
    /// <summary>Pieces rest on the ground at height slider 0 (placement floats them 1.6 above it).</summary>
    public static readonly Vector3 GroundOffset = new(0, -1.6f, 0);
    /// <summary>The floor's walking surface above its origin.</summary>
    public const float FloorTop = 0.2f;

    public static readonly ItemType[] Floors = { ItemType.BFloor, ItemType.BFloor1, ItemType.BFloor2 };
    public static readonly ItemType[] EdgePieces =
    {
        ItemType.BWall, ItemType.BWallWW, ItemType.BWallWD, ItemType.BWallS, ItemType.BWallSWW, ItemType.BWallSWD,
        ItemType.BWallSWD2, ItemType.BWallSWR, ItemType.railing1, ItemType.railing2, ItemType.railing3,
        ItemType.railing4, ItemType.railing5,
    };
    public static readonly ItemType[] Roofs = { ItemType.BRoof, ItemType.BRoofS };
    public static readonly ItemType[] Workbenches = { ItemType.BTableW, ItemType.BTableM, ItemType.BTableS, ItemType.BTableA, ItemType.BTableB };

    /// <summary>Door openings (width) of the walls a player walks through.</summary>
    private static float DoorWidth(ItemType kind) => kind switch
    {
        ItemType.BWallWD or ItemType.BWallSWD => 1.1f,
        ItemType.BWallSWD2 => 2.0f,
        _ => 0f,
    };

    /// <summary>Gives a freshly created object of a placeable kind its building parts; a second call changes nothing.</summary>
    public static ReferenceOnMeshFilter Equip(SceneObject obj, ItemType kind)
    {
        var existing = obj.GetComponent<ReferenceOnMeshFilter>();
        if (existing != null) return existing;
        obj.Layer = LayerMask.Building;
        obj.Tag = BuildingTag;
        var mesh = MergedMesh(obj, kind);
        var mark = obj.AddComponent(new ReferenceOnMeshFilter { Mesh = mesh, offsetPosition = GroundOffset });
        if (kind != ItemType.Campfire) AddBody(obj, kind, mesh.Bounds);
        if (Array.IndexOf(Floors, kind) >= 0) AddFloorPlaces(obj);

        var flame = obj.Transform.Find(FlameName)?.Object;
        if (flame != null)
        {
            // a fire burns once it stands, never while it is being carried about
            obj.AddComponent(new SetOff { setObject = flame });
            flame.SetActive(false);
        }
        if (kind is ItemType.BTorch or ItemType.HTorch && flame != null) mark.activateOnBuild = flame;
        if (Array.IndexOf(Workbenches, kind) >= 0)
        {
            var volume = new SceneObject(WorkbenchVolumeName, obj) { Layer = LayerMask.IgnoreRaycast };
            volume.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 2.2f, Height = 4f, Center = new Vector3(0, 0.8f, 0) });
            // a built bench is a station in reach and opens the crafting window on its own list, like the island's benches
            volume.AddComponent(new CraftingObject { currentType = kind });
            var area = volume.AddComponent(new CraftArea { recList = WorkbenchList(kind) });
            var trigger = volume.AddComponent(new ButtonTrigger { orYouCanFindByName = GameplayLayer.LootButtonName, label = CraftingUi.WorkbenchLabel });
            trigger.tapEvent.Add(area.Activate);
            volume.SetActive(false);
            mark.activateOnBuild = volume;
        }
        return mark;
    }

    /// <summary>The recipe list a bench of this kind opens on.</summary>
    public static RecipeList WorkbenchList(ItemType kind) => kind switch
    {
        ItemType.BTableM => RecipeList.Weapons,
        ItemType.BTableS => RecipeList.Clothes,
        ItemType.BTableA => RecipeList.Chemistry,
        ItemType.BTableB => RecipeList.Buildings,
        _ => RecipeList.Tools,
    };

    /// <summary>Switches on what a standing building has: the same for one just built and one reloaded.</summary>
    public static void SwitchOn(SceneObject obj, ItemType kind)
    {
        if (obj.GetComponent<SetOff>()?.setObject is { } part) part.SetActive(true);
        if (obj.GetComponent<ReferenceOnMeshFilter>()?.activateOnBuild is { } on) on.SetActive(true);
        switch (kind)
        {
            case ItemType.Campfire when obj.GetComponent<FireLightScript>() == null:
                SurvivalWorld.LightCampfire(obj, lit: true, SoundManager.Instance?.SourceOf("fire")?.Clip);
                // the fire's lighting tags it as a campfire; the building checks find it by its own tag
                obj.Tag = BuildingTag;
                var zone = new SceneObject(CampfireZoneName, obj) { Layer = LayerMask.IgnoreRaycast };
                zone.AddComponent(new SphereCollider { IsTrigger = true, Radius = SurvivalWorld.WarmAreaRadius });
                zone.AddComponent<CampfireZone>();
                break;
            case ItemType.BBed when obj.GetComponent<Sleeping>() == null:
                Sleeping.AddTo(obj, GameplayLayer.LootButtonName);
                break;
            case ItemType.Boat:
                // a built boat floats and can be sailed; the one still being placed is only a mark
                Vehicles.VehicleWorld.EquipBoat(obj);
                break;
            case ItemType.BBox when StorageOf(obj) == null:
                // the chest sits on a child: a loot container tags its own object
                var storage = new SceneObject(StorageName, obj);
                var chest = storage.AddComponent(new Chest { generate = false, maxCapacitySize = BoxCapacity, keepWhenEmpty = true, isRandomized = true });
                LootButton.AddOpenVolume(chest, GameplayLayer.LootButtonName);
                break;
        }
    }

    /// <summary>The storage of a built box, or null for any other building.</summary>
    public static Chest? StorageOf(SceneObject obj) => obj.Transform.Find(StorageName)?.Object.GetComponent<Chest>();

    /// <summary>
    /// All the object's meshes in its own space as one, named after the kind. Made once per kind and model:
    /// every building of a kind shares it, and so does the preview's copy of it.
    /// </summary>
    private static Mesh MergedMesh(SceneObject obj, ItemType kind)
    {
        var renderers = obj.GetComponentsInChildren<MeshRenderer>(true);
        var first = renderers.FirstOrDefault(r => r.Mesh != null)?.Mesh;
        if (first != null && merged.TryGetValue((kind, first), out var known)) return known;
        var b = new MeshBuilder();
        var toRoot = obj.Transform.WorldToLocal;
        foreach (var r in renderers)
            if (r.Mesh != null) b.Add(r.Mesh, r.Transform.LocalToWorld * toRoot);
        var mesh = b.ToMesh(EnumNames<ItemType>.NameOf(kind));
        if (first != null) merged[(kind, first)] = mesh;
        return mesh;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(ItemType, Mesh), Mesh> merged = new();

    private static void AddBody(SceneObject obj, ItemType kind, Bounds bounds)
    {
        float door = DoorWidth(kind);
        if (door <= 0)
        {
            obj.AddComponent(new BoxCollider { Size = Vector3.Max(bounds.Size, new Vector3(0.05f)), Center = bounds.Center });
            return;
        }
        // beside the door and over it, so the player walks through the opening
        float half = Buildings.Tile / 2, side = half - door / 2, doorTop = 2.3f;
        var size = bounds.Size;
        obj.AddComponent(new BoxCollider { Size = new Vector3(side, size.Y, size.Z), Center = new Vector3(-half + side / 2, bounds.Center.Y, bounds.Center.Z) });
        obj.AddComponent(new BoxCollider { Size = new Vector3(side, size.Y, size.Z), Center = new Vector3(half - side / 2, bounds.Center.Y, bounds.Center.Z) });
        float top = bounds.Max.Y - doorTop;
        obj.AddComponent(new BoxCollider { Size = new Vector3(door, top, size.Z), Center = new Vector3(0, doorTop + top / 2, bounds.Center.Z) });
    }

    private static Mesh? placeMesh;
    private static readonly Lazy<Mesh[]> edgeMeshes = new(() => EdgePieces.Select(k => ArtKit.ModelOf(k).Flatten()).ToArray());
    private static readonly Lazy<Mesh[]> roofMeshes = new(() => Roofs.Select(k => ArtKit.ModelOf(k).Flatten()).ToArray());
    private static readonly Lazy<Mesh[]> stairMeshes = new(() => new[] { ArtKit.ModelOf(ItemType.BStair).Flatten() });

    /// <summary>
    /// A floor's snap places: one on each edge (walls and railings stand there, facing out), one on top of
    /// walls' height for a roof, one on the floor itself for stairs. They open only while a piece they take is
    /// being placed.
    /// </summary>
    private static void AddFloorPlaces(SceneObject floor)
    {
        float half = Buildings.Tile / 2;
        (string name, Vector3 at, float yaw, Mesh[] takes)[] places =
        {
            ("PlaceNorth", new Vector3(0, FloorTop, -half), 0f, edgeMeshes.Value),
            ("PlaceSouth", new Vector3(0, FloorTop, half), 180f, edgeMeshes.Value),
            ("PlaceWest", new Vector3(-half, FloorTop, 0), 90f, edgeMeshes.Value),
            ("PlaceEast", new Vector3(half, FloorTop, 0), -90f, edgeMeshes.Value),
            ("PlaceRoof", new Vector3(0, FloorTop + Buildings.WallHeight, 0), 0f, roofMeshes.Value),
            ("PlaceStairs", new Vector3(0, FloorTop, 0), 0f, stairMeshes.Value),
        };
        foreach (var (name, at, yaw, takes) in places)
        {
            var o = new SceneObject(name, floor) { Layer = LayerMask.IgnoreRaycast };
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, 0, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = placeMesh ??= PlaceMesh();
            r.Material = PlaceMaterial;
            r.Enabled = false;
            // the place is found when the preview's small box reaches its middle; it stands up from the floor
            var box = o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 3f, 1f), Center = new Vector3(0, 1.5f, 0), Enabled = false });
            o.AddComponent(new CreatorMeshPlace { meshes = takes, placeRenderer = r, box = box });
        }
    }

    private static readonly Material PlaceMaterial = new("SnapPlace")
    {
        Color = new Color(0.55f, 0.85f, 1f, 0.45f),
        Transparent = true,
        Shader = ShaderKind.Unlit,
    };

    /// <summary>A low marker post with a flat plate, shown where a piece would snap.</summary>
    private static Mesh PlaceMesh()
    {
        var b = new MeshBuilder();
        var c = new Color32(255, 255, 255);
        b.Box(new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f), c);
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(0.08f, 0.7f, 0.08f), c);
        return b.ToMesh("SnapPlace");
    }
}
