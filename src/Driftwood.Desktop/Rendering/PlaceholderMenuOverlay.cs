/*
 * Dims the 3D view and paints a title and one button over it while the scene's PlaceholderMenu is
 * alive and enabled. Draw caches the menu it finds for the active scene, and the menu supplies the
 * texts, the button's rectangle and the hover state, so this class only paints and handles no
 * input.
 */
using System.Numerics;
using Driftwood.Game;
using Driftwood.Platform;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Driftwood.Desktop.Rendering;

/// <summary>Draws the stand-in menu's title and start button until the real interface replaces it.</summary>
public sealed class PlaceholderMenuOverlay : IOverlayLayer
{
    private readonly Ui.UiFonts fonts;
    private PlaceholderMenu? menu;
    /// <summary>
    /// Remembered even when the search finds no menu, so a scene without one is not searched again.
    /// </summary>
    private SceneDefinition? searchedIn;

    public PlaceholderMenuOverlay(Ui.UiFonts fonts) => this.fonts = fonts;

    // under the interface, which draws at 100
    public int Order => 50;

    public void Draw(GameRuntime rt, int screenWidth, int screenHeight)
    {
        // look for the menu once per scene, not every frame
        if (searchedIn != rt.Scenes.ActiveScene || (menu != null && !menu.IsAlive))
        {
            searchedIn = rt.Scenes.ActiveScene;
            menu = rt.Instance<PlaceholderMenu>();
        }
        if (menu == null || !menu.IsActiveAndEnabled) return;
        var font = fonts.Regular;
        var screen = new Vector2(screenWidth, screenHeight);

        DrawRectangle(0, 0, screenWidth, screenHeight, new RlColor(10, 20, 30, 70));
        // 12 percent of the height within limits: 720 gives 86.4, while 1080 would give 129.6 and
        // is held at 120.
        float titleSize = Math.Clamp(screenHeight * 0.12f, 40, 120);
        // Size and spacing must equal those passed to DrawTextEx, or the title is off centre.
        var titleExtent = MeasureTextEx(font, PlaceholderMenu.Title, titleSize, 2);
        var titlePos = new Vector2((screenWidth - titleExtent.X) / 2, screenHeight * 0.26f);
        // The shadow goes first so that the title covers it.
        DrawTextEx(font, PlaceholderMenu.Title, titlePos + new Vector2(3, 3), titleSize, 2, new RlColor(0, 0, 0, 110));
        DrawTextEx(font, PlaceholderMenu.Title, titlePos, titleSize, 2, new RlColor(250, 246, 232, 255));

        var (x, y, w, h) = PlaceholderMenu.ButtonRect(screen);
        var rect = new Raylib_cs.Rectangle(x, y, w, h);
        var fill = menu.Hovered ? new RlColor(236, 170, 70, 255) : new RlColor(210, 140, 50, 255);
        DrawRectangleRounded(rect, 0.3f, 8, fill);
        DrawRectangleRoundedLinesEx(rect, 0.3f, 8, 3, new RlColor(120, 70, 20, 255));
        // Scales with the button's height, so the label keeps its proportion at any window size.
        float labelSize = h * 0.55f;
        var labelExtent = MeasureTextEx(font, PlaceholderMenu.ButtonLabel, labelSize, 1);
        DrawTextEx(font, PlaceholderMenu.ButtonLabel, new Vector2(x + (w - labelExtent.X) / 2, y + (h - labelExtent.Y) / 2), labelSize, 1, RlColor.White);
    }
}
