using System.Collections;
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Map;

/// <summary>
/// The explored part of the map: a 64 × 64 mask, opaque where the player has not been (tinted by the overlay) and clear where
/// they have. Every <see cref="updateTime"/> seconds of play the player's surroundings are stamped clear.
/// Mask coordinates count x from the map's left and y from its bottom; the image keeps its rows top first,
/// so pixel (x, y) is the image's row 63 − y and the north of the map is the top of the picture.
/// The mask is kept as a PNG in the data folder with every save and read back when a saved game continues.
/// </summary>
public sealed class FogOfWar : Behaviour
{
    public const int TEXTURE_WIDTH = 64;
    public const int TEXTURE_HEIGHT = 64;
    public const int RECT_WIDTH = 4;
    public const int RECT_HEIGHT = 4;
    /// <summary>The mask's file in the data folder.</summary>
    public const string MaskFileName = "map-fog.png";

    public float updateTime = 5f;
    /// <summary>The explored share of the mask, 0 to 1, as of the last update.</summary>
    public float fillValue;
    public Image? mask;
    /// <summary>The fog over the map picture; its rect's size (map units) spans the whole mask.</summary>
    public UiImage? maskSprite;
    public MapPointHolder? stats;
    public GameController? gm;
    /// <summary>Whose surroundings clear: the game controller's player unless set.</summary>
    public Transform? player;

    private Sprite? overlay;
    private WaitInstruction? wait;
    private float waitFor;

    private Transform? Player => player ?? gm?.pltr;

    public static FogOfWar? Instance => GameRuntime.CurrentOrNull?.Instance<FogOfWar>();

