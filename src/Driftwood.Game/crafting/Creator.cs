using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The building placement tool. For now it only takes the object being placed and its kind and shows
/// its controls; moving it with the view, the grid, snap places and confirming arrive with placement.
/// </summary>
public class Creator : Behaviour
{
    public SceneObject? obj;
    public ItemType objtype;
    public buildMode mode;
    public SceneObject? btnCreator;
    public SceneObject? btnCreatorCancel;
    public SceneObject? horizontalSlider;
    public SceneObject? verticalSlider;

    public void UpdateObj2(SceneObject placed, buildMode buildMode)
    {
        obj = placed;
        mode = buildMode;
    }
}
