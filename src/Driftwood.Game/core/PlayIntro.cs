using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The intro's camera look: a soft haze over the world (<see cref="IntroHaze"/>) and the animator that eases
/// it, both found on its own object at the start; the end of the intro takes them away.
/// </summary>
public sealed class PlayIntro : Behaviour
{
    public IntroHaze? blur;
    public Animator? animator;

    protected override void OnStart()
    {
        blur = Object.GetComponent<IntroHaze>();
        animator = Object.GetComponent<Animator>();
    }

    public void FinishCamera()
    {
        // the intro may end before this behaviour's first frame: what it would find at its start goes all the same
        blur ??= Object.GetComponent<IntroHaze>();
        animator ??= Object.GetComponent<Animator>();
        if (blur is { IsAlive: true }) SceneObject.Destroy(blur);
        if (animator is { IsAlive: true }) SceneObject.Destroy(animator);
        blur = null;
        animator = null;
    }
}

/// <summary>A pale haze over the screen while the intro talks, breathing slowly; gone with its component.</summary>
public sealed class IntroHaze : Behaviour
{
    public UiImage? veil;
    public float strength = 0.32f;

    protected override void OnUpdate()
    {
        if (veil == null) return;
        float breathe = 0.85f + 0.15f * MathF.Sin((float)Time.UnscaledTime * 1.3f);
        veil.Color = veil.Color.WithAlpha(strength * breathe);
    }

    protected override void OnDestroy()
    {
        if (veil != null && veil.IsAlive) SceneObject.Destroy(veil.Object);
    }
}
