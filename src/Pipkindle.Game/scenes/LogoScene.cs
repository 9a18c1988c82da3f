/*
 * Builds the start scene, showing the logo picture if ShellUi.Pic returns one and otherwise a
 * title that BuildTitle puts together from a tile, a glyph and text. A Logo component holds the
 * next scene's name and the delay, and Escape is set to leave the application instead of opening a
 * scene.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game;

/// <summary>The start scene: the app's name on a warm background for a second, then the main menu.</summary>
public static class LogoScene
{
    public const string Name = "Logo";

    public static void Build(EngineHost host)
    {
        var canvas = ShellUi.Canvas(host);
        ShellUi.Background(canvas, "#FFE8A3", "#FFF8E7", "ui/splash/background");
        var logo = ShellUi.Pic(canvas, "ui/splash/logo");
        if (logo != null) ShellUi.Image(ShellUi.Element(canvas, "Logo", ShellUi.Centre, new Vec2(0, 40), new Vec2(1200, 460)), logo, Rgba.White, raycast: false, keepAspect: true);
        else BuildTitle(canvas);
        var c = host.CreateObject("Logo");
        c.Add<Lumirelle.Logo>(l => { l.nextSceneName = "Menu"; l.sleepTime = 1.0f; });
        c.Add<EscapeEvent>(e => e.leaveTheApplication = true);
    }

    /// <summary>
    /// Badge and title are placed separately on the canvas: the badge spans y -50 to 270 and the
    /// title -255 to -85, so a 35 unit gap stays between them.
    /// </summary>
    static void BuildTitle(SceneObject canvas)
    {
        var badge = ShellUi.Element(canvas, "Badge", ShellUi.Centre, new Vec2(0, 110), new Vec2(320, 320));
        ShellUi.Image(badge, ShellArt.Tile, Rgba.FromHex("#F39C12"), raycast: false);
        ShellUi.Image(ShellUi.Element(badge, "Glyph", ShellUi.Centre, Vec2.Zero, new Vec2(230, 230)), ShellArt.Puzzle, Rgba.White, raycast: false);
        ShellUi.Text(canvas, "Title", ShellUi.Centre, new Vec2(0, -170), new Vec2(1200, 170), "Pipkindle", 150, Rgba.FromHex("#E67E22"));
    }
}
