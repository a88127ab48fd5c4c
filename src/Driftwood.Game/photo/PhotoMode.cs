using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Swimming;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Photo;

/// <summary>
/// Photo mode (P from play): the world stops where it is, the interface and the held tool go, and a free camera
/// flies from the player's eyes, kept within <see cref="RangeMetres"/> of them and above the ground and the sea.
/// The mouse wheel moves the time of day (the sky, the light and the fog follow); F12 writes the whole window as
/// a picture into the screenshots folder. P or Esc puts everything back as it was: the view, the clock's look,
/// the time scale and the game's state, the cursor; nothing in the world has moved in between.
/// </summary>
public sealed class PhotoMode : Behaviour
{
    public const string Action = "PhotoMode";
    public const string CameraName = "PhotoCamera";
    public const string CanvasName = "PhotoCanvas";
    public const string NoteName = "PhotoNote";
    public const string ShotPrefix = "photo_";

    public const float RangeMetres = 30f;
    /// <summary>How far above the ground (and the sea, when the view starts above it) the camera keeps.</summary>
    public const float ClearanceMetres = 0.4f;
    public const float FlySpeed = 6f;
    public const float FastFactor = 3f;
    /// <summary>A notch of the wheel moves the day by half an hour.</summary>
    public const float WheelStep = 1f / 48f;
    public const float NoteSeconds = 4f;
    public const string Hint = "Photo mode   WASD, Space, Ctrl fly · Shift faster · wheel: time of day · F12 picture · P or Esc back";

    public SceneObject? player;
    /// <summary>The player's own camera: switched off while the free camera flies, never moved.</summary>
    public Camera? eye;
    public Camera? freeCamera;
    /// <summary>The held tool and the hand round it, hidden while the picture is composed.</summary>
    public SceneObject? heldView;
    public Canvas? canvas;
    public UiText? note;
    /// <summary>The local time a picture is named by (tests fix it).</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    public bool IsActive { get; private set; }
    /// <summary>Where the last picture was asked to go (null before the first).</summary>
    public string? LastPath { get; private set; }
    public Vector3 CameraPosition => freeCamera?.Transform.Position ?? Vector3.Zero;
    public float DistanceFromPlayer => IsActive ? Vector3.Distance(CameraPosition, anchor) : 0f;

    private Saved saved;
    private Vector3 anchor;
    private float yaw, pitch;
    private bool seaIsFloor;
    private bool leaving;
    private string noteText = "";
    private float noteUntil = float.NegativeInfinity;
    private int shotFrame = -1;
    private readonly HashSet<string> requested = new(StringComparer.Ordinal);

    /// <summary>What entering changed, to be put back exactly on leaving.</summary>
    private struct Saved
    {
        public float TimeScale;
        public GameState? State;
        public float TimeOfDay;
        public bool CursorLocked;
        public bool EyeEnabled;
        public List<(MeshRenderer Renderer, bool Enabled)> Renderers;
    }

    public static PhotoMode? Find(GameRuntime rt) => rt.Instance<PhotoMode>();

    protected override void OnEnable() => Object.Runtime.AfterInput += OnInput;

    // keys are taken as soon as they come in, before the frame's physics: the frame P lands in moves nothing
    private void OnInput(GameRuntime rt)
    {
        if (!IsAlive || !IsActiveAndEnabled) return;
        var direct = rt.Input.Direct;
        if (!IsActive)
        {
            if (direct.GetButtonDown(Action) && rt.Input.WorldInputEnabled && !rt.Input.Muted) TryEnter();
            return;
        }
        if (leaving) return;
        if (direct.GetButtonDown(Action) || direct.GetButtonDown("Pause"))
        {
            // put back after every update of this frame: none of them ran in a world that was not yet stopped,
            // and none hears the key (its Esc opens no pause window)
            leaving = true;
            return;
        }
        Scrub(direct.MouseScroll);
        if (direct.GetButtonDown(ScreenShooter.KeyAction)) TakePicture();
    }

