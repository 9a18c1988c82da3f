/*
 * Plays the game through touches on a headless host, either along a fixed route or at random.
 * Launch brings the host from the splash to the menu, TapAndWaitFor moves from scene to scene, and
 * SolveByDragging finishes the puzzle on screen. The routes check the mode, theme and level held
 * in the shared Config along the way, while the random test looks for logged exceptions.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>
/// The whole road a child takes, on the real content, by touches only: from the splash through
/// the menus to a puzzle, its victory screen and on to the next level.
/// </summary>
public class PlayThroughTests
{
    static HeadlessHost Launch()
    {
        var h = GameHost.Create();
        h.Settings.SetInt("MUSIC", 1);
        h.Start("Logo");
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "Menu", 180));
        h.Step(2);
        return h;
    }

    static void TapAndWaitFor(HeadlessHost h, string path, string scene)
    {
        h.TapPath(path);
        // Scene changes take a number of frames, so the active scene is polled up to a limit and
        // the failure message names the scene where the app got stuck.
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == scene, 120), $"tapping {path} did not lead to {scene} (still on {h.Scenes.ActiveScene})");
        h.Step(3);
    }

    /// <summary>Drags every piece the tray offers onto its place, as a child's finger would, until the victory screen opens.</summary>
    static void SolveByDragging(HeadlessHost h)
    {
        // The board exists some time after its scene becomes active, so the test waits until it
        // has pieces.
        Assert.True(h.StepUntil(() => PuzzleModule.Instance != null && PuzzleModule.Instance.Parts.Length > 0, 120));
        h.StepSeconds(0.5f);
        var b = PuzzleModule.Instance!;
        // Allows three drags per piece, so a piece that misses its place can be tried again, while
        // a board that accepts nothing still ends the loop.
        for (int guard = 0; guard < 3 * b.nParts && h.Scenes.ActiveScene == "GamePage" && PuzzleModule.partList.Count < b.nParts; guard++)
        {
            // Takes the first piece that the tray has enabled and that is not yet in partList, the
            // names of the placed pieces. First throws if there is none.
            int i = Enumerable.Range(0, b.nParts).First(k => b.Parts[k].Enabled && !PuzzleModule.partList.Contains(b.Parts[k].Obj.Name));
            var bounds = b.Parts[i].Bounds;
            var from = h.ToScreen(new Vec3(bounds.x + bounds.width / 2, bounds.y + bounds.height / 2));
            // the board carries a held piece 250 units left of the finger, so the finger ends right of the place
            var to = h.ToScreen(b.PartsPositions[i]) + new Vec2(250, 0);
            h.Drag(from, to, frames: 6);
            h.StepSeconds(0.6f);
        }
        // The loop can also end through its guard or a change of scene, so the count is checked
        // once more.
        Assert.Equal(b.nParts, PuzzleModule.partList.Count);
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "Vectory", 300), "the finished puzzle did not lead to the victory screen");
    }

    [Fact]
    public void A_classic_puzzle_from_the_splash_to_the_next_level()
    {
        var h = Launch();
        TapAndWaitFor(h, "Page1/Mode2", "ThemeSelect");
        TapAndWaitFor(h, "jigsaw1/Theme1", "LevelSelect");
        h.TapPath("Next");
        Assert.Equal(2, Tessellon.Config.sharedConfig.CurrentLevel);
        TapAndWaitFor(h, "Play", "GamePage");
        Assert.Equal((GameMode.Classic, 1, 2), (Tessellon.Config.sharedConfig.GameMode, Tessellon.Config.sharedConfig.CurrentTheme, Tessellon.Config.sharedConfig.CurrentLevel));
        SolveByDragging(h);
        h.StepSeconds(1.5f);
        TapAndWaitFor(h, "NextLevel", "GamePage");
        Assert.Equal(3, Tessellon.Config.sharedConfig.CurrentLevel);
        h.TapPath("back");
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "LevelSelect", 120));
        h.Step(3);
        TapAndWaitFor(h, "back", "ThemeSelect");
        TapAndWaitFor(h, "back", "Menu");
    }

    [Fact]
    public void A_colour_block_puzzle_from_the_splash_to_the_next_level()
    {
        var h = Launch();
        TapAndWaitFor(h, "Page1/Mode1", "ThemeSelectClassic");
        TapAndWaitFor(h, "block1/Theme1", "LevelSelect");
        TapAndWaitFor(h, "Play", "GamePage");
        Assert.Equal((GameMode.ColorBlock, 1, 1), (Tessellon.Config.sharedConfig.GameMode, Tessellon.Config.sharedConfig.CurrentTheme, Tessellon.Config.sharedConfig.CurrentLevel));
        SolveByDragging(h);
        h.StepSeconds(1.5f);
        TapAndWaitFor(h, "NextLevel", "GamePage");
        Assert.Equal(2, Tessellon.Config.sharedConfig.CurrentLevel);
    }

    [Fact]
    public void A_flood_of_random_taps_and_back_presses_from_the_splash_never_breaks_the_app()
    {
        var h = GameHost.Create(width: 1280, height: 720);
        var opener = new RecordingOpener();
        Pipkindle.Game.Shell.DesktopShell.Opener = opener;
        h.Start("Logo");
        // The fixed seed gives the same taps in every run, so a failure can be repeated.
        var rng = new Random(11);
        var visited = new HashSet<string>();
        for (int i = 0; i < 600 && !h.QuitRequested; i++)
        {
            // About one action in 25 is the back key, some 24 of the 600. The others are taps held
            // for 1 to 7 frames.
            if (rng.Next(25) == 0) h.PressBack();
            else h.Tap(new Vec2(rng.Next(h.Screen.Width), rng.Next(h.Screen.Height)), holdFrames: rng.Next(1, 8));
            visited.Add(h.Scenes.ActiveScene);
        }
        // Looks in the log, where an exception appears as an entry that starts with this word.
        Assert.DoesNotContain(h.Log.Entries, e => e.Text.StartsWith("exception", StringComparison.Ordinal));
        Assert.Empty(opener.Opened);
        // Guards against a run that stays in the first scenes and so proves little.
        Assert.True(visited.Count >= 3, "the taps never left the first scenes: " + string.Join(", ", visited));
    }
}
