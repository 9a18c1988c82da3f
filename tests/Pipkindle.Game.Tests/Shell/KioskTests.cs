/*
 * Checks that in kiosk mode both the window's close button and the tick of the leave question end
 * at the grown-up gate instead of quitting. Kiosk mode is switched on by the stored setting, the
 * command-line flag or the parent area, and QuitRequested must stay false until the gate gets a
 * right answer.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>Kiosk mode's side in the game: nothing leaves without a grown-up.</summary>
public class KioskTests
{
    static HeadlessHost Menu(ShellFixture f, bool commandLine, TempDir data)
    {
        // The stored setting has to be on disk before Launch, which reads it from this folder.
        if (!commandLine) File.WriteAllText(Path.Combine(data.Path, "settings.json"), "{\"ints\":{\"Kiosk\":1}}");
        var h = f.Launch(dataDir: data.Path);
        if (commandLine) ParentSettings.KioskFromCommandLine = true;
        Assert.True(ParentSettings.Kiosk);
        h.Start("Menu");
        h.Step(2);
        return h;
    }

    static void PressClose(HeadlessHost h)
    {
        h.Script.PressClose();
        h.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_button_and_the_leave_questions_tick_ask_the_grown_up_gate(bool commandLine)
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        var h = Menu(f, commandLine, data);
        PressClose(h);
        Assert.NotNull(h.Find("LeaveDialog"));
        // Without kiosk mode this second press would quit; here it opens the gate, and further
        // presses change nothing.
        PressClose(h);
        Assert.Equal("leaving the app", GrownUpGate.Current?.Purpose);
        PressClose(h);
        PressClose(h);
        Assert.False(h.QuitRequested);
        // The gate may or may not be open after a wrong answer, so the next step closes it only if
        // there is one.
        Grown.Fail(h);
        Assert.False(h.QuitRequested);

        // the back key asks to leave; its tick asks the gate; a right answer leaves
        if (GrownUpGate.Current != null) h.TapPath(GrownUpGate.ScreenName + "/Card/Close");
        h.PressBack();
        h.TapPath("LeaveDialog/Card/Yes");
        Assert.False(h.QuitRequested);
        Assert.Equal("leaving the app", GrownUpGate.Current?.Purpose);
        Grown.Pass(h);
        Assert.True(h.QuitRequested);
    }

    [Fact]
    public void The_parent_areas_switch_turns_kiosk_mode_on_at_once_and_keeps_it()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        var h = f.Launch(dataDir: data.Path);
        Grown.OpenParentArea(h);
        h.TapPath(ParentArea.ScreenName + "/Card/TabLimits");
        h.TapPath(ParentArea.ScreenName + "/Card/PageLimits/Kiosk/Toggle");
        Assert.True(ParentSettings.Kiosk);
        h.TapPath(ParentArea.ScreenName + "/Card/Close");
        h.PressBack();
        h.TapPath("LeaveDialog/Card/Yes");
        Assert.False(h.QuitRequested);
        Assert.NotNull(GrownUpGate.Current);
        h.Shutdown();
        // A second launch on the same folder shows that the switch was saved and not just held in
        // memory.
        f.Launch(dataDir: data.Path);
        Assert.True(ParentSettings.Kiosk);
    }
}