    protected override void OnUpdate()
    {
        if (!IsActive || leaving) return;
        Fly(Object.Runtime.Input.Direct);
        ShowNote();
    }

    protected override void OnLateUpdate()
    {
        if (leaving) Leave();
    }

    protected override void OnDisable()
    {
        Object.Runtime.AfterInput -= OnInput;
        Leave();
    }

    /// <summary>Why photo mode cannot start now, or null when it can: only from plain play, with no window up.</summary>
    public string? WhyNot()
    {
        var rt = Object.Runtime;
        if (eye == null || freeCamera == null || player == null) return "the scene has no camera for it";
        var gm = rt.Instance<GameController>();
        if (gm?.playerData is { } pd && pd.gameState != GameState.Play) return $"the game is not in play ({pd.gameState})";
        // the craft dial and the sleep slow or stop time themselves, and would start it again under the photo
        if (Time.TimeScale != 1f) return "time is not running at its own pace";
        if (UiSystem.Of(rt).AnyWindowShown) return "a window is open";
        if (InventoryWindows.Instance is { AnyOpen: true }) return "a window is open";
        if (rt.Instance<IntroAndSkip>() is { Ended: false }) return "the opening pages are showing";
        if (Creator.Find(rt) is { IsPlacing: true }) return "a building is being placed";
        return null;
    }

    public bool TryEnter()
    {
        if (IsActive) return false;
        var why = WhyNot();
        if (why != null)
        {
            Log.Info($"Photo mode not started: {why}");
            return false;
        }
        Enter();
        return true;
    }

    private void Enter()
    {
        var rt = Object.Runtime;
        var gm = rt.Instance<GameController>();
        var look = rt.Instance<TimeOfDayLook>();
        saved = new Saved
        {
            TimeScale = Time.TimeScale,
            State = gm?.playerData?.gameState,
            TimeOfDay = look?.TimeOfDay ?? 0f,
            CursorLocked = rt.Input.CursorLocked,
            EyeEnabled = eye!.Enabled,
            Renderers = new(),
        };
        // the world stops as under the pause: no physics step, no clock, no creature, no need runs
        rt.TimeState.StopFromThisFrame();
        if (gm?.playerData is { } pd) pd.gameState = GameState.Pause;
        rt.Input.Muted = true;
        leaving = false;
        rt.Input.CursorLocked = true;
        UiSystem.Of(rt).SoleCanvas = canvas;
        if (heldView != null)
            foreach (var r in heldView.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                saved.Renderers.Add((r, r.Enabled));
                r.Enabled = false;
            }

        var from = eye.Transform;
        anchor = from.Position;
        var f = from.Forward;
        yaw = MathF.Atan2(-f.X, -f.Z) * MathUtil.Rad2Deg;
        pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        seaIsFloor = anchor.Y >= WaterFX.SeaLevel + ClearanceMetres;
        var cam = freeCamera!;
        cam.FieldOfView = eye.FieldOfView;
        cam.NearClip = eye.NearClip;
        cam.FarClip = eye.FarClip;
        cam.ClearMode = eye.ClearMode;
        cam.BackgroundColor = eye.BackgroundColor;
        cam.Transform.Position = anchor;
        ApplyLook();
        cam.Object.SetActive(true);
        eye.Enabled = false;
        IsActive = true;
        Say(Hint);
    }

    /// <summary>Back to play exactly where it was left (the world runs again from the next frame).</summary>
    public void Leave()
    {
        if (!IsActive) return;
        IsActive = false;
        leaving = false;
        var rt = Object.Runtime;
        if (rt.Instance<TimeOfDayLook>() is { } look && look.TimeOfDay != saved.TimeOfDay)
        {
            look.TimeOfDay = saved.TimeOfDay;
            look.Apply();
        }
        if (eye != null) eye.Enabled = saved.EyeEnabled;
        freeCamera?.Object.SetActive(false);
        foreach (var (r, enabled) in saved.Renderers)
            if (r.IsAttached) r.Enabled = enabled;
        saved.Renderers.Clear();
        var ui = UiSystem.Of(rt);
        if (ui.SoleCanvas == canvas) ui.SoleCanvas = null;
        Time.TimeScale = saved.TimeScale;
        if (saved.State is { } state && rt.Instance<GameController>()?.playerData is { } pd) pd.gameState = state;
        rt.Input.CursorLocked = saved.CursorLocked;
        rt.Input.Muted = false;
        noteUntil = float.NegativeInfinity;
        if (note != null) note.Object.SetActive(false);
    }