    protected override void OnCreate()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        // the first update needs a mask even when nothing loads one first
        if (mask == null) CreateNewMask();
    }

    protected override void OnStart() => StartRoutine(UpdateLoop());

    private IEnumerator UpdateLoop()
    {
        while (true)
        {
            // one wait kept for as long as the interval stays the same: the loop allocates nothing
            if (wait == null || waitFor != updateTime) { wait = Wait.Seconds(updateTime); waitFor = updateTime; }
            yield return wait;
            UpdateFog();
        }
    }

    /// <summary>A fresh mask, all fog.</summary>
    public void CreateNewMask()
    {
        mask = new Image(TEXTURE_WIDTH, TEXTURE_HEIGHT, "FogOfWar");
        mask.Fill(new Color32(255, 255, 255, 255));
        Whiten(mask);
        ShowMask();
    }

    /// <summary>Takes <paramref name="texture"/> as the mask (a new one when null), then clears around the player at once.</summary>
    public void LoadMask(Image? texture)
    {
        if (texture == null) CreateNewMask();
        else
        {
            mask = texture;
            mask.Name = "FogOfWar";
            Whiten(mask);
            ShowMask();
        }
        UpdateFog();
    }

    /// <summary>
    /// The mask of the saved game from its file in the data folder; a new mask when there is none, and when the
    /// file cannot be read or is not a 64 × 64 picture (said in the log; the file is left as it is until the
    /// next save writes a good one).
    /// </summary>
    public void LoadMask()
    {
        Image? loaded = null;
        if (gm != null && HasDataFolder && gm.HasDataFile(MaskFileName))
        {
            loaded = gm.LoadTextureFromFile(MaskFileName);
            if (loaded == null)
                Log.Warning($"Map: the explored map in {MaskFileName} could not be read; the map starts unexplored");
            else if (loaded.Width != TEXTURE_WIDTH || loaded.Height != TEXTURE_HEIGHT)
            {
                Log.Warning($"Map: {MaskFileName} is {loaded.Width}×{loaded.Height}, not {TEXTURE_WIDTH}×{TEXTURE_HEIGHT}; the map starts unexplored");
                loaded = null;
            }
        }
        LoadMask(loaded);
    }

    /// <summary>
    /// The mask's colour is near white throughout and only its alpha says what is explored: the overlay's tint gives
    /// the fog its colour, and a clear pixel blends into the fog at its edge without a dark seam. Masks written
    /// black by earlier games are whitened as they load; their alpha is kept as it is.
    /// </summary>
    private static void Whiten(Image m)
    {
        var px = m.Pixels;
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            // a faint grain, the same on every run, so the blank chart reads as paper
            uint h = (uint)(i / 4) * 374761393u + 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            byte v = (byte)(238 + (h & 15));
            px[i] = v; px[i + 1] = v; px[i + 2] = v;
        }
        m.MarkChanged();
    }

    /// <summary>Writes the mask to its file in the data folder; called with every save of the game.</summary>
    public void SaveMask()
    {
        if (mask == null || gm == null || !HasDataFolder) return;
        gm.SaveTextureToFile(mask, MaskFileName);
    }

    // a game run without a data folder (a test ground) keeps its map in memory only
    private bool HasDataFolder => Object.Runtime.Folders != null;

    /// <summary>Stamps the player's surroundings clear and counts the explored share.</summary>
    public void UpdateFog()
    {
        if (mask == null) CreateNewMask();
        if (Player is { } p && stats != null)
        {
            var m = stats.GlobalToMap(p.Position);
            var size = MaskSize;
            FillAtPoint(ToMaskPixel(m.X, size.X, TEXTURE_WIDTH), ToMaskPixel(m.Y, size.Y, TEXTURE_HEIGHT));
            mask!.MarkChanged();
        }
        CalcFill();
        ShowMask();
    }

    /// <summary>The share of the mask that is explored (alpha exactly 0).</summary>
    public void CalcFill()
    {
        if (mask == null) { fillValue = 0; return; }
        var px = mask.Pixels;
        int count = 0;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] == 0) count++;
        fillValue = count / (float)TEXTURE_WIDTH / TEXTURE_HEIGHT;
    }

    /// <summary>
    /// The mask pixel of a map coordinate along one side: the middle of the overlay is pixel 32 and its edges
    /// 0 and 64; halves go to the even neighbour.
    /// </summary>
    public static int ToMaskPixel(float mapCoordinate, float overlaySize, int pixels)
    {
        if (!(overlaySize > 0) || !float.IsFinite(mapCoordinate)) return pixels / 2;
        float p = (mapCoordinate / overlaySize * 2f + 1f) * 0.5f * pixels;
        // far outside the map the stamp lands on the border all the same
        p = Math.Clamp(p, -1e6f, 1e6f);
        return (int)MathF.Round(p, MidpointRounding.ToEven);
    }

    /// <summary>Whether mask pixel (x, y), y counted from the bottom, is explored.</summary>
    public bool IsExplored(int x, int y) =>
        mask != null && (uint)x < TEXTURE_WIDTH && (uint)y < TEXTURE_HEIGHT && mask.Pixels[((TEXTURE_HEIGHT - 1 - y) * TEXTURE_WIDTH + x) * 4 + 3] == 0;

    /// <summary>The mask pixel (x from the left, y from the bottom) the player stands on now.</summary>
    public (int x, int y) PlayerPixel()
    {
        if (Player is not { } p || stats == null) return (TEXTURE_WIDTH / 2, TEXTURE_HEIGHT / 2);
        var m = stats.GlobalToMap(p.Position);
        var size = MaskSize;
        return (ToMaskPixel(m.X, size.X, TEXTURE_WIDTH), ToMaskPixel(m.Y, size.Y, TEXTURE_HEIGHT));
    }

    /// <summary>The overlay's width and height in map units (its rect's own size: it sits at the middle of the map).</summary>
    public Vector2 MaskSize => maskSprite != null ? UiRect.Of(maskSprite.Object).SizeDelta : new Vector2(TEXTURE_WIDTH, TEXTURE_HEIGHT);

    // the stamp: an 8 × 8 square with four more pixels on each side, a rough disc ten pixels across
    private static readonly (int dy, int x0, int x1)[] Stamp =
    {
        (-5, -2, 1), (-4, -4, 3), (-3, -4, 3),
        (-2, -5, 4), (-1, -5, 4), (0, -5, 4), (1, -5, 4),
        (2, -4, 3), (3, -4, 3), (4, -2, 1),
    };

    private void FillAtPoint(int x, int y)
    {
        var px = mask!.Pixels;
        foreach (var (dy, x0, x1) in Stamp)
        {
            // clamped one coordinate at a time: a stamp near the border piles up on the border pixels
            int row = TEXTURE_HEIGHT - 1 - Math.Clamp(y + dy, 0, TEXTURE_HEIGHT - 1);
            for (int dx = x0; dx <= x1; dx++)
            {
                int col = Math.Clamp(x + dx, 0, TEXTURE_WIDTH - 1);
                int i = (row * TEXTURE_WIDTH + col) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = 0;
            }
        }
    }

    /// <summary>Puts the mask on the overlay: one sprite over the whole mask, made again only when the mask is replaced.</summary>
    private void ShowMask()
    {
        if (mask == null || maskSprite == null) return;
        if (overlay == null || overlay.Texture != mask)
            overlay = new Sprite(mask, new RectI(0, 0, TEXTURE_WIDTH, TEXTURE_HEIGHT), "FogOfWar") { Pivot = new Vector2(0.5f, 0.5f) };
        maskSprite.Sprite = overlay;
    }
}
