using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The building placement tool. Using a building item creates the real object out of sight and hands it
/// here; a see-through preview then follows a point in front of the player on a grid, turned and raised by
/// two sliders (the mouse wheel and R/F too), tinted valid or invalid. Confirming (left click or Enter)
/// moves the real object to the preview, takes one unit from the backpack and records the building;
/// cancelling (right click or Esc) drops it. Pieces that snap (walls, roofs) go onto a floor's snap places;
/// the boat only onto water. The same rules hold whichever way the player confirms.
/// </summary>
public class Creator : Behaviour
{
    public const string InstanceSuffix = " Instance";
    public const string ObjectName = "Creator";
    /// <summary>Degrees one unit of the turn slider turns a piece.</summary>
    public const float TurnPerUnit = 12f;
    /// <summary>How far above the ground a piece floats at height slider 0, and what one unit lowers it.</summary>
    public const float FloatHeight = 1.6f, HeightPerUnit = 0.2f;
    /// <summary>Turn slider units one notch of the mouse wheel turns: 45°.</summary>
    public const float WheelTurn = 3.75f;
    public const float TurnRange = 30f, HeightMin = -8f, HeightMax = 8f;
    /// <summary>A boat rests this far down in the water.</summary>
    public const float BoatDraught = -0.1f;
    /// <summary>
    /// The ground rays start this far above the snapped point or the eye, whichever is higher: looking down at a
    /// slope the snapped point lies under the ground, and a ray from under it would miss it; not so high that
    /// a piece carried inside a house lands on its roof.
    /// </summary>
    public const float RayLift = 0.5f;

    public string soundBuild = "build";
    public SceneObject? btnCreator;
    public SceneObject? btnCreatorCancel;
    public SceneObject? horizontalSlider;
    public SceneObject? verticalSlider;
    /// <summary>The line that says the controls while placing.</summary>
    public SceneObject? hint;
    public UiText? hintText;
    public CreatorCollider? creatorCollider;
    public float fbGridSize = 0.75f;
    public Transform? target;
    public Material On = new("PreviewOn") { Color = new Color(0.45f, 1f, 0.5f, 0.55f), Transparent = true };
    public Material Of = new("PreviewOf") { Color = new Color(1f, 0.3f, 0.25f, 0.55f), Transparent = true };

    public ItemType objtype = ItemType.Fists;
    public SceneObject? obj;
    public float tk;
    public Vector3 offsetPosition, offsetRotation, offsetScale = Vector3.One;
    public buildMode buildMode;
    public bool canbuild;
    public bool FloorBuild;
    public bool buildNow;

    /// <summary>The preview's renderer and its small box (snap places and water are found with it).</summary>
    public MeshRenderer? previewRenderer;
    public BoxCollider? placeBox;

    private float hValue, vValue;
    private UiSlider? hSlider, vSlider;
    private CreatorMeshPlace? place;
    private int waterContacts, landContacts;
    private bool pointerTaken;
    private readonly Dictionary<Mesh, Mesh> previewMeshes = new();
    private readonly List<RaycastHit> hits = new();

    /// <summary>The turn slider's value: 12° a unit.</summary>
    public float hSlide
    {
        get => hSlider?.Value ?? hValue;
        set { hValue = value; hSlider?.SetValueWithoutNotify(value); }
    }

    /// <summary>The height slider's value: each unit lowers the piece by 0.2.</summary>
    public float vSlide
    {
        get => vSlider?.Value ?? vValue;
        set { vValue = Math.Clamp(value, HeightMin, HeightMax); vSlider?.SetValueWithoutNotify(vValue); }
    }

    public bool IsPlacing => objtype != ItemType.Fists && obj is { IsAlive: true };
    /// <summary>The left button belongs to placement from a press while placing until its release.</summary>
    public bool TakesPointer => IsPlacing || pointerTaken;
    /// <summary>The frame Esc cancelled a placement: that Esc is not also a pause.</summary>
    public int CancelledByEscapeFrame { get; private set; } = -1;
    public CreatorMeshPlace? Place => place;
    public int Overlaps => creatorCollider?.Count ?? 0;
    public bool ConfirmShown => btnCreator is { ActiveSelf: true };
    public bool PreviewValid => previewRenderer?.Material == On;

