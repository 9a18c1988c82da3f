using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game;

/// <summary>
/// "Time to rest": a calm night sky with a sleeping moon, after the day's play time. It has no way
/// back for a child (no back key, no buttons but the grown-ups' small cog, which asks the gate).
/// </summary>
public static class RestScene
{
    public const string Name = "Rest";

    public static void Build(EngineHost host)
    {
        var canvas = ShellUi.Canvas(host, "#2C3E7A");
        ShellUi.Background(canvas, "#1B2A5C", "#5B6FB5");
        // a field of stars
        var rnd = new RandomSource(7);
        var sky = ShellUi.Stretch(canvas, "Stars");
        for (int i = 0; i < 40; i++)
        {
            float s = rnd.Range(14, 34);
            var star = ShellUi.Element(sky, "Star", ShellUi.Centre, new Vec2(rnd.Range(-1400, 1400), rnd.Range(-80, 520)), new Vec2(s, s));
            ShellUi.Image(star, ShellArt.Star, new Rgba(1, 0.95f, 0.7f, rnd.Range(50, 100) / 100f), raycast: false);
        }
        ShellUi.Image(ShellUi.Element(canvas, "Moon", ShellUi.Centre, new Vec2(0, 170), new Vec2(380, 380)), ShellArt.Moon, Rgba.FromHex("#FFE9A8"), raycast: false);
        ShellUi.Text(canvas, "Title", ShellUi.Centre, new Vec2(0, -130), new Vec2(1400, 170), "Time to rest!", 130, Rgba.FromHex("#FFF6DD"));
        ShellUi.Text(canvas, "Words", ShellUi.Centre, new Vec2(0, -270), new Vec2(1500, 90), "Great playing today. See you soon!", 60, Rgba.FromHex("#D6E0FF"));
        ShellUi.PictureButton(canvas, "Parent", ShellUi.BottomRight, new Vec2(-110, 100), 130, "#7F8C9D", ShellArt.Gear,
            () => GrownUps.Ask(host, "lifting the rest screen", () => PlayTime.Instance?.Lift()), round: true);
    }
}
