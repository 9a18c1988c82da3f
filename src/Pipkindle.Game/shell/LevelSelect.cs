using System.Collections;
using Corvanta;
using Pipkindle.Engine;
using Pipkindle.Game;
using Tessellon;

/// <summary>Level selection: one level at a time by its picture, next and previous, play and back.</summary>
public class LevelSelect : Behaviour
{
    public UIImage? image;
    /// <summary>Optional "3 / 8" caption for grown-ups.</summary>
    public TextLabel? levelLabel;
    /// <summary>The star badge on the picture's frame, shown when the level was finished in any run.</summary>
    public SceneObject? star;

    static Tessellon.Config Cfg => Tessellon.Config.sharedConfig;

    public override void Start()
    {
        if (ShellLayout.LowerBack(this, 90, 40))
        {
            var img = Find("Image");
            if (img != null) img.LocalScale = new Vec3(1, 1, 1);
        }
        StartRoutine("LoadCurrrSprite");
    }

    IEnumerator LoadCurrrSprite()
    {
        yield return WaitForFixedUpdate.Instance;
        var mode = Cfg.GameMode;
        if ((mode is GameMode.ColorBlock or GameMode.Classic) && LevelManager.Instance != null)
        {
            int n = LevelManager.Instance.LevelCount(mode, Cfg.CurrentTheme);
            if (n > 0)
            {
                Cfg.NLevelsInTheme = n;
                // a level number kept from a longer album must not point past this one
                Cfg.ClampLevel();
            }
            else Log.Error($"level selection: theme {Cfg.CurrentTheme} has no {mode} album");
        }
        UpdateLevelText();
    }

    public void GoNext()
    {
        AudioClips.instance?.ButtonSFX();
        Cfg.StepLevelForward();
        UpdateLevelText();
    }

    public void GoLast()
    {
        AudioClips.instance?.ButtonSFX();
        Cfg.StepLevelBack();
        UpdateLevelText();
    }

    public void GoGamePage()
    {
        AdsManager.CloseBanner();
        AudioClips.instance?.JigsawSFX("startPlay");
        AudioSources.PauseMusic();
        Scenes.Load(Cfg.GameMode == GameMode.CakeMode ? "CakePage" : "GamePage");
    }

    public void GoBack()
    {
        AudioClips.instance?.ButtonSFX();
        var scene = BackScene(Cfg.GameMode);
        if (scene != null) Scenes.Load(scene);
    }

    /// <summary>The theme scene of a mode, or null (cake mode stays).</summary>
    public static string? BackScene(GameMode mode) => mode switch
    {
        GameMode.ColorBlock => "ThemeSelectClassic",
        GameMode.Classic => "ThemeSelect",
        _ => null,
    };

    public void UpdateLevelText()
    {
        Sprite? pic = Cfg.GameMode switch
        {
            GameMode.ColorBlock => (LevelManager.Instance?.CurrentLevelRecord() as CBLevel)?.Pic,
            GameMode.Classic => (LevelManager.Instance?.CurrentLevelRecord() as ClassicLevel)?.Pic,
            _ => null,
        };
        if (Cfg.GameMode is not (GameMode.ColorBlock or GameMode.Classic)) return;
        if (image != null) image.Sprite = pic;
        if (levelLabel != null) levelLabel.Text = $"{Cfg.CurrentLevel} / {Cfg.NLevelsInTheme}";
        star?.SetActive(Progress.IsLevelFinished(Cfg.GameMode, Cfg.CurrentTheme, Cfg.CurrentLevel));
    }
}
