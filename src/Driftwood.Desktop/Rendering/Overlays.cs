using Driftwood.Platform;

namespace Driftwood.Desktop;

/// <summary>Something drawn in 2D over the 3D view (the UI, the menu, the ads layer), lowest Order first.</summary>
public interface IOverlayLayer
{
    int Order { get; }
    void Draw(GameRuntime rt, int screenWidth, int screenHeight);
}

/// <summary>The overlay layers the renderer draws after the 3D pass each frame.</summary>
public static class Overlays
{
    public static readonly List<IOverlayLayer> Layers = new();

    private static IOverlayLayer[] sorted = Array.Empty<IOverlayLayer>();
    private static readonly HashSet<IOverlayLayer> faulted = new();

    /// <summary>Draws every layer in Order (ties keep the order they were added in); a failing layer is logged once and the rest still draw.</summary>
    internal static void DrawAll(GameRuntime rt, int width, int height)
    {
        int n = Layers.Count;
        if (sorted.Length != n) sorted = new IOverlayLayer[n];
        for (int i = 0; i < n; i++)
        {
            var layer = Layers[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Order > layer.Order) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = layer;
        }
        using var _ = rt.Enter();
        for (int i = 0; i < n; i++)
        {
            var layer = sorted[i];
            try { layer.Draw(rt, width, height); }
            catch (Exception ex)
            {
                if (faulted.Add(layer)) rt.Log.Exception(ex, $"overlay {layer.GetType().Name} (further faults of this layer are not logged)");
            }
        }
    }
}
