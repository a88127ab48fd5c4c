using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>Steps through the scenes of the build: the next build index, and back to the first after the last.</summary>
public sealed class SceneSwaper : Behaviour
{
    public int curScene;

    protected override void OnCreate() => curScene = Object.Runtime.Scenes.ActiveScene?.BuildIndex ?? 0;

    public void NextScene()
    {
        // the build's indices may have gaps: the next one there is, or the first scene after the last
        var next = Object.Runtime.Scenes.All.Where(s => s.BuildIndex > curScene).OrderBy(s => s.BuildIndex).FirstOrDefault();
        SceneManager.LoadScene(next?.BuildIndex ?? 0);
    }
}
