using Driftwood.Game.Core;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Swimming;

/// <summary>
/// On the player's camera: below the sea surface the world turns to a short green-blue murk (close fog,
/// a near far clip, a plain clear colour), the underwater motes show, the music pauses and a hum and a
/// splash sound; above it the sky's own fog, the music and the far view come back. A camera exactly at
/// the surface counts as under.
/// </summary>
public sealed class UnderwaterCamera : Behaviour
{
    public const float SplashDownVolume = 0.6f, SplashUpVolume = 0.3f;

    /// <summary>The object whose height is the surface for the camera (the sea "WaterProDaytime").</summary>
    public Transform? WaterUp;
    /// <summary>The underwater effects (drifting motes), shown only below.</summary>
    public SceneObject? WaterDown;
    public Color fogColorUnder = new(0.08f, 0.30f, 0.38f);
    public float fogStartUnder = 0f;
    public float fogEndUnder = 20f;
    public float farClipUnder = 25f;
    /// <summary>Played once on going under (louder) and once on coming up.</summary>
    public AudioClip? splash;
    /// <summary>The camera's own water sound: the hum heard under water; it also plays the splashes.</summary>
    public AudioSource? water;
    /// <summary>The island's music, paused while under.</summary>
    public AudioSource? music;
    public UiEvent onDown = new();
    public UiEvent onUp = new();

    public bool isUnder { get; private set; }
    private Camera? cam;
    private float farClipAbove;

    protected override void OnCreate()
    {
        cam = Object.GetComponent<Camera>();
        if (WaterUp == null) WaterUp = Object.Runtime.FindObject(IslandWorld.SeaName)?.Transform;
    }

    protected override void OnStart()
    {
        music ??= GameController.InstanceOrNull?.soundMain;
        if (WaterDown != null && !isUnder) WaterDown.SetActive(false);
    }

    /// <summary>Marks the camera under or above and shows the underwater effects exactly while under.</summary>
    public void SetUnder(bool value)
    {
        isUnder = value;
        if (WaterDown != null && WaterDown.IsAlive) WaterDown.SetActive(value);
    }

    protected override void OnUpdate()
    {
        if (cam == null || WaterUp == null) return;
        bool below = Transform.Position.Y <= WaterUp.Position.Y;
        if (below && !isUnder) GoUnder();
        else if (!below && isUnder) Surface();
        if (isUnder)
        {
            HoldFog();
            // the end of a pause starts the music again; under water it stays quiet
            if (music is { IsPlaying: true }) music.Pause();
        }
    }

    protected override void OnDisable() { if (isUnder) Surface(); }

    private void GoUnder()
    {
        farClipAbove = cam!.FarClip;
        cam.FarClip = farClipUnder;
        cam.ClearMode = CameraClear.SolidColor;
        cam.BackgroundColor = fogColorUnder;
        var sky = Object.Runtime.Instance<TimeOfDayLook>();
        if (sky != null) sky.FogHeld = true;
        HoldFog();
        SetUnder(true);
        if (water != null)
        {
            water.Play();
            if (splash != null) water.PlayOneShot(splash, SplashDownVolume);
        }
        if (music is { IsPlaying: true }) music.Pause();
        onDown.Invoke();
    }

    private void Surface()
    {
        if (cam != null)
        {
            cam.FarClip = farClipAbove;
            cam.ClearMode = CameraClear.Sky;
        }
        var sky = Object.Runtime.Instance<TimeOfDayLook>();
        if (sky != null) { sky.FogHeld = false; sky.UpdateFog(); }
        SetUnder(false);
        if (water != null)
        {
            water.Stop();
            if (splash != null) water.PlayOneShot(splash, SplashUpVolume);
        }
        // a paused game keeps its music paused; its own end resumes it
        if (music is { IsPaused: true } && Time.TimeScale > 0) music.Resume();
        onUp.Invoke();
    }

    private void HoldFog()
    {
        var rs = Object.Runtime.RenderSettings;
        rs.Fog = true;
        rs.FogColor = fogColorUnder;
        rs.FogStartDistance = fogStartUnder;
        rs.FogEndDistance = fogEndUnder;
    }
}
