/*
 * Keeps one GPU texture entry per image, stored on the image itself in BackendData, so a lookup
 * needs no table. Get creates the entry if needed, has Upload bring over changed pixels, then
 * settles the filter, while the uploaded list lets Dispose find the entries again. The texture
 * handed out can be replaced when an image changes size, so ask Get at each use instead of keeping
 * it.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using PImage = Driftwood.Platform.Image;
using RlImage = Raylib_cs.Image;

namespace Driftwood.Desktop.Rendering;

/// <summary>GPU textures of the game's images, uploaded on first use and refreshed when <see cref="PImage.Version"/> moves.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly List<GpuTexture> uploaded = new();

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        /// <summary>
        /// Starts at -1 so that an image at any other version gets its first upload.
        /// </summary>
        public int Version = -1;
        public bool Filtered;
        public PImage? Owner;
    }

    public Texture2D Get(PImage image)
    {
        if (image.BackendData is not GpuTexture entry)
        {
            entry = new GpuTexture { Owner = image };
            image.BackendData = entry;
            uploaded.Add(entry);
        }
        if (entry.Version != image.Version)
        {
            Upload(image, entry);
            entry.Version = image.Version;
        }
        // A newly created texture already has its filter from Upload; this catches a flag changed
        // without new pixels, or with pixels updated in place.
        if (entry.Filtered != image.Filtered)
        {
            SetTextureFilter(entry.Texture, image.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Filtered = image.Filtered;
        }
        return entry.Texture;
    }

    private static unsafe void Upload(PImage image, GpuTexture entry)
    {
        fixed (byte* p = image.Pixels)
        {
            // New pixels of a 64x64 image overwrite its texture and keep the id; growing to 128x64
            // frees it and creates another.
            if (entry.Texture.Id != 0 && entry.Texture.Width == image.Width && entry.Texture.Height == image.Height)
            {
                UpdateTexture(entry.Texture, p);
                return;
            }
            if (entry.Texture.Id != 0) UnloadTexture(entry.Texture);
            var img = new RlImage { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            entry.Texture = LoadTextureFromImage(img);
            SetTextureFilter(entry.Texture, image.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Filtered = image.Filtered;
        }
    }

    public void Dispose()
    {
        foreach (var e in uploaded)
        {
            if (e.Texture.Id != 0) UnloadTexture(e.Texture);
            if (e.Owner != null && ReferenceEquals(e.Owner.BackendData, e)) e.Owner.BackendData = null;
        }
        uploaded.Clear();
    }
}
