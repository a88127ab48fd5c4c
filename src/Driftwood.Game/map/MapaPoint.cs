using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Map;

/// <summary>Marks a scene object that shows on the map, and with which icon.</summary>
public sealed class MapaPoint : Behaviour
{
    public MapPointHolder.MapPointType type;

    public void ChangeTo(MapPointHolder.MapPointType newType) => type = newType;

    public void ChangeTo(int newType) => type = (MapPointHolder.MapPointType)newType;

    /// <summary>Takes the icon whose name is exactly <paramref name="typeName"/>; any other text leaves the icon as it is.</summary>
    public void ChangeTo(string typeName)
    {
        if (EnumNames<MapPointHolder.MapPointType>.TryParse(typeName, out var t)) type = t;
    }
}
