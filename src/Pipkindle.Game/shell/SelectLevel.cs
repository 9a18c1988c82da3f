using Pipkindle.Engine;
using Tessellon;

/// <summary>A plain set of level buttons that open a level directly.</summary>
public class SelectLevel : Behaviour
{
    public void GoGamePage(int number) => Open(this, number);

    public void GoBack() => Scenes.Load("ThemeSelect");

    /// <summary>Opens a level of the current theme on the game page.</summary>
    internal static void Open(Behaviour from, int number)
    {
        AudioClips.instance?.ButtonSFX();
        Tessellon.Config.sharedConfig.CurrentLevel = number;
        // the puzzle page has sounds of its own; its back button plays the music again
        AudioSources.PauseMusic();
        from.Scenes.Load("GamePage");
    }
}
