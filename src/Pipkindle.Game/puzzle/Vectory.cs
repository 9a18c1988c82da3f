/*
 * Start fits the layout to the window, shows the picture that matches the game mode and theme, and
 * starts a routine that later sets off the balloons, bubbles or rockets. From then on Update runs
 * the idle timer and answers the back key. The shared config carries the state between scenes:
 * Start reads the theme and level from it, and GoNextLevel writes the new level there before
 * loading the page.
 */
using System.Collections;
using Pipkindle.Engine;
using Tessellon;

/// <summary>
/// The victory screen: the finished picture, the celebration half a second in, a next-level
/// button that glides to the middle when the child has not pressed it for ten seconds, and the
/// levels of a theme played in a circle.
/// </summary>
public class Vectory : Behaviour
{
    public UIImage? image;
    public SceneObject? nextLevel;
    float timeSpace;

    static Tessellon.Config Cfg => Tessellon.Config.sharedConfig;

    public override void Start()
    {
        // The cast keeps the division from being cut to a whole number. A 2400 by 1080 window
        // gives 2.22, so lift 95 and scale 0.85; 1920 by 1080 gives 1.78 and changes nothing.
        float aspect = (float)Screen.Width / Screen.Height;
        float lift = 0, s = 1;
        bool change = true;
        if (aspect >= 2.0f) { lift = 95; s = 0.85f; }
        else if (aspect >= 1.89f) { lift = 45; s = 0.9f; }
        else change = false;
        if (change)
        {
            var next = Find("NextLevel");
            if (next != null) { var p = next.LocalPosition; next.LocalPosition = new Vec3(p.x - 15, p.y + lift, 0); }
            var bg = Find("bg");
            if (bg != null) bg.LocalScale = new Vec3(s, s, s);
        }

        var lm = LevelManager.Instance;
        // Theme and level count from 1 but the lists from 0; an index outside its list leaves the
        // image as it was.
        int t = Cfg.CurrentTheme - 1, l = Cfg.CurrentLevel - 1;
        switch (Cfg.GameMode)
        {
            case GameMode.ColorBlock:
                if (lm != null && t >= 0 && t < lm.ColorBlockAlbums.Count && l >= 0 && l < lm.ColorBlockAlbums[t].Levels.Count && image != null)
                    image.Sprite = lm.ColorBlockAlbums[t].Levels[l].Pic;
                break;
            case GameMode.Classic:
                if (lm != null && t >= 0 && t < lm.ClassicAlbums.Count && l >= 0 && l < lm.ClassicAlbums[t].Levels.Count && image != null)
                    image.Sprite = lm.ClassicAlbums[t].Levels[l].Pic;
                break;
            case GameMode.CakeMode:
                var bgImage = Find("background")?.GetComponent<UIImage>();
                if (bgImage != null) bgImage.Enabled = true;
                break;
        }
        StartRoutine(Anima());
    }

    IEnumerator Anima()
    {
        yield return new WaitForSeconds(0.5f);
        // SuccessEfect sets instance in its own Start; while it is null the celebration is
        // skipped.
        SuccessEfect.instance?.VectoryAnima();
    }

    public override void Update()
    {
        timeSpace += Time.DeltaTime;
        if (timeSpace > 10 && nextLevel.Exists())
            Tweens.MoveTo(nextLevel!, new Vec3(0, 0, nextLevel!.Position.z), 2);
        // Esc leaves to where the puzzle was chosen
        if (Input.BackKeyDown)
        {
            AudioClips.instance?.ButtonSFX();
            AudioSources.ResumeMusic();
            Scenes.Load(Cfg.GameMode == GameMode.CakeMode ? "Menu" : GamePage.BackScene(Scenes.History));
        }
    }

    public void GoNextLevel()
    {
        AudioClips.instance?.ButtonSFX();
        // Wraps within the theme: with 12 levels, 11 leads to 12 and 12 back to 1.
        if (Cfg.CurrentLevel == Cfg.NLevelsInTheme) Cfg.CurrentLevel = 1;
        else Cfg.CurrentLevel++;
        Scenes.Load(Cfg.GameMode == GameMode.CakeMode ? "CakePage" : "GamePage");
    }
}