    protected override void OnCreate()
    {
        previewRenderer ??= Object.GetComponent<MeshRenderer>();
        placeBox ??= Object.GetComponent<BoxCollider>();
        creatorCollider ??= Object.GetComponentInChildren<CreatorCollider>();
        hSlider = horizontalSlider?.GetComponent<UiSlider>();
        vSlider = verticalSlider?.GetComponent<UiSlider>();
        tk = 2 * fbGridSize;
        objtype = ItemType.Fists;
        ShowPreview(false);
        SetBoxes(false);
        btnCreator?.SetActive(false);
        btnCreatorCancel?.SetActive(false);
        horizontalSlider?.SetActive(false);
        verticalSlider?.SetActive(false);
        hint?.SetActive(false);
    }

    public static Creator? Find(GameRuntime rt) => rt.Instance<Creator>();

    /// <summary>Starts placing an object that was just created and parked out of sight.</summary>
    public void UpdateObj2(SceneObject placed, buildMode bMode)
    {
        if (placed == null) return;
        // a piece still in hand from before is dropped: only one placement runs at a time
        if (obj != null && obj != placed && obj.IsAlive) SceneObject.Destroy(obj);
        obj = placed;
        var mark = placed.GetComponent<ReferenceOnMeshFilter>();
        if (mark?.Mesh == null)
        {
            Log.Warning($"{placed.Name} has no mesh to preview; it cannot be placed");
            return;
        }
        ShowPreview(true);
        buildMode = bMode;
        SetBoxes(true);
        creatorCollider?.Clear();
        if (previewRenderer != null) previewRenderer.Mesh = PreviewMesh(mark.Mesh);
        Transform.LocalScale = placed.Transform.LocalScale;
        Transform.Rotation = placed.Transform.Rotation;
        offsetPosition = mark.offsetPosition;
        offsetRotation = mark.offsetRotation;
        offsetScale = mark.offsetScale;
        FindAllFloor();
        if (placed.GetComponent<SetOff>()?.setObject is { } part) part.SetActive(false);
        canbuild = bMode != buildMode.OnlyFloorCraft && objtype != ItemType.Boat;
        FloorBuild = false;
        buildNow = false;
        place = null;
        waterContacts = landContacts = 0;
        deepWater = false;
        hint?.SetActive(true);
        // the cursor stays captured for the look while placing: the window the piece was taken from closes
        var windows = Object.Runtime.Instance<InventoryWindows>();
        if (windows is { BackpackOpen: true }) windows.CloseBackpack();
        if (creatorCollider != null) { creatorCollider.ignore = placed; creatorCollider.ignoreToo = null; }
        UpdatePose(2);
    }

    private Mesh PreviewMesh(Mesh source)
    {
        if (!previewMeshes.TryGetValue(source, out var copy))
        {
            copy = new Mesh(source.Name + InstanceSuffix)
            {
                Positions = source.Positions,
                Normals = source.Normals,
                Colors = source.Colors,
                UVs = source.UVs,
                Indices = source.Indices,
            };
            previewMeshes[source] = copy;
        }
        return copy;
    }

    /// <summary>Shows the snap places that take the piece being placed and hides every other one.</summary>
    public void FindAllFloor()
    {
        var mesh = previewRenderer?.Mesh;
        foreach (var p in Object.Runtime.FindObjectsOfType<CreatorMeshPlace>())
            if (p.meshes.Length > 0) p.Show(p.Accepts(mesh));
    }

    protected override void OnUpdate() => Step();

    /// <summary>One frame of the tool: the player's controls, the buttons and tint, and the preview's pose.</summary>
    public void Step()
    {
        if (pointerTaken && !Input.GetMouseButton(MouseButton.Left)) pointerTaken = false;
        if (obj != null && !obj.IsAlive) { obj = null; if (objtype != ItemType.Fists) Close(); }
        if (objtype == ItemType.Fists)
        {
            FloorBuild = false;
            btnCreator?.SetActive(false);
            btnCreatorCancel?.SetActive(false);
            return;
        }
        if (HandleControls()) return;
        // the confirm button is set once a frame, by the spot's rules: switched on and off again within one
        // frame it would wake and put to sleep its whole subtree every frame
        btnCreatorCancel?.SetActive(Overlaps == 0);
        canBuild();
        if (obj is { IsAlive: true }) UpdatePose(2);
        UpdateHint();
    }

