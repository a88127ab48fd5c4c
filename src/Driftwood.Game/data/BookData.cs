namespace Driftwood.Game.Data;

/// <summary>One balance book in memory: its sheet names in book order and each sheet's JSON text beside its name.</summary>
public sealed class BookData
{
    public List<string>? sheetNames;
    /// <summary><c>rawData[i]</c> is the JSON text of <c>sheetNames[i]</c>.</summary>
    public List<string>? rawData;
}
