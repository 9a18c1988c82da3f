using System.Collections;
using Corvanta;
using Pipkindle.Engine;
using Tessellon;

/// <summary>
/// Both theme scenes: shows the button set of the mode button chosen in the main menu, lowers the
/// back button on very wide screens, and leads on to level selection or back to the menu.
/// </summary>
public class ThemeSelect : Behaviour
{
    public override void Start()
    {
        if (MainMenu.selectMode == 3)
        {
            SetChildren("block1", 3, false);
            SetChildren("block2", 4, true);
        }
        else if (MainMenu.selectMode == 4)
        {
            SetChildren("jigsaw1", 4, false);
            SetChildren("jigsaw2", 4, true);
        }
        ShellLayout.LowerBack(this, 100, 40);
        AdsManager.SHowIntl();
    }

    void SetChildren(string name, int count, bool active)
    {
        var o = Find(name);
        if (o == null) return;
        for (int i = 0; i < count && i < o.ChildCount; i++) o.GetChild(i).SetActive(active);
    }

    public void GoLevelSelect(int themeIndex)
    {
        AudioClips.instance?.ButtonSFX();
        Tessellon.Config.sharedConfig.CurrentTheme = themeIndex;
        StartRoutine("GoNextScene");
    }

    public void GoBack()
    {
        AudioClips.instance?.ButtonSFX();
        StartRoutine("goback");
    }

    IEnumerator GoNextScene()
    {
        yield return new WaitForSeconds(0.5f);
        Scenes.Load("LevelSelect");
    }

    IEnumerator goback()
    {
        yield return new WaitForSeconds(0.5f);
        Scenes.Load("Menu");
    }
}

/// <summary>The screen-shape rule shared by the selection scenes.</summary>
static class ShellLayout
{
    /// <summary>
    /// Moves the scene object "back" down on wide screens (aspect 2.0 and more: by <paramref name="wide"/>,
    /// 1.89 and more: by <paramref name="tall"/>); true when it moved.
    /// </summary>
    public static bool LowerBack(Behaviour b, float wide, float tall)
    {
        float r = (float)b.Screen.Width / b.Screen.Height;
        float by = r >= 2.0f ? wide : r >= 1.89f ? tall : 0;
        if (by == 0) return false;
        var back = b.Find("back");
        if (back != null)
        {
            var p = back.LocalPosition;
            back.LocalPosition = new Vec3(p.x, p.y - by, 0);
        }
        return true;
    }
}