    /// <summary>The keys and mouse while placing; true when the placement ended.</summary>
    private bool HandleControls()
    {
        var input = Object.Runtime.Input;
        if (!input.WorldInputEnabled || UiSystem.Of(Object.Runtime).AnyWindowShown || Time.TimeScale == 0f) return false;
        if (input.MouseScroll != 0) hSlide = Wrap(hSlide + MathF.Round(input.MouseScroll) * WheelTurn);
        if (input.GetKeyDown(Key.R)) vSlide -= 1;
        if (input.GetKeyDown(Key.F)) vSlide += 1;
        if (input.GetButtonDown("Pause") || input.GetMouseButtonDown(MouseButton.Right))
        {
            if (input.GetButtonDown("Pause")) CancelledByEscapeFrame = Time.FrameCount;
            CancelCreate();
            return true;
        }
        bool click = input.GetWorldButtonDown();
        if (click) pointerTaken = true;
        if (click || input.GetKeyDown(Key.Enter))
        {
            CreateObj();
            return !IsPlacing;
        }
        return false;
    }

    private static float Wrap(float turn)
    {
        turn %= TurnRange;
        return turn < 0 ? turn + TurnRange : turn;
    }

    /// <summary>The tint and the confirm button from the last pose and the spot's rules.</summary>
    public void canBuild()
    {
        if (buildNow && !canbuild)
        {
            // a spot this piece may not take never offers the confirm (a boat on land, a wall off its floor)
            Tint(Of);
            btnCreator?.SetActive(false);
        }
        else if (buildNow && Overlaps == 0)
        {
            Tint(On);
            btnCreator?.SetActive(buildMode != buildMode.OnlyFloorCraft || FloorBuild);
            btnCreatorCancel?.SetActive(true);
        }
        else if (buildNow)
        {
            Tint(Of);
            btnCreator?.SetActive(false);
        }
        else btnCreator?.SetActive(false);
    }

    private void Tint(Material m)
    {
        if (previewRenderer != null && previewRenderer.Material != m) previewRenderer.Material = m;
    }

    /// <summary>Rounds to the nearest multiple of <paramref name="step"/>, halves to the even neighbour.</summary>
    public static float Snap(float c, float step) => MathF.Round(c / step, MidpointRounding.ToEven) * step;

    public static Vector3 Snap(Vector3 p, float step) => new(Snap(p.X, step), Snap(p.Y, step), Snap(p.Z, step));

    /// <summary>The piece's turn for a turn-slider value: 12° a unit about the vertical, plus its own offsets.</summary>
    public static Vector3 Turn(float hSlide, Vector3 offsetRotation) =>
        new(offsetRotation.X, TurnPerUnit * hSlide + offsetRotation.Y, offsetRotation.Z);

    /// <summary>Where a piece floats over ground at <paramref name="groundHeight"/> for a height-slider value.</summary>
    public static float HeightOver(float groundHeight, float vSlide) => groundHeight + FloatHeight - HeightPerUnit * vSlide;

