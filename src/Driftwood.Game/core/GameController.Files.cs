using Driftwood.Platform;

namespace Driftwood.Game.Core;

// Small utilities: a search of the scene tree by name, and textures kept as PNG files in the data folder.
public partial class GameController
{
    /// <summary>
    /// The first object named <paramref name="name"/> in <paramref name="parent"/>'s subtree, depth first:
    /// the parent itself, then each child's whole subtree in child order.
    /// </summary>
    public static SceneObject? FindTransform(SceneObject? parent, string name)
    {
        if (parent == null) return null;
        if (parent.Name == name) return parent;
        foreach (var child in parent.Transform.Children)
        {
            var found = FindTransform(child.Object, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Writes the texture as PNG under the data folder, replacing any file of that name.</summary>
    public void SaveTextureToFile(Image texture, string filename)
    {
        if (texture == null || !TryDataFile(filename, out var path)) return;
        try
        {
            Png.Write(texture, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save texture '{filename}': {e.Message}");
        }
    }

    /// <summary>The picture stored under the data folder, or null when there is none or it cannot be read.</summary>
    public Image? LoadTextureFromFile(string filename)
    {
        if (!TryDataFile(filename, out var path) || !File.Exists(path)) return null;
        return Png.TryRead(path);
    }

    /// <summary>Whether a file of that name is stored under the data folder.</summary>
    public bool HasDataFile(string filename) => TryDataFile(filename, out var path) && File.Exists(path);

    public void DeleteFileAt(string filename)
    {
        if (!TryDataFile(filename, out var path)) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot delete '{filename}': {e.Message}");
        }
    }

    /// <summary>Resolves a file name inside the persistent data folder; names that climb out are refused.</summary>
    private bool TryDataFile(string filename, out string path)
    {
        path = "";
        var folders = Object.Runtime.Folders;
        if (folders == null)
        {
            Log.Error($"No data folder for '{filename}'");
            return false;
        }
        if (string.IsNullOrWhiteSpace(filename) || !SafePath.TryInside(folders.PersistentPath, filename, out path))
        {
            Log.Error($"Refused file name '{filename}': it must stay inside the data folder");
            return false;
        }
        return true;
    }
}
