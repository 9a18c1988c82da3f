/*
 * Builds the settings screen for grown-ups in code and keeps its controls in step with the stored
 * settings. Show creates the screen, hangs a ParentPanel on its root, fills four pages and opens
 * the first. A control gets its value through a getter and changes it through a setter, and leaves
 * a repaint closure in the panel's Refreshers. A press therefore runs the setter and then Refresh,
 * which redraws the controls from the settings instead of from copies of their own. Pages and Tabs
 * are matched by index, and messages travel through the panel's Status text.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Shell;

/// <summary>
/// The parent area, reached from the menu's corner through the grown-up question: sound levels,
/// which menu buttons show, kiosk mode and play time, and the kept drawings. Every control changes
/// the settings at once (written at the end of the frame, atomically); Esc or the cross leaves.
/// </summary>
public static class ParentArea
{
    public const string ScreenName = "ParentArea";
    /// <summary>
    /// The order must match the order of the Page calls in Show, because tab i opens Pages[i].
    /// </summary>
    public static readonly string[] Tabs = { "Sound", "Menu", "Limits", "Saved" };
    static readonly Rgba Accent = Rgba.FromHex("#5D6DCE"), Soft = Rgba.FromHex("#E8EAF6"), Off = Rgba.FromHex("#BDC3C7"), On = Rgba.FromHex("#27AE60");

    /// <summary>The menu's corner button: the grown-up question first, then the parent area.</summary>
    public static void Open(EngineHost host) => GrownUps.Ask(host, "the parent area", () => Show(host));

    /// <summary>
    /// The rows of the "Saved" tab: what the app keeps and a way to remove it. One more kind of kept
    /// thing is one more row here.
    /// </summary>
    static IEnumerable<(string name, string label, string button, string color, Action<ParentPanel> act)> SavedRows(EngineHost host) => new (string, string, string, string, Action<ParentPanel>)[]
    {
        ("PicturesFolder", "Saved pictures", "Open folder", "#3498DB", p => KeptDrawings.OpenPicturesFolder(host)),
        ("DeleteDrawings", "Kept drawing pages", "Delete all", "#E74C3C", p => p.Confirm("Delete every kept drawing page?", "Delete", () =>
        {
            // This only sets Status; the Yes handler in Confirm calls Refresh after this action,
            // and that puts the text on screen.
            int n = KeptDrawings.DeleteAll(host);
            p.Status = n == 0 ? "There were no kept drawing pages." : $"Deleted {n} kept drawing page{(n == 1 ? "" : "s")}.";
        })),
        ("ClearProgress", "Stars earned", "Clear", "#E67E22", p => p.Confirm("Take away every star for finished puzzles and letters?", "Clear", () =>
        {
            Progress.Clear();
            p.Status = "The stars are cleared: every puzzle and letter is new again.";
        })),
    };

    /// <summary>
    /// The panel sits on the root so that the buttons below can find it among their parents. Pages
    /// must be added before ShowTab runs, since its clamp needs at least one page and throws on an
    /// empty list.
    /// </summary>
    public static ParentPanel Show(EngineHost host)
    {
        var root = DesktopShell.NewScreen(host, ScreenName);
        ShellUi.Blocker(root, "Shade", 0.6f);
        var card = DesktopShell.Card(root, new Vec2(1720, 1000));
        var panel = root.Add<ParentPanel>();
        ShellUi.Text(card, "Title", ShellUi.Top, new Vec2(0, -75), new Vec2(1100, 90), "For grown-ups", 64);
        // inside the card's corner, so a narrow window's fitting never cuts it off
        ShellUi.PictureButton(card, "Close", ShellUi.TopRight, new Vec2(-85, -85), 130, "#E74C3C", ShellArt.Cross, () => DesktopShell.CloseOpen(), round: true);

        // With a step of 390 the tab centres fall at -585, -195, 195 and 585, which leaves 30
        // between tabs 360 wide.
        for (int i = 0; i < Tabs.Length; i++)
        {
            // The closures below need their own copy: a for loop has one shared variable, which
            // would be 4 for all the tabs by the time one is pressed.
            int tab = i;
            var t = PillButton(card, "Tab" + Tabs[i], ShellUi.Top, new Vec2(-585 + 390 * i, -210), new Vec2(360, 100), Tabs[i], Accent, () => panel.ShowTab(tab));
            var bg = t.GetComponent<ParentPill>()!;
            panel.Refreshers.Add(() => bg.Paint(panel.Tab == tab ? Accent : Soft, panel.Tab == tab ? Rgba.White : ShellUi.Ink));
        }
        var status = ShellUi.Text(card, "Status", ShellUi.Bottom, new Vec2(0, 50), new Vec2(1500, 56), "", 36, Rgba.FromHex("#566573"));
        panel.Refreshers.Add(() => status.Text = panel.Status);

        // sound
        var sound = Page(card, panel, "Sound");
        VolumeRow(sound, panel, "Music", "Music", 0, () => ParentSettings.MusicOn, v => ParentSettings.MusicOn = v, () => ParentSettings.MusicVolume, v => ParentSettings.MusicVolume = v);
        VolumeRow(sound, panel, "Effects", "Sounds", 1, () => ParentSettings.EffectsOn, v => ParentSettings.EffectsOn = v, () => ParentSettings.EffectsVolume, v => ParentSettings.EffectsVolume = v);
        Note(sound, 2, "The music button on the menu still switches all sound off and on.");

        // which buttons the menus show, in two columns
        var menu = Page(card, panel, "Menu");
        var choices = ParentSettings.Choices;
        // Rounds up, so an odd count puts the extra choice on the left: 7 choices give 4 left and
        // 3 right.
        int perColumn = (choices.Length + 1) / 2;
        for (int i = 0; i < choices.Length; i++)
        {
            var c = choices[i];
            // Fills the left column first, then the right. With 4 per column, choice 5 goes right
            // in row 1, at y = -45 - 92 = -137.
            var cell = ShellUi.Element(menu, "Show" + c.ObjectName, ShellUi.Top, new Vec2(i < perColumn ? -400 : 400, -45 - 92 * (i % perColumn)), new Vec2(760, 86));
            ShellUi.Text(cell, "Label", ShellUi.Left, new Vec2(230, 0), new Vec2(460, 80), c.Caption, 44, align: TextAlign.MiddleLeft);
            Toggle(cell, panel, new Vec2(-110, 0), () => ParentSettings.IsShown(c.ObjectName), v =>
            {
                // A refused change needs no undoing here: the refresh after the press reads
                // IsShown again, so the switch shows what is stored, not what was pressed.
                if (!ParentSettings.SetShown(c.ObjectName, v)) panel.Status = "One activity always stays on the menu.";
            }, height: 82);
        }

        // kiosk mode and play time
        var limits = Page(card, panel, "Limits");
        var kiosk = Row(limits, "Kiosk", 0, "Kiosk mode");
        Toggle(kiosk, panel, new Vec2(-110, 0), () => ParentSettings.Kiosk, v =>
        {
            // The switch reads Kiosk but writes KioskSetting, so after a press it shows whatever
            // Kiosk then answers, which can differ from the value just written.
            ParentSettings.KioskSetting = v;
            if (!v && ParentSettings.KioskFromCommandLine) panel.Status = "Started with --kiosk: kiosk mode holds until the app is closed.";
        });
        Note(limits, 1, "Full screen, and leaving the app asks a grown-up.");
        var play = Row(limits, "PlayTime", 2, "Play time");
        // Zero minutes means no limit. Switching on brings back the last chosen minutes, raised to
        // the minimum if they are below it.
        Toggle(play, panel, new Vec2(-110, 0), () => ParentSettings.PlayMinutes > 0, v => ParentSettings.PlayMinutes = v ? Math.Max(ParentSettings.MinPlayMinutes, panel.LastMinutes) : 0);
        // While no limit is set the stepper counts from LastMinutes, so with 30 remembered a press
        // of + asks for 40 and thereby switches the limit on.
        Stepper(play, panel, new Vec2(-560, 0), () => ParentSettings.PlayMinutes > 0 ? ParentSettings.PlayMinutes : panel.LastMinutes, m =>
        {
            // Stepper passes its sum on unchecked, so the range is kept here. The clamped value is
            // also remembered, for switching the limit off and on again.
            panel.LastMinutes = Math.Clamp(m, ParentSettings.MinPlayMinutes, ParentSettings.MaxPlayMinutes);
            ParentSettings.PlayMinutes = panel.LastMinutes;
        });
        Note(limits, 3, "Then a rest screen that only a grown-up can lift. It counts again each day.");

        // what the app keeps
        var saved = Page(card, panel, "Saved");
        int row = 0;
        foreach (var (name, label, button, color, act) in SavedRows(host))
        {
            var r = Row(saved, name, row++, label);
            PillButton(r, "Button", ShellUi.Right, new Vec2(-200, 0), new Vec2(380, 104), button, Rgba.FromHex(color), () => act(panel));
        }

        // Starts from the limit in force, so that switching it off and on again during this visit
        // returns the same minutes. It is set before ShowTab, whose refresh already reads it.
        panel.LastMinutes = ParentSettings.PlayMinutes > 0 ? ParentSettings.PlayMinutes : 30;
        // Does the first repaint as well as choosing the page; until then the switches have no
        // word and the minutes no text.
        panel.ShowTab(0);
        host.Log.Info("parent area opened");
        return panel;
    }

    /// <summary>
    /// The pages share one place on the card and are told apart only by which one ShowTab leaves
    /// active. The position in Pages is the tab index, so the order of calls matters.
    /// </summary>
    static SceneObject Page(SceneObject card, ParentPanel panel, string name)
    {
        var page = ShellUi.Element(card, "Page" + name, ShellUi.Centre, new Vec2(0, -125), new Vec2(1600, 670));
        panel.Pages.Add(page);
        return page;
    }

    /// <summary>
    /// Slots are 150 apart for a row 130 high: index 2 lies at y = -370. Note uses the same
    /// formula, so a page's rows and notes must not share an index.
    /// </summary>
    static SceneObject Row(SceneObject page, string name, int index, string label)
    {
        var row = ShellUi.Element(page, name, ShellUi.Top, new Vec2(0, -70 - 150 * index), new Vec2(1600, 130));
        ShellUi.Text(row, "Label", ShellUi.Left, new Vec2(260, 0), new Vec2(500, 110), label, 52, align: TextAlign.MiddleLeft);
        return row;
    }

    static void Note(SceneObject page, int index, string text)
        => ShellUi.Text(page, "Note" + index, ShellUi.Top, new Vec2(0, -70 - 150 * index), new Vec2(1560, 120), text, 38, Rgba.FromHex("#566573"));

    /// <summary>
    /// The level is handled in whole tenths from 0 to 1. The on switch is separate: choosing a
    /// level calls only setLevel and leaves on as it was.
    /// </summary>
    static void VolumeRow(SceneObject page, ParentPanel panel, string name, string label, int index, Func<bool> on, Action<bool> setOn, Func<float> level, Action<float> setLevel)
    {
        var row = Row(page, name, index, label);
        Toggle(row, panel, new Vec2(-110, 0), on, setOn);
        var bar = ShellUi.Element(row, "Level", ShellUi.Right, new Vec2(-640, 0), new Vec2(860, 110));
        // Asks for the stored level at each call, so a press starts from the current value.
        // Rounding picks the nearest step where a bare cast would cut down: 0.66 gives 7, not 6.
        int Steps() => (int)MathF.Round(level() * 10);
        // The bounds 0 and 10 hold the level within 0 to 1: at step 0 another press writes 0
        // again. PillButton adds the refresh, so none is asked for here.
        PillButton(bar, "Less", ShellUi.Left, new Vec2(50, 0), new Vec2(100, 100), "-", Accent, () => setLevel(Math.Max(0, Steps() - 1) / 10f));
        PillButton(bar, "More", ShellUi.Right, new Vec2(-50, 0), new Vec2(100, 100), "+", Accent, () => setLevel(Math.Min(10, Steps() + 1) / 10f));
        for (int k = 0; k < 10; k++)
        {
            int step = k + 1;
            // the whole column takes the tap; the bar in it grows with the level it stands for
            var seg = ShellUi.Element(bar, "Step" + step, ShellUi.Centre, new Vec2(-292 + 65 * k, 0), new Vec2(64, 110));
            ShellUi.Image(seg, null, Rgba.Clear);
            // The bars grow from 40 high at step 1 to 85 at step 10.
            var img = ShellUi.Image(ShellUi.Element(seg, "Bar", ShellUi.Centre, Vec2.Zero, new Vec2(56, 40 + 5 * k)), null, Off, raycast: false);
            seg.Add<Button>().OnClick.AddListener(() => { setLevel(step / 10f); panel.Refresh(); });
            // Steps up to the level are coloured, and only faintly while the sound is off, so the
            // chosen level stays readable. At 0.3 steps 1 to 3 are lit and 4 to 10 grey.
            panel.Refreshers.Add(() => img.Color = step <= Steps() ? (on() ? Accent : Accent.WithAlpha(0.4f)) : Off);
        }
    }

    /// <summary>A big on/off switch: a pill, green with its knob right when on, grey when off.</summary>
    static void Toggle(SceneObject parent, ParentPanel panel, Vec2 at, Func<bool> get, Action<bool> set, float height = 96)
    {
        var t = ShellUi.Element(parent, "Toggle", ShellUi.Right, at, new Vec2(200, height));
        var pill = t.Add<ParentPill>();
        pill.Build(new Vec2(200, height), Off);
        var knob = ShellUi.Element(t, "Knob", ShellUi.Centre, Vec2.Zero, new Vec2(height - 16, height - 16));
        ShellUi.Image(knob, ShellArt.Disc, Rgba.White, raycast: false);
        var word = ShellUi.Text(t, "State", ShellUi.Centre, Vec2.Zero, new Vec2(110, 80), "", 36, Rgba.White);
        // Flips the value as it is now, then repaints the whole panel, because one switch can
        // change another control or the status line, as play time does with its minutes.
        t.Add<Button>().OnClick.AddListener(() => { set(!get()); panel.Refresh(); });
        panel.Refreshers.Add(() =>
        {
            bool v = get();
            pill.Paint(v ? On : Off, Rgba.White);
            // Keeps the knob 8 from the pill's end at any height. For 96 the centre is at 52 and
            // the knob's radius 40, reaching 92 of 100; for 82 it is 59 plus 33, again 92. The
            // word goes to the side the knob has left.
            knob.GetComponent<RectLayout>()!.AnchoredPosition = new Vec2(v ? 100 - height / 2 : height / 2 - 100, 0);
            word.Obj.GetComponent<RectLayout>()!.AnchoredPosition = new Vec2(v ? -36 : 36, 0);
            word.Text = v ? "On" : "Off";
        });
    }

    /// <summary>
    /// Moves in tens and knows no limits of its own; the set callback must clamp.
    /// </summary>
    static void Stepper(SceneObject parent, ParentPanel panel, Vec2 at, Func<int> get, Action<int> set)
    {
        var s = ShellUi.Element(parent, "Minutes", ShellUi.Right, at, new Vec2(560, 110));
        PillButton(s, "Less", ShellUi.Left, new Vec2(50, 0), new Vec2(100, 100), "-", Accent, () => set(get() - 10));
        PillButton(s, "More", ShellUi.Right, new Vec2(-50, 0), new Vec2(100, 100), "+", Accent, () => set(get() + 10));
        var value = ShellUi.Text(s, "Value", ShellUi.Centre, Vec2.Zero, new Vec2(330, 100), "", 52);
        panel.Refreshers.Add(() =>
        {
            value.Text = $"{get()} min";
            // greyed while no limit is set; a press of - or + sets one
            value.Color = ParentSettings.PlayMinutes > 0 ? ShellUi.Ink : Rgba.FromHex("#AAB7B8");
        });
    }

    /// <summary>A rounded button with a word on it.</summary>
    static SceneObject PillButton(SceneObject parent, string name, Vec2 anchor, Vec2 at, Vec2 size, string text, Rgba color, Action onClick)
    {
        var b = ShellUi.Element(parent, name, anchor, at, size);
        var pill = b.Add<ParentPill>();
        pill.Build(size, color);
        // A single sign such as + or - is drawn larger than a word.
        pill.Label = ShellUi.Text(b, "Text", ShellUi.Centre, Vec2.Zero, size, text, text.Length <= 1 ? 64 : 44, Rgba.White);
        var button = b.Add<Button>();
        button.OnClick.AddListener(() => { AudioClipsClick(); onClick(); });
        // The panel is looked up at the press, so callers need not pass it; a button with no
        // ParentPanel above it simply repaints nothing.
        button.OnClick.AddListener(() => b.GetComponentInParent<ParentPanel>()?.Refresh());
        return b;
    }

    static void AudioClipsClick() => Tessellon.AudioClips.instance?.ButtonSFX();
}

/// <summary>A rounded pill behind a control, recoloured as the control changes.</summary>
public sealed class ParentPill : Behaviour
{
    /// <summary>
    /// Optional: a switch leaves it null because it colours its own word, and Paint then recolours
    /// the pill alone.
    /// </summary>
    public TextLabel? Label;
    readonly List<UIImage> _parts = new();

    /// <summary>
    /// Must run before Paint, which otherwise finds no images to colour. The corner radius is half
    /// the shorter side, so the ends are fully round: 200 by 96 gives 48.
    /// </summary>
    public void Build(Vec2 size, Rgba color)
    {
        var p = ShellUi.Panel(Obj, "Pill", ShellUi.Centre, Vec2.Zero, size, color, Math.Min(size.y, size.x) / 2);
        // Collects the images below the panel object, leaving out the one on the object itself, so
        // Paint does not touch that one.
        foreach (var img in p.GetComponentsInChildren<UIImage>()) if (img.Obj != p) _parts.Add(img);
        p.GetComponent<UIImage>()!.RaycastTarget = false;
        // The clear image on the control's own object takes the press over its whole area, in
        // place of the panel's image, which was just taken out of hit testing.
        ShellUi.Image(Obj, null, Rgba.Clear);
    }

    public void Paint(Rgba fill, Rgba text)
    {
        foreach (var img in _parts) img.Color = fill;
        if (Label != null) Label.Color = text;
    }
}

/// <summary>The parent area's state: the open tab, the status line, and what repaints the controls after a change.</summary>
public sealed class ParentPanel : Behaviour
{
    public readonly List<SceneObject> Pages = new();
    /// <summary>
    /// Filled while Show builds the screen and run in that order. A refresher must not add to this
    /// list, since changing it during Refresh's loop throws.
    /// </summary>
    public readonly List<Action> Refreshers = new();
    public int Tab { get; private set; }
    /// <summary>
    /// Setting this shows nothing by itself; the text appears at the next Refresh, and ShowTab
    /// empties it.
    /// </summary>
    public string Status = "";
    public int LastMinutes = 30;
    SceneObject? _confirm;

    /// <summary>
    /// An index out of range opens the nearest page: 9 with four pages opens page 3. The status is
    /// emptied before the refresh, so a message does not follow the user to another tab.
    /// </summary>
    public void ShowTab(int tab)
    {
        Tab = Math.Clamp(tab, 0, Pages.Count - 1);
        for (int i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == Tab);
        Status = "";
        Refresh();
    }

    public void Refresh()
    {
        foreach (var r in Refreshers) r();
    }

    /// <summary>A yes/no question over the parent area; yes runs the action.</summary>
    public void Confirm(string question, string yes, Action then)
    {
        // Found by name, so this must match the name the card is given when built; without it no
        // question appears and the action does not run.
        var card = Obj.FindChild("Card");
        if (card == null) return;
        _confirm = ShellUi.Stretch(card, "Confirm");
        ShellUi.Image(_confirm, null, new Rgba(0, 0, 0, 0.45f));
        _confirm.Add<PointerArea>();
        var box = ShellUi.Panel(_confirm, "Box", ShellUi.Centre, Vec2.Zero, new Vec2(1100, 520), Rgba.FromHex("#FFFDF5"));
        ShellUi.Text(box, "Question", ShellUi.Top, new Vec2(0, -110), new Vec2(1000, 120), question, 56);
        ShellUi.Text(box, "Warning", ShellUi.Top, new Vec2(0, -200), new Vec2(1000, 60), "This cannot be undone.", 38, Rgba.FromHex("#C0392B"));
        // The question is closed before the action runs, and the refresh comes last so that the
        // status the action sets is shown.
        ShellUi.PictureButton(box, "Yes", ShellUi.Bottom, new Vec2(-200, 150), 170, "#E74C3C", ShellArt.Tick, () => { CloseConfirm(); then(); Refresh(); }, caption: yes);
        ShellUi.PictureButton(box, "No", ShellUi.Bottom, new Vec2(200, 150), 170, "#7F8C8D", ShellArt.Cross, () => { CloseConfirm(); Refresh(); }, caption: "Keep");
    }

    /// <summary>
    /// Does nothing when no question is open. The field is cleared so that a second call does not
    /// destroy the same object again.
    /// </summary>
    void CloseConfirm()
    {
        if (_confirm == null) return;
        _confirm.SetActive(false);
        Host.Destroy(_confirm);
        _confirm = null;
    }
}