    /// <summary>Moves the preview after <see cref="target"/> on the grid (step k × grid size) and fits the overlap box.</summary>
    public void UpdatePose(float k)
    {
        if (target == null) return;
        tk = k * fbGridSize;
        var rotation = MathUtil.FromEulerDegrees(Turn(hSlide, offsetRotation));
        var position = Snap(target.Position, tk);
        Transform.Rotation = rotation;
        if (objtype == ItemType.Boat) JudgeWater(position);
        if (objtype == ItemType.Boat && position.Y <= 0 && deepWater)
        {
            // aimed at the sea or below it the boat sits in the water; over a beach it rests on the sand instead
            position.Y = BoatDraught;
            Transform.Position = position;
            buildNow = true;
            Fit(rotation);
            return;
        }
        if (buildMode != buildMode.OnlyFloorCraft)
        {
            if (GroundBelow(position, out var hit))
            {
                if (hit.Object.Layer == LayerMask.Water)
                {
                    if (objtype != ItemType.Boat)
                    {
                        Transform.Position = position;
                        buildNow = false;
                        Tint(Of);
                        return;
                    }
                    // a boat rests on the water it is over
                    position.Y = hit.Point.Y + BoatDraught;
                    Transform.Position = position;
                    Fit(rotation);
                    buildNow = true;
                    return;
                }
                position.Y = HeightOver(hit.Point.Y, vSlide);
            }
            position += offsetPosition;
        }
        Transform.Position = position;
        buildNow = true;
        Fit(rotation);
    }

    /// <summary>Least depth of water under a boat: on a beach's wet edge it would sit on the sand.</summary>
    public const float BoatDepth = 0.6f;

    /// <summary>Whether there is open water under the point, deep enough for the boat; the boat's rule follows it.</summary>
    private void JudgeWater(Vector3 at)
    {
        // under the middle and round it: the whole hull must have water under it
        deepWater = true;
        foreach (var d in HullSamples)
            deepWater &= DeepAt(new Vector3(at.X + d.X, Math.Max(at.Y, 0f), at.Z + d.Y));
        canbuild = BoatAfloat;
    }

    // the rays straight down from the preview, kept between frames: placing allocates nothing per frame
    private readonly RaycastHit[] rayBuffer = new RaycastHit[32];

    private static readonly Vector2[] HullSamples = { Vector2.Zero, new(0.8f, 0), new(-0.8f, 0), new(0, 0.8f), new(0, -0.8f) };

    private bool DeepAt(Vector3 at)
    {
        int mask = LayerMask.AllLayers & ~(1 << LayerMask.Player) & ~(1 << LayerMask.IgnoreRaycast);
        float surface = float.NaN, bed = float.NegativeInfinity, bedDistance = float.PositiveInfinity;
        int n = Physics.RaycastNonAlloc(RayStart(at), -Vector3.UnitY, rayBuffer, float.PositiveInfinity, mask);
        for (int i = 0; i < n; i++)
        {
            var hit = rayBuffer[i];
            if (IsPart(hit.Object)) continue;
            if (hit.Object.Layer == LayerMask.Water) { if (float.IsNaN(surface) || hit.Point.Y > surface) surface = hit.Point.Y; continue; }
            if (hit.Collider.IsTrigger || hit.Distance >= bedDistance) continue;
            bedDistance = hit.Distance;
            bed = hit.Point.Y;
        }
        return !float.IsNaN(surface) && surface - bed >= BoatDepth;
    }

    /// <summary>
    /// Grid points fall on the ground's triangle edges, where a ray straight down can slip between two
    /// triangles; a few millimetres aside it meets one of them.
    /// </summary>
    private static readonly Vector3 RayNudge = new(0.0037f, 0, 0.0061f);

    /// <summary>
    /// Fits the overlap box to the piece where it would stand: on a snap place that is the place (the preview
    /// itself keeps following the eye, to notice leaving it), elsewhere the preview.
    /// </summary>
    private void Fit(Quaternion rotation)
    {
        if (creatorCollider == null || previewRenderer?.Mesh == null) return;
        var box = creatorCollider.Transform;
        if (FloorBuild && place != null)
        {
            var at = place.Transform;
            if (box.Position != at.Position || box.Rotation != at.Rotation) box.SetPositionAndRotation(at.Position, at.Rotation);
            rotation = at.Rotation;
        }
        else if (box.LocalPosition != Vector3.Zero || box.LocalRotation != Quaternion.Identity)
        {
            box.LocalPosition = Vector3.Zero;
            box.LocalRotation = Quaternion.Identity;
        }
        creatorCollider.UpdateSizes(previewRenderer.Mesh.Bounds, rotation);
    }

