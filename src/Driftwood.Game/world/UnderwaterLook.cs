using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// On the player's camera: below the sea surface the world turns to a short green-blue murk (close fog,
/// a near far clip, a plain clear colour); above it the sky's own fog comes back. All of it is data on
/// this component, so the swimming code can take it over or switch it off.
/// </summary>
public sealed class UnderwaterLook : Behaviour
{
    /// <summary>The object whose height is the surface for the camera (the sea "WaterProDaytime").</summary>
    public Transform? WaterUp;
    public Color fogColorUnder = new(0.08f, 0.30f, 0.38f);
    public float fogStartUnder = 0f;
    public float fogEndUnder = 20f;
    public float farClipUnder = 25f;

    public bool isUnder { get; private set; }
    private Camera? cam;
    private float farClipAbove;

    protected override void OnCreate()
    {
        cam = Object.GetComponent<Camera>();
        if (WaterUp == null) WaterUp = Object.Runtime.FindObject(IslandWorld.SeaName)?.Transform;
    }

    protected override void OnUpdate()
    {
        if (cam == null || WaterUp == null) return;
        bool below = Transform.Position.Y <= WaterUp.Position.Y;
        if (below && !isUnder) GoUnder();
        else if (!below && isUnder) Surface();
        if (isUnder) HoldFog();
    }

    protected override void OnDisable() { if (isUnder) Surface(); }

    private void GoUnder()
    {
        isUnder = true;
        farClipAbove = cam!.FarClip;
        cam.FarClip = farClipUnder;
        cam.ClearMode = CameraClear.SolidColor;
        cam.BackgroundColor = fogColorUnder;
        var sky = Object.Runtime.Instance<TimeOfDayLook>();
        if (sky != null) sky.FogHeld = true;
        HoldFog();
    }

    private void Surface()
    {
        isUnder = false;
        if (cam != null)
        {
            cam.FarClip = farClipAbove;
            cam.ClearMode = CameraClear.Sky;
        }
        var sky = Object.Runtime.Instance<TimeOfDayLook>();
        if (sky != null) { sky.FogHeld = false; sky.UpdateFog(); }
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
