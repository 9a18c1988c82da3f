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

        var frameArt = ShellUi.Pic(canvas, "ui/level/frame");
        var frame = ShellUi.Element(canvas, "Frame", ShellUi.Centre, new Vec2(0, 60), frameArt != null ? new Vec2(700, 700) : new Vec2(640, 640));
        ShellUi.Image(frame, frameArt ?? ShellArt.Tile, Rgba.White, raycast: false);
        if (frameArt == null) frame.Add<DropShadow>(d => { d.Distance = new Vec2(0, -10); d.ShadowColor = new Rgba(0, 0, 0, 0.2f); });
        var picture = ShellUi.Element(canvas, "Image", ShellUi.Centre, new Vec2(0, 60), new Vec2(580, 580));
        ls.image = ShellUi.Image(picture, null, Rgba.White, raycast: false, keepAspect: true);

        ShellUi.PictureButton(canvas, "Last", ShellUi.Centre, new Vec2(-580, 60), 200, "#3498DB", ShellArt.ArrowLeft, ls.GoLast, round: true, art: ShellUi.Pic(canvas, "ui/level/arrowLeft"));
        ShellUi.PictureButton(canvas, "Next", ShellUi.Centre, new Vec2(580, 60), 200, "#3498DB", ShellArt.ArrowRight, ls.GoNext, round: true, art: ShellUi.Pic(canvas, "ui/level/arrowRight"));
        ShellUi.PictureButton(canvas, "Play", ShellUi.Bottom, new Vec2(0, 140), 230, "#27AE60", ShellArt.Play, ls.GoGamePage, round: true, art: ShellUi.Pic(canvas, "ui/level/play"));
        ls.levelLabel = ShellUi.Text(canvas, "LevelNumber", ShellUi.Top, new Vec2(0, -80), new Vec2(400, 70), "", 52);
    }
}
