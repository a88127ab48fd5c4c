namespace Driftwood.Platform;

/// <summary>Makes small pictures of big ones.</summary>
public static class ImageScale
{
    /// <summary>
    /// The middle of <paramref name="source"/> cut to the shape of <paramref name="width"/> × <paramref name="height"/>
    /// and averaged down (or sampled up) to that size, so nothing is squeezed.
    /// </summary>
    public static Image CropAndScale(Image source, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float aspect = width / (float)height;
        int cw = source.Width, ch = source.Height;
        if (cw / (float)ch > aspect) cw = Math.Max(1, (int)MathF.Round(ch * aspect));
        else ch = Math.Max(1, (int)MathF.Round(cw / aspect));
        int x0 = (source.Width - cw) / 2, y0 = (source.Height - ch) / 2;
        var result = new Image(width, height, source.Name);
        var src = source.Pixels;
        var dst = result.Pixels;
        for (int y = 0; y < height; y++)
        {
            int sy0 = y0 + y * ch / height, sy1 = Math.Max(sy0 + 1, y0 + (y + 1) * ch / height);
            for (int x = 0; x < width; x++)
            {
                int sx0 = x0 + x * cw / width, sx1 = Math.Max(sx0 + 1, x0 + (x + 1) * cw / width);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = (sy * source.Width + sx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3]; n++;
                    }
                int o = (y * width + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return result;
    }
}
