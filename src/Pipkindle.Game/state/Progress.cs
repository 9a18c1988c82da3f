using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// The child's progress across runs, in the host's progress store: puzzle levels finished (by mode,
/// theme and level: "ColorBlock/3/5", "Classic/1/2", "CakeMode/8/1") and letters traced ("A",
/// "b"). The run's <see cref="Tessellon.Config"/> stays unpersisted; this is a separate record.
/// </summary>
public static class Progress
{
    public const string Levels = "levels", Letters = "letters";

    static ProgressStore Store => GameApp.Host.Progress;

    public static string LevelKey(GameMode mode, int theme, int level) => $"{mode}/{theme}/{level}";

    public static bool IsLevelFinished(GameMode mode, int theme, int level) => Store.Has(Levels, LevelKey(mode, theme, level));

    /// <summary>Marks a level won; the file is written when the mark is new.</summary>
    public static void FinishLevel(GameMode mode, int theme, int level)
    {
        if (Store.Add(Levels, LevelKey(mode, theme, level)))
            GameApp.Host.Log.Info($"progress: {LevelKey(mode, theme, level)} finished");
    }

    /// <summary>Marks the level the shared settings point at as won.</summary>
    public static void FinishCurrentLevel()
    {
        var c = Tessellon.Config.sharedConfig;
        FinishLevel(c.GameMode, c.GameMode == GameMode.CakeMode ? 8 : c.CurrentTheme, c.CurrentLevel);
    }

    public static bool IsLetterTraced(char letter) => Store.Has(Letters, letter.ToString());

    public static IEnumerable<char> TracedLetters => Store.Items(Letters).Where(s => s.Length == 1).Select(s => s[0]);

    public static void TraceLetter(char letter) => Store.Add(Letters, letter.ToString());

    /// <summary>
    /// Forgets every finished level and traced letter, in memory and in the file. For the parent
    /// area (behind the grown-up gate); screens show the change the next time they open.
    /// </summary>
    public static void Clear() => Store.Clear();
}