    private void Fly(InputState.DirectInput input)
    {
        var fps = player?.GetComponent<FirstPersonController>();
        float sens = (fps?.MouseSensitivity ?? 1f) * (fps?.DegreesPerPixel ?? 0.15f);
        float dt = Time.UnscaledDeltaTime;
        var d = input.MouseDelta * sens + input.GamepadLook * new Vector2(1, -1) * (120f * dt);
        if (d != Vector2.Zero)
        {
            yaw = MathUtil.Wrap360(yaw - d.X);
            pitch = Math.Clamp(pitch + (fps is { InvertY: true } ? -d.Y : d.Y), -89f, 89f);
            ApplyLook();
        }

        var cam = freeCamera!.Transform;
        var move = Vector3.Zero;
        if (input.GetButton("Forward")) move += cam.Forward;
        if (input.GetButton("Back")) move -= cam.Forward;
        if (input.GetButton("Right")) move += cam.Right;
        if (input.GetButton("Left")) move -= cam.Right;
        move += cam.Right * input.GamepadMove.X + cam.Forward * input.GamepadMove.Y;
        if (input.GetButton("Jump")) move += Vector3.UnitY;
        if (input.GetButton("Dive")) move -= Vector3.UnitY;
        if (move.LengthSquared() < 1e-6f || dt <= 0f || !float.IsFinite(dt)) return;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        float speed = FlySpeed * (input.GetButton("Run") ? FastFactor : 1f);
        cam.Position = Bound(cam.Position, cam.Position + move * (speed * dt));
    }

    /// <summary>
    /// Where a move from <paramref name="from"/> towards <paramref name="to"/> may end: on the sphere round the
    /// player's eyes at the most, and lifted above the ground; a move the ground would lift out of the sphere
    /// does not happen.
    /// </summary>
    public Vector3 Bound(Vector3 from, Vector3 to)
    {
        var off = to - anchor;
        if (off.Length() > RangeMetres) to = anchor + Vector3.Normalize(off) * RangeMetres;
        float floor = FloorAt(to.X, to.Z);
        if (to.Y < floor)
        {
            to.Y = floor;
            if (Vector3.Distance(to, anchor) > RangeMetres + 1e-3f) return from;
        }
        return to;
    }

    private float FloorAt(float x, float z)
    {
        float floor = float.NegativeInfinity;
        if (Object.Runtime.Services.Get<IslandTerrain>() is { } terrain) floor = terrain.SurfaceHeight(x, z) + ClearanceMetres;
        if (seaIsFloor) floor = MathF.Max(floor, WaterFX.SeaLevel + ClearanceMetres);
        // the view started lower than that (the player dived): it may stay as low as it began
        return MathF.Min(floor, anchor.Y);
    }

