using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The intro pages shown as the island opens: each stays <see cref="timeout"/> seconds, the skip button (or the
/// Skip key) moves on at once, and after the last one the intro ends: the joystick comes back once the first
/// game start has run, the intro camera's look goes, and the game controller opens the tutorial (a first run)
/// or simply plays on.
/// </summary>
public sealed class IntroAndSkip : Behaviour
{
    public float timeout = 4f;
    public List<SceneObject> objectsToSkip = new();
    public int currentPage;
    public PlayIntro? playIntro;
    public GameController? gameController;
    public float timerCurrent;

    /// <summary>True once the end step has run; it never runs twice.</summary>
    public bool Ended { get; private set; }

    private bool endDue;

    /// <summary>Set to pass the pages by (a returning player's skip, scripts): the intro ends as soon as it may.</summary>
    public bool skipped;

    protected override void OnCreate() => gameController ??= Object.Runtime.Instance<GameController>();

    protected override void OnStart() => SetStart();

    /// <summary>Restarts the page timer on the first page; with no pages the intro ends (once the game has started).</summary>
    public void SetStart()
    {
        currentPage = 0;
        if (objectsToSkip.Count == 0 || skipped)
        {
            foreach (var page in objectsToSkip) page.SetActive(false);
            // the end opens the tutorial from the saved state, so it waits for the game start to have loaded it
            endDue = true;
            TryEndDue();
            return;
        }
        for (int i = 0; i < objectsToSkip.Count; i++) objectsToSkip[i].SetActive(i == 0);
        timerCurrent = timeout;
        gameController?.HideJOY();
    }

    protected override void OnUpdate()
    {
        if (Ended) return;
        if (endDue) { TryEndDue(); return; }
        if (Input.GetButtonDown("Skip"))
        {
            SkipCurrentWindow();
            return;
        }
        if (timerCurrent > 0)
        {
            timerCurrent -= Time.DeltaTime;
            if (timerCurrent <= 0) SkipCurrentWindow();
        }
    }

    /// <summary>The next page, or the end after the last one (also the pages' skip button).</summary>
    public void SkipCurrentWindow()
    {
        if (Ended || endDue) return;
        if (currentPage >= objectsToSkip.Count - 1)
        {
            if (currentPage < objectsToSkip.Count) objectsToSkip[currentPage].SetActive(false);
            endDue = true;
            TryEndDue();
            return;
        }
        objectsToSkip[currentPage].SetActive(false);
        objectsToSkip[currentPage + 1].SetActive(true);
        currentPage++;
        timerCurrent = timeout;
    }

    private void TryEndDue()
    {
        if (gameController != null && gameController.IsAlive && !gameController.Started) return;
        endDue = false;
        EndIntro();
    }

    private void EndIntro()
    {
        if (Ended) return;
        Ended = true;
        timerCurrent = 0;
        if (PrefsStore.GetInt(GameController.TutorStageKey, 0) == 1) gameController?.ShowJOY();
        playIntro?.FinishCamera();
        gameController?.OpenTutor();
        // the pages and their Skip button go with the intro (the button is the root's, not a page's)
        Object.SetActive(false);
    }
}
