using Glyphwander;
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Letters;

public class LetterWindowShapeTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_whole_writing_board_stays_in_view_above_the_letter_strip(int w, int h)
    {
        var host = GameHost.Create(width: w, height: h);
        host.Start("Glyphwander/Scenes/Main");
        host.Step(2);
        var cam = host.Cameras.Main!;
        var half = cam.HalfExtents;
        var c = cam.Obj.Position;
        // the board: 19.2 by 10.8 units about the origin
        Assert.True(c.x - half.x <= -9.6f + 1e-3f && c.x + half.x >= 9.6f - 1e-3f, $"board cut at the sides at {w}x{h}");
        Assert.True(c.y + half.y >= 5.4f - 1e-3f, $"board cut at the top at {w}x{h}");
        // the strip's top edge, in world units, lies at or below the board's bottom
        float stripTop = c.y - half.y + 2 * half.y * LetterStrip.Height / Canvas.ReferenceHeight;
        Assert.True(stripTop <= -5.4f + 1e-3f, $"the letter strip covers the board at {w}x{h}: {stripTop}");
        // nothing more is given up than the strip needs
        Assert.True(half.y <= MathF.Max(5.4f / (1 - LetterStrip.Height / Canvas.ReferenceHeight), 9.6f / host.Screen.Aspect) + 1e-3f);
    }
}