    private void ApplyLook()
    {
        if (freeCamera == null) return;
        freeCamera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathUtil.Deg2Rad);
    }

    /// <summary>The wheel moves the time of day the sky shows; the clock itself stands still and is put back on leaving.</summary>
    public void Scrub(float notches)
    {
        if (!IsActive || notches == 0f || !float.IsFinite(notches)) return;
        if (Object.Runtime.Instance<TimeOfDayLook>() is not { } look) return;
        float t = look.TimeOfDay + notches * WheelStep;
        look.TimeOfDay = t - MathF.Floor(t);
        look.Apply();
    }

    /// <summary>The whole window as it is drawn this frame, without the photo mode's own words, into the screenshots folder.</summary>
    public void TakePicture()
    {
        if (!IsActive) return;
        var rt = Object.Runtime;
        var capture = rt.Services.Get<IScreenCapture>();
        if (capture == null)
        {
            Log.Warning("Photo not taken: there is no window to take it from");
            Say("No picture: there is no window to take it from");
            return;
        }
        var folder = rt.Folders?.PersistentPath ?? DataFolders.DefaultPersistentPath();
        string path;
        try
        {
            path = FreeName(folder, clock());
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Photo not taken: the folder {ScreenShooter.Folder} cannot be made in {folder}: {ex.Message}");
            Say($"No picture: the folder {ScreenShooter.Folder} cannot be made");
            return;
        }
        requested.Add(path);
        LastPath = path;
        capture.Request(path);
        shotFrame = Time.FrameCount;
        Log.Info($"Photo taken to: {path}");
        Say("Picture saved to " + path);
    }

    private string FreeName(string folder, DateTime time)
    {
        var stem = $"{ScreenShooter.Folder}/{ShotPrefix}{time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}";
        for (int n = 1; ; n++)
        {
            var path = SafePath.Inside(folder, n == 1 ? stem + ".png" : $"{stem}_{n}.png");
            // a picture asked for this frame is not on disk yet
            if (!File.Exists(path) && !requested.Contains(path)) return path;
        }
    }

    private void Say(string text)
    {
        noteText = text;
        noteUntil = Time.UnscaledTime + NoteSeconds;
        ShowNote();
    }

    /// <summary>The line shows for a few real seconds, and never in the frame a picture is taken of.</summary>
    private void ShowNote()
    {
        if (note == null) return;
        bool show = IsActive && Time.UnscaledTime < noteUntil && shotFrame != Time.FrameCount;
        if (show && !ReferenceEquals(note.Text, noteText)) note.Text = noteText;
        if (note.Object.ActiveSelf != show) note.Object.SetActive(show);
    }

    /// <summary>The free camera (switched off until used) and the canvas of the mode's one line of text.</summary>
    public static PhotoMode Build(SceneObject player)
    {
        var root = new SceneObject("PhotoMode");
        var camObj = new SceneObject(CameraName) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        camObj.SetActive(false);
        var c = UiFactory.Canvas(CanvasName, sortOrder: 90);
        var text = UiFactory.Text(c.Object, NoteName, "", 26, Color.White, TextAnchor.LowerCenter, 24);
        text.OutlineColor = Color.Black.WithAlpha(0.8f);
        text.Object.SetActive(false);
        var eyeObj = player.Transform.Find(IslandPlayer.CameraName)?.Object
            ?? throw new InvalidOperationException($"photo mode: the player has no '{IslandPlayer.CameraName}' camera");
        return root.AddComponent(new PhotoMode
        {
            player = player,
            eye = eyeObj.GetComponent<Camera>(),
            freeCamera = cam,
            heldView = eyeObj.Transform.Find(WeaponSetup.ViewName)?.Object,
            canvas = c,
            note = text,
        });
    }

    /// <summary>The dump's "photo" section and the script command "wheel N" (the mouse wheel, in notches).</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("photo", r =>
        {
            var photo = Find(r);
            if (photo == null) return null;
            var o = new JsonObject { ["active"] = photo.IsActive };
            if (photo.IsActive)
            {
                var p = photo.CameraPosition;
                o["camera"] = new JsonArray(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
                o["distance"] = MathF.Round(photo.DistanceFromPlayer, 3);
            }
            return o;
        });
        rt.Automation.AddCommand("wheel", "wheel NOTCHES (the mouse wheel; up is +)", ScriptArgs.Numbers("NOTCHES"), ctx =>
        {
            if (ctx.Args.Count != 1) throw ctx.BadUsage("wheel takes one number of notches");
            float n = ctx.FloatArg(0);
            if (!float.IsFinite(n)) throw ctx.BadUsage("wheel: the notches must be a number");
            ctx.Runtime.Input.AddScroll(n);
        });
    }
}
