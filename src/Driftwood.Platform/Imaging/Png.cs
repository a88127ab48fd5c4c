using StbImageSharp;
using StbImageWriteSharp;

namespace Driftwood.Platform;

/// <summary>PNG encode and decode on the CPU.</summary>
public static class Png
{
    public static Image Decode(byte[] data, string name = "image")
    {
        var r = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Image(r.Width, r.Height, r.Data, name);
    }

    /// <summary>Reads a PNG; null with a log line when the file is missing or not an image.</summary>
    public static Image? TryRead(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Image {path} could not be read: {ex.Message}");
            return null;
        }
    }

    public static byte[] Encode(Image img)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(img.Pixels, img.Width, img.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes a PNG through a temporary file, so a reader never sees half an image.</summary>
    public static void Write(Image img, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, Encode(img));
        File.Move(tmp, path, overwrite: true);
    }
}
