/*
 * Builds the level page as a tree of UI objects around one LevelSelect component. Build creates
 * that component before the buttons, since they take its methods as their click actions, and then
 * hands it the picture, star and label objects. The frame, picture, star and arrows hang on the
 * stage, while the play button, label, back and music buttons hang on the canvas and so don't
 * scale with it.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game;

/// <summary>"LevelSelect": the level's picture in a frame, arrows either side, a big play button below.</summary>
public static class LevelSelectScene
{
    public const string Name = "LevelSelect";

    public static void Build(EngineHost host)
    {
        var canvas = ShellUi.Canvas(host);
        ShellUi.Background(canvas, "#D9F2D0", "#FFF8EC", "ui/level/background");
        var ctl = host.CreateObject("LevelSelect");
        var ls = ctl.Add<LevelSelect>();
        ctl.Add<EscapeEvent>(e => e.sceneName = LevelSelect.BackScene(Tessellon.Config.sharedConfig.GameMode));
        ShellUi.BackButton(canvas, ls.GoBack);
        ShellUi.MusicButton(canvas);

        // the picture and its arrows shrink together on windows narrower than 16:9
        var stage = ShellUi.Stretch(canvas, "Stage");
        // The arrows reach 580 + 100 = 680 units either side of the middle, 1360 across, so 1460
        // leaves 50 spare at each end. Moving or enlarging them means changing this too.
        stage.Add<FitWidth>(f => f.Needed = 1460);
        var frameArt = ShellUi.Pic(canvas, "ui/level/frame");
        var frame = ShellUi.Element(stage, "Frame", ShellUi.Centre, new Vec2(0, 80), frameArt != null ? new Vec2(680, 680) : new Vec2(620, 620));
        ShellUi.Image(frame, frameArt ?? ShellArt.Tile, Rgba.White, raycast: false);
        if (frameArt == null) frame.Add<DropShadow>(d => { d.Distance = new Vec2(0, -10); d.ShadowColor = new Rgba(0, 0, 0, 0.2f); });
        // The 564 square leaves a rim of 58 units inside the 680 frame picture, or 28 inside the
        // plain 620 tile.
        var picture = ShellUi.Element(stage, "Image", ShellUi.Centre, new Vec2(0, 80), new Vec2(564, 564));
        ls.image = ShellUi.Image(picture, null, Rgba.White, raycast: false, keepAspect: true);
        // a finished level wears a star on the frame's top right corner
        float corner = (frameArt != null ? 680 : 620) / 2f - 40;
        // The 80 repeats the frame's upward shift: with frame art the corner is 680 / 2 - 40 =
        // 300, putting the star at (300, 380).
        ls.star = ShellUi.FinishedStar(stage, ShellUi.Centre, new Vec2(corner, 80 + corner), 150);

        ShellUi.PictureButton(stage, "Last", ShellUi.Centre, new Vec2(-580, 80), 200, "#3498DB", ShellArt.ArrowLeft, ls.GoLast, round: true, art: ShellUi.Pic(canvas, "ui/level/arrowLeft"));
        ShellUi.PictureButton(stage, "Next", ShellUi.Centre, new Vec2(580, 80), 200, "#3498DB", ShellArt.ArrowRight, ls.GoNext, round: true, art: ShellUi.Pic(canvas, "ui/level/arrowRight"));
        ShellUi.PictureButton(canvas, "Play", ShellUi.Bottom, new Vec2(0, 140), 230, "#27AE60", ShellArt.Play, ls.GoGamePage, round: true, art: ShellUi.Pic(canvas, "ui/level/play"));
        ls.levelLabel = ShellUi.Text(canvas, "LevelNumber", ShellUi.Top, new Vec2(0, -80), new Vec2(400, 70), "", 52);
    }
}
