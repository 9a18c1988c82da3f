/*
 * Checks that leaving a scene for the menu releases its pictures, by starting each scene, loading
 * the menu and listing the pictures still alive.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Shell;

public class PicturesFreedTests
{
    [Theory]
    [InlineData("GamePage", "Classic", 1, 8)]
    [InlineData("GamePage", "ColorBlock", 2, 1)]
    [InlineData("CakePage", "CakeMode", 8, 1)]
    [InlineData("FreeDraw/FreeDraw", null, null, null)]
    [InlineData("SelectAlbum", null, null, null)]
    [InlineData("PianoAsset/Scenes/PianoScene", null, null, null)]
    [InlineData("Glyphwander/Scenes/Main", null, null, null)]
    public void Back_on_the_menu_only_the_menus_pictures_stay_in_memory(string scene, string? mode, int? theme, int? level)
    {
        var h = GameHost.Create();
        Assert.Null(GameApp.ApplyStartOptions(mode, theme, level));
        h.Start(scene);
        h.StepSeconds(1);
        // Proves that the scene did load pictures of its own, without which the final check would
        // mean little.
        Assert.Contains(h.Assets.AlivePictures, p => !p.StartsWith("ui/menu/", StringComparison.Ordinal));
        h.Scenes.Load("Menu");
        h.Step(2);
        // The second collection frees objects whose finalizers the first one had to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(h.Assets.AlivePictures, p => Assert.Matches("^(ui/menu/|ui/common/|ui/letters/star$)", p));
    }
}