    /// <summary>The first thing straight below the point that is neither the player, a volume, nor the piece itself.</summary>
    private bool GroundBelow(Vector3 at, out RaycastHit ground)
    {
        int mask = LayerMask.AllLayers & ~(1 << LayerMask.Player) & ~(1 << LayerMask.IgnoreRaycast);
        ground = default;
        float best = float.PositiveInfinity;
        bool found = false;
        int n = Physics.RaycastNonAlloc(RayStart(at), -Vector3.UnitY, rayBuffer, float.PositiveInfinity, mask);
        for (int i = 0; i < n; i++)
        {
            var hit = rayBuffer[i];
            if (hit.Distance >= best || IsPart(hit.Object)) continue;
            // the sea counts by its surface, not by the volume below it
            if (hit.Collider.IsTrigger && hit.Object.Layer != LayerMask.Water) continue;
            best = hit.Distance;
            ground = hit;
            found = true;
        }
        return found;
    }

    private Vector3 RayStart(Vector3 at)
    {
        float eye = target?.Parent?.Position.Y ?? at.Y;
        return new Vector3(at.X + RayNudge.X, Math.Max(at.Y, eye) + RayLift, at.Z + RayNudge.Z);
    }

    private bool IsPart(SceneObject o)
    {
        if (o == Object) return true;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object == obj) return true;
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || objtype == ItemType.Fists) return;
        if (buildMode != buildMode.None && other.Object.GetComponent<CreatorMeshPlace>() is { } p && p.Open && p.Accepts(previewRenderer?.Mesh))
        {
            canbuild = true;
            FloorBuild = true;
            place = p;
            if (creatorCollider != null) creatorCollider.ignoreToo = p.Owner;
            if (obj is { IsAlive: true }) obj.Transform.SetPositionAndRotation(p.Transform.Position, p.Transform.Rotation);
            btnCreator?.SetActive(true);
            ShowPreview(false);
            return;
        }
        if (objtype == ItemType.Boat) CountBoatContact(other, +1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null || objtype == ItemType.Fists) return;
        if (objtype == ItemType.Boat)
        {
            Log.Info("- " + other.Object.Name);
            CountBoatContact(other, -1);
        }
        if (buildMode == buildMode.None) return;
        if (place != null && other.Object == place.Object)
        {
            // back to its parking place below the world, never into it
            if (obj is { IsAlive: true }) obj.Transform.Position = GameController.ParkedPosition;
            place = null;
            if (creatorCollider != null) creatorCollider.ignoreToo = null;
            canbuild = false;
            FloorBuild = false;
            ShowPreview(true);
            if (buildMode == buildMode.Normal) canbuild = objtype != ItemType.Boat || BoatAfloat;
        }
    }

    /// <summary>A boat may be put in water it touches, deep enough under it, and touching nothing solid.</summary>
    private bool BoatAfloat => waterContacts > 0 && landContacts == 0 && deepWater;
    private bool deepWater;

    /// <summary>A boat may stand on water and touch nothing solid but the player.</summary>
    private void CountBoatContact(Collider other, int change)
    {
        if (IsPart(other.Object)) return;
        int layer = other.Object.Layer;
        if (layer == LayerMask.Water) waterContacts = Math.Max(0, waterContacts + change);
        else if (layer != LayerMask.Player && !other.IsTrigger) landContacts = Math.Max(0, landContacts + change);
        else return;
        canbuild = BoatAfloat;
    }

    /// <summary>Why a confirm would not build now; null when it would.</summary>
    public string? RefusalReason()
    {
        if (!IsPlacing) return "nothing is being placed";
        if (!canbuild) return objtype == ItemType.Boat ? "a boat goes on water" : "it needs a snap place";
        if (!buildNow && !FloorBuild) return "not over solid ground";
        if (Overlaps > 0) return "another building is in the way";
        if (buildMode == buildMode.OnlyFloorCraft && !FloorBuild) return "it needs a snap place";
        return null;
    }

    /// <summary>Places the building where the preview stands, when the spot's rules allow it.</summary>
    public void CreateObj()
    {
        // the same rules as the confirm button's, whether it came from the button, a click or a key
        var why = RefusalReason();
        if (why != null)
        {
            Log.Info($"Cannot build {EnumNames<ItemType>.NameOf(objtype)} here: {why}");
            return;
        }
        var built = obj!;
        var kind = objtype;
        var at = FloorBuild ? built.Transform.Position : Transform.Position;
        if (StandsAlready(at, built)) return;
        var gm = Object.Runtime.Instance<GameController>();
        // no unit in the backpack (moved away or used meanwhile), no building
        if (gm == null || !gm.ConsumeItem(kind))
        {
            Log.Warning($"No {EnumNames<ItemType>.NameOf(kind)} left in the backpack to build");
            CancelCreate();
            return;
        }
        SoundManager.Instance?.PlaySound(soundBuild, true);
        buildNow = false;
        if (buildMode != buildMode.OnlyFloorCraft && !FloorBuild)
        {
            built.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            built.Transform.LocalScale = Transform.LocalScale * offsetScale;
        }
        PlaceableParts.SwitchOn(built, kind);
        BuildSaver.Find(Object.Runtime)?.Built(kind, built);
        GameEvents.For(Object.Runtime).Report(GameEventKind.Placed, kind.ToString());
        Analytics.Report("Build Created");
        obj = null;
        Close();
    }

    /// <summary>True when another building already stands within 0.1 of the spot; the piece itself never counts.</summary>
    public bool StandsAlready(Vector3 at, SceneObject self)
    {
        foreach (var other in Object.Runtime.FindAllWithTag(PlaceableParts.BuildingTag))
        {
            if (other == self || other.Layer != LayerMask.Building || !other.ActiveInHierarchy) continue;
            if (Vector3.Distance(other.Transform.Position, at) < 0.1f) return true;
        }
        return false;
    }

    /// <summary>Drops the piece being placed.</summary>
    public void CancelCreate()
    {
        if (obj is { IsAlive: true }) SceneObject.Destroy(obj);
        obj = null;
        Close();
    }

    /// <summary>Ends the placement; a piece sitting on a snap place with its confirm up is dropped first.</summary>
    public void DeleteNonBuildOnject()
    {
        if ((buildMode == buildMode.OnlyFloorCraft || FloorBuild) && ConfirmShown && obj is { IsAlive: true }) SceneObject.Destroy(obj);
        objtype = ItemType.Fists;
        Close();
    }

    private void Close()
    {
        buildMode = buildMode.None;
        buildNow = false;
        ShowPreview(false);
        btnCreator?.SetActive(false);
        btnCreatorCancel?.SetActive(false);
        horizontalSlider?.SetActive(false);
        verticalSlider?.SetActive(false);
        hint?.SetActive(false);
        offsetPosition = offsetRotation = Vector3.Zero;
        offsetScale = Vector3.One;
        objtype = ItemType.Fists;
        if (previewRenderer != null) previewRenderer.Mesh = null;
        FindAllFloor();
        canbuild = false;
        FloorBuild = false;
        place = null;
        waterContacts = landContacts = 0;
        deepWater = false;
        SetBoxes(false);
        creatorCollider?.Clear();
        if (obj is { IsAlive: true } && obj.Transform.Position == GameController.ParkedPosition) SceneObject.Destroy(obj);
        obj = null;
    }

    private void ShowPreview(bool on)
    {
        if (previewRenderer != null) previewRenderer.Enabled = on;
    }

    private void SetBoxes(bool on)
    {
        if (placeBox != null) placeBox.Enabled = on;
        if (creatorCollider?.box != null) creatorCollider.box.Enabled = on;
    }

    private void UpdateHint()
    {
        if (hintText == null) return;
        string text = buildMode == buildMode.OnlyFloorCraft && !FloorBuild
            ? HintSnap
            : objtype == ItemType.Boat && !canbuild ? HintBoat : HintLine;
        if (hintText.Text != text) hintText.Text = text;
    }

    public const string HintLine = "Click or Enter: build  •  Right click or Esc: cancel  •  Wheel: turn  •  R / F: up / down";
    public const string HintSnap = "Aim at a floor's edge (above it for a roof) to snap the piece  •  Right click or Esc: cancel";
    public const string HintBoat = "A boat goes on open water  •  Right click or Esc: cancel  •  Wheel: turn";
}
