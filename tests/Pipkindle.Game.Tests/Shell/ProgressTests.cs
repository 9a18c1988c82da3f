/*
 * Checks that finished levels and cakes are stored and shown as stars in later runs. Each test
 * finishes something, either by playing it or by calling Progress directly, then makes a second
 * host on the same data folder and looks for stars there. The shared data folder is what links the
 * runs, so both hosts must be given the same one.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Tests.Cake;
using Pipkindle.Game.Tests.Puzzle;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>A finished level wears a star on its tile in every later run.</summary>
public class ProgressTests
{
    /// <summary>
    /// False when the tile is missing, when it has no star and when its star is switched off, so a
    /// wrong path also reads as no star.
    /// </summary>
    static bool StarShown(HeadlessHost h, string path) => h.Find(path)?.FindChild("Star") is { ActiveSelf: true };

    [Theory]
    [InlineData(GameMode.Classic, 1, 1)]
    [InlineData(GameMode.ColorBlock, 1, 2)]
    public void A_won_level_is_kept_at_the_win_and_starred_in_level_selection_after_a_restart(GameMode mode, int theme, int level)
    {
        using var data = new TempDir();
        using var play = new PuzzlePlay().Open(mode, theme, level, dataDir: data.Path);
        play.Solve();
        play.Host.Step();
        // kept before the victory screen: the app may end during the celebration
        Assert.Equal("GamePage", play.Host.Scenes.ActiveScene);
        // Progress is stored as mode, theme and level, such as "Classic/1/1", and must be in the
        // file one step after the last piece.
        Assert.Contains($"{mode}/{theme}/{level}", File.ReadAllText(Path.Combine(data.Path, "progress.json")));

        var h = GameHost.Create(play.Assets.Root, data.Path);
        Assert.Null(GameApp.ApplyStartOptions(mode.ToString(), theme, level));
        h.Start("LevelSelect");
        h.Step(3);
        Assert.True(h.Find("Star")!.ActiveSelf);
        h.TapPath("Next");
        Assert.Null(h.Find("Star")); // the next level is not done yet
        h.TapPath("Last");
        Assert.NotNull(h.Find("Star"));
    }

    [Fact]
    public void The_album_grids_star_the_classic_levels_finished_in_an_earlier_run()
    {
        using var data = new TempDir();
        using var fixture = new ShellFixture();
        var first = fixture.Launch(dataDir: data.Path);
        Progress.FinishLevel(GameMode.Classic, 1, 2);
        Progress.FinishLevel(GameMode.Classic, 2, 3);
        Progress.FinishLevel(GameMode.ColorBlock, 1, 1); // another mode's level 1: no star on classic level 1

        var h = fixture.Launch(dataDir: data.Path);
        h.Start("SelectAlbum");
        h.Step(3);
        // Tiles here count from zero, so level 2 of theme 1 puts its star on album1.
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(i => StarShown(h, "Row/album" + i)).ToArray());
        h.Scenes.Load("SelectAlbumB");
        h.Step(3);
        // These tiles count from one, so level 3 of theme 2 is Level3 and the other nine stay
        // bare.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n == 3).ToArray(), Enumerable.Range(1, 10).Select(n => StarShown(h, "Levels/Level" + n)).ToArray());
    }

    [Fact]
    public void A_finished_cake_stars_the_cake_button_of_the_menu_in_later_runs()
    {
        using var data = new TempDir();
        using var cake = new CakeFixture();
        cake.Open(level: 2, dataDir: data.Path);
        cake.PlayToPuzzle();
        cake.PlaceAll();
        cake.Host.Step(2);

        var h = GameHost.Create(cake.Root, data.Path);
        h.Start("Menu");
        h.Step(3);
        var button = h.Find("Page1/Mode5")!;
        // The cake button has a star for each finished cake level: level 2 was played, so Star2 is
        // there and Star1 is not.
        Assert.Null(button.FindChild("Star1"));
        Assert.True(button.FindChild("Star2")!.ActiveSelf);
    }

    [Fact]
    public void Clearing_progress_takes_the_stars_away_for_the_next_visit_and_the_next_run()
    {
        using var data = new TempDir();
        using var fixture = new ShellFixture();
        var h = fixture.Launch(dataDir: data.Path);
        Progress.FinishLevel(GameMode.Classic, 1, 1);
        Progress.TraceLetter('Q');
        h.Start("SelectAlbum");
        h.Step(3);
        Assert.True(StarShown(h, "Row/album0"));
        Progress.Clear();
        Assert.False(Progress.IsLetterTraced('Q'));
        // The scene is loaded again because its tiles are checked on the next visit, not while it
        // is still open.
        h.Scenes.Load("SelectAlbum");
        h.Step(3);
        Assert.False(StarShown(h, "Row/album0"));
        // A new launch on the same folder shows that the stored progress was cleared too.
        fixture.Launch(dataDir: data.Path);
        Assert.False(Progress.IsLevelFinished(GameMode.Classic, 1, 1));
    }
}
