using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Vehicles;

/// <summary>
/// Puts the island's car and aeroplane (content/world.json) on the ground, gives a built boat its driving parts,
/// builds the exit button, and adds the ridden vehicle to the state dump.
/// </summary>
public static class VehicleWorld
{
    public const string BoardLabel = "Board";
    public const string LeaveLabel = "Leave";
    public const string SeatName = "Seat";
    public const string WheelName = "GroundProbe";
    public const string VolumeName = "BoardVolume";

    public static void Register(GameRuntime rt) => rt.Automation.AddDumpSection("vehicle", r =>
    {
        var ridden = VehicleSeat.Current(r);
        if (ridden == null) return null;
        return new JsonObject { ["name"] = ridden.VehicleName, ["speed"] = MathF.Round(ridden.CurrentSpeed * 100f) / 100f };
    });

    public static void Add(GameRuntime rt, IslandTerrain? terrain, GameController gm)
    {
        var exit = BuildExitButton(gm);
        foreach (var at in GameContent.For(rt).World.Vehicles)
        {
            var pos = at.Position;
            if (float.IsNaN(pos.Y)) pos.Y = terrain?.SurfaceHeight(pos.X, pos.Z) ?? 0f;
            if (at.Kind == "Car") AddCar(at.Name, pos, at.Yaw, exit);
            else AddAeroplane(at.Name, pos, at.Yaw, exit);
        }
    }

    private static SceneObject? BuildExitButton(GameController gm)
    {
        if (gm.ScreenGameGUI == null) return null;
        var b = ContextButton.BuildButton(gm.ScreenGameGUI, SeatedVehicle.ExitButtonName, LeaveLabel);
        var rect = UiRect.Of(b.Object);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.18f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        b.OnClick.Add(() => VehicleSeat.Current(gm.Object.Runtime)?.Leave());
        var cap = b.Transform.Find(ContextButton.KeyCapName)?.Find(ContextButton.KeyCapTextName)?.Object.GetComponent<UiText>();
        if (cap != null) b.Object.AddComponent(new ExitKeyCap { text = cap });
        b.Object.SetActive(false);
        return b.Object;
    }

    public static VehicleCar AddCar(string name, Vector3 ground, float yaw, SceneObject? exit)
    {
        var obj = Body(name, Driftwood.Game.Art.Vehicles.Car(), ground + new Vector3(0, 0.05f, 0), yaw, mass: 900f,
            new BoxCollider { Size = new Vector3(1.75f, 1.0f, 3.9f), Center = new Vector3(0, 0.9f, 0), Friction = 0.05f });
        // it stands on a ball at each wheel, which slides over the terrain's triangle edges where the body's
        // flat floor would catch on one and hold the car still under full throttle
        foreach (var x in new[] { -0.85f, 0.85f })
            foreach (var z in new[] { -1.25f, 1.25f })
                obj.AddComponent(new SphereCollider { Radius = 0.38f, Center = new Vector3(x, 0.38f, z), Friction = 0.05f });
        var rb = obj.GetComponent<RigidBody>()!;
        rb.Drag = 1f;
        rb.AngularDrag = 4f;
        var car = obj.AddComponent(new VehicleCar
        {
            speed = 12f, speedRot = 3f, rb = rb, btn = exit,
            wheel = Point(obj, WheelName, new Vector3(0, 0.5f, 0)),
            // the eye rides 0.75 m over this point: 1.2 m up, its view under the roof's edge and over the dashboard
            playerPlace = Point(obj, SeatName, new Vector3(-0.4f, 0.45f, 0.25f)),
        });
        Volume(obj, new Vector3(4.6f, 2.4f, 5.4f), new Vector3(0, 1f, 0), car.Board);
        return car;
    }

    public static VehicleAirplane AddAeroplane(string name, Vector3 ground, float yaw, SceneObject? exit)
    {
        var obj = Body(name, Driftwood.Game.Art.Vehicles.Aeroplane(), ground + new Vector3(0, 0.05f, 0), yaw, mass: 600f,
            new BoxCollider { Size = new Vector3(1.2f, 1.6f, 5.6f), Center = new Vector3(0, 1.0f, 0.9f), Friction = 0.05f });
        obj.AddComponent(new BoxCollider { Size = new Vector3(7.5f, 0.14f, 1.3f), Center = new Vector3(0, 1.45f, -0.1f), Friction = 0.05f });
        var rb = obj.GetComponent<RigidBody>()!;
        rb.Drag = 2.5f;
        rb.AngularDrag = 6f;
        var plane = obj.AddComponent(new VehicleAirplane
        {
            speed = 40f, speedRot = 14f, rb = rb, btn = exit,
            wheel = Point(obj, WheelName, new Vector3(0, 0.5f, -0.6f)),
            // inside the canopy: the eye (0.75 m over this point) looks out over the nose, the wings at its sides
            playerPlace = Point(obj, SeatName, new Vector3(0, 1.3f, -0.45f)),
        });
        Volume(obj, new Vector3(8.5f, 3f, 7f), new Vector3(0, 1.2f, 0.6f), plane.Board);
        return plane;
    }

    /// <summary>Gives a built boat its body, its seat and its boarding volume; a second call changes nothing.</summary>
    public static VehicleBoat? EquipBoat(SceneObject boat)
    {
        if (boat.GetComponent<VehicleBoat>() is { } known) return known;
        var rb = boat.GetComponent<RigidBody>() ?? boat.AddComponent<RigidBody>();
        rb.Mass = 200f;
        rb.UseGravity = false;
        rb.Drag = 1.5f;
        rb.AngularDrag = 8f;
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        // on the thwart: the eye (0.75 m over this point) looks over the bow at the sea
        var seat = Point(boat, SeatName, new Vector3(0, 0.6f, 0.9f));
        var vehicle = boat.AddComponent(new VehicleBoat { rbVehicle = rb, inVehiclePosition = seat, waterLine = boat.Transform.Position.Y });
        Volume(boat, new Vector3(4.6f, 3f, 6f), new Vector3(0, 0.8f, 0), vehicle.Enter);
        return vehicle;
    }

    private static SceneObject Body(string name, Model model, Vector3 at, float yaw, float mass, BoxCollider shape)
    {
        var obj = new SceneObject(name) { Layer = LayerMask.Vehicle, Tag = "Vehicle" };
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = model.Flatten();
        r.Material = model.Material;
        obj.AddComponent(shape);
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        return obj;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 local)
    {
        var p = new SceneObject(name, parent);
        p.Transform.LocalPosition = local;
        return p.Transform;
    }

    private static void Volume(SceneObject parent, Vector3 size, Vector3 centre, Action board)
    {
        var volume = new SceneObject(VolumeName, parent) { Layer = LayerMask.IgnoreRaycast };
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = centre });
        var trigger = volume.AddComponent(new ButtonTrigger { orYouCanFindByName = GameplayLayer.LootButtonName, label = BoardLabel, buttonHeightMetres = 1.6f });
        trigger.tapEvent.Add(board);
    }
}

/// <summary>Shows on the Leave button the key that leaves (the context key, whatever it is bound to).</summary>
public sealed class ExitKeyCap : Behaviour
{
    public UiText? text;

    protected override void OnEnable()
    {
        if (text == null) return;
        var keys = Object.Runtime.Input.Bindings.Get(ContextButton.ContextAction);
        text.Text = keys.Length == 0 ? "" : keys[0] is >= Key.Alpha0 and <= Key.Alpha9 ? ((int)(keys[0] - Key.Alpha0)).ToString() : keys[0].ToString();
    }
}

