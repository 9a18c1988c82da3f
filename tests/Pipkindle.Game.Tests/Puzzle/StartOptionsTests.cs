/*
 * Checks that the mode, theme and level given at launch end up in the shared config and open the
 * matching puzzle. Both tests create a host before calling ApplyStartOptions, and the first then
 * reads the outcome back from Tessellon.Config.sharedConfig. The second goes on to start the game
 * page and looks at the board that appears.
 */
namespace Pipkindle.Game.Tests.Puzzle;

public class StartOptionsTests
{
    /// <summary>
    /// A missing theme or level falls back to 1, except that CakeMode looks in theme 8. A refused
    /// row ends at Classic, 1, 1, 10, the same as with no options, so a bad option leaves nothing
    /// half applied.
    /// </summary>
    [Theory]
    [InlineData("Classic", 2, 3, null, GameMode.Classic, 2, 3, 3)]
    [InlineData("ColorBlock", 3, null, null, GameMode.ColorBlock, 3, 1, 5)]
    [InlineData(null, null, 2, null, GameMode.Classic, 1, 2, 2)]
    [InlineData(null, null, null, null, GameMode.Classic, 1, 1, 10)]
    [InlineData("Classic", 3, 1, "--theme: there is no theme 3 in Classic mode", GameMode.Classic, 1, 1, 10)]
    [InlineData("Classic", 2, 4, "--level: there is no level 4 in theme 2 of Classic mode", GameMode.Classic, 1, 1, 10)]
    [InlineData("CakeMode", null, 1, "--level: there is no level 1 in theme 8 of CakeMode mode", GameMode.Classic, 1, 1, 10)]
    [InlineData("Tangram", null, null, "--mode: 'Tangram' is not one of", GameMode.Classic, 1, 1, 10)]
    public void Start_options_open_a_level_of_the_catalogue_or_say_why_not(string? mode, int? theme, int? level, string? error,
        GameMode wantMode, int wantTheme, int wantLevel, int wantCount)
    {
        using var assets = new PuzzleFixture();
        GameHost.Create(assets.Root);
        var result = GameApp.ApplyStartOptions(mode, theme, level);
        if (error == null) Assert.Null(result);
        else Assert.StartsWith(error, result);
        var c = Tessellon.Config.sharedConfig;
        Assert.Equal((wantMode, wantTheme, wantLevel, wantCount), (c.GameMode, c.CurrentTheme, c.CurrentLevel, c.NLevelsInTheme));
    }

    [Fact]
    public void Game_page_opens_the_level_given_on_the_command_line()
    {
        using var assets = new PuzzleFixture();
        var h = GameHost.Create(assets.Root);
        Assert.Null(GameApp.ApplyStartOptions("Classic", 1, 2));
        h.Start("GamePage");
        h.StepSeconds(0.5f);
        Assert.Equal("Grid", h.Find("Headline")!.GetComponent<Pipkindle.Engine.TextLabel>()!.Text);
        Assert.Equal(16, PuzzleModule.Instance!.nParts);
    }
}
