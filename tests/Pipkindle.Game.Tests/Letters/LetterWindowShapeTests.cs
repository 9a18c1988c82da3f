using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Letters;

public class LetterWindowShapeTests
{
    [Theory]
    [InlineData(1920, 1080, 5.4f)]
    [InlineData(2400, 1080, 5.4f)]
    [InlineData(1024, 768, 7.2f)]
    [InlineData(1280, 1024, 7.68f)]
    public void The_whole_writing_board_stays_in_view_on_narrow_windows(int w, int h, float halfHeight)
    {
        var host = GameHost.Create(width: w, height: h);
        host.Start("Glyphwander/Scenes/Main");
        host.Step(2);
        var cam = host.Cameras.Main!;
        Assert.Equal(halfHeight, cam.OrthographicSize, 3);
        Assert.True(cam.HalfExtents.x >= 9.6f - 1e-3f);
    }
}
