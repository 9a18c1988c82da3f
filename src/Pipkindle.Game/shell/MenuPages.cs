using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle.Game.Shell;

/// <summary>
/// Which of the menu's two pages shows, and where its buttons sit. Buttons a grown-up hid are
/// inactive (not drawn, not hit) and the others of their row close ranks, centred as before. A
/// page with nothing left on it is skipped, with its arrow; the corner buttons (privacy, feedback,
/// the parent area) then stand on the page that is left. A change in the parent area lays the
/// menu out again at once.
/// </summary>
public sealed class MenuPages : Behaviour
{
    public List<SceneObject> Modes = new(), Corner = new(), Activities = new(), Links = new();
    public SceneObject? ActivityRow, LinkRow, NextArrow, LastArrow;
    public float ModeStep = 350, ActivityStep = 350, LinkStep = 300, CornerStart = 110, CornerStep = 160;
    /// <summary>The page asked for (1 or 2); the one shown may be the other when this one is empty.</summary>
    public int Wanted = 1;
    public int Shown { get; private set; }
    int _laidOut = -1;

    public override void LateUpdate()
    {
        if (_laidOut != ParentSettings.Version) Apply();
    }

    public void Show(int page)
    {
        Wanted = page;
        Apply();
    }

    public void Apply()
    {
        _laidOut = ParentSettings.Version;
        var modes = Modes.Where(Visible).ToList();
        var acts = Activities.Where(Visible).ToList();
        var links = Links.Where(Visible).ToList();
        bool page1 = modes.Count > 0, page2 = acts.Count + links.Count > 0;
        Shown = Wanted == 2 && page2 || !page1 ? 2 : 1;

        Row(Modes, modes, Shown == 1, ModeStep);
        // the corner stays reachable on whichever page is left
        bool corner = Shown == 1 || !page1;
        float x = CornerStart;
        foreach (var c in Corner)
        {
            bool on = corner && Visible(c);
            if (c.ActiveSelf != on) c.SetActive(on);
            if (!on) continue;
            var rl = c.GetComponent<RectLayout>()!;
            rl.AnchoredPosition = new Vec2(x, rl.AnchoredPosition.y);
            x += CornerStep;
        }
        ActivityRow?.SetActive(Shown == 2);
        LinkRow?.SetActive(Shown == 2);
        Row(Activities, acts, Shown == 2, ActivityStep);
        Row(Links, links, Shown == 2, LinkStep);
        LastArrow?.SetActive(Shown == 2 && page1);
        NextArrow?.SetActive(Shown == 1 && page2);
    }

    static bool Visible(SceneObject o) => ParentSettings.IsShown(o.Name);

    /// <summary>The shown buttons of a row side by side, centred; the hidden ones inactive.</summary>
    static void Row(List<SceneObject> all, List<SceneObject> shown, bool pageShown, float step)
    {
        foreach (var o in all)
        {
            bool on = pageShown && shown.Contains(o);
            if (o.ActiveSelf != on) o.SetActive(on);
        }
        for (int i = 0; i < shown.Count; i++)
        {
            var rl = shown[i].GetComponent<RectLayout>()!;
            rl.AnchoredPosition = new Vec2((i - (shown.Count - 1) / 2f) * step, rl.AnchoredPosition.y);
        }
    }
}
