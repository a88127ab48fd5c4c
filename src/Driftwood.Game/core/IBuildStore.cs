namespace Driftwood.Game.Core;

/// <summary>
/// The buildings' own saver as the game saver sees it: whether it has put the saved buildings back yet, and
/// the write of all of them. Until they are loaded nothing is saved over them.
/// </summary>
public interface IBuildStore
{
    bool Loaded { get; }
    void SaveAllBuilds();
}
