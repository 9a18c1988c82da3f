/*
 * Runs the undo/redo history of drawn marks in a headless host. The fixture registers a scene with
 * one DrawHistory and, unless told otherwise, the two buttons, then starts it and steps a frame.
 * Tests push marks with Mark, then check that the pointer, the marks' active state and the
 * buttons' interactable flags agree. The pointer is the zero-based index of the newest visible
 * mark, and -1 when none is visible.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

public class DrawHistoryTests
{
    sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public DrawHistory History = null!;
        /// <summary>
        /// Both stay null when the fixture is built with buttons: false, so Buttons must not be
        /// read there.
        /// </summary>
        public Button Undo = null!, Redo = null!;

        public Fixture(bool buttons = true)
        {
            Host.Scenes.Register("history", h =>
            {
                History = h.CreateObject("Page").Add<DrawHistory>();
                if (!buttons) return;
                Undo = h.CreateObject("UndoButton").Add<Button>();
                Redo = h.CreateObject("RedoButton").Add<Button>();
            });
            Host.Start("history");
            Host.Step();
        }

        public SceneObject Mark(int order)
        {
            var o = Host.CreateObject("Line" + order);
            o.Add<LineRenderer>(l => l.SortingOrder = order);
            History.AddToPool(new DrawHistory.Element { type = DrawHistory.EType.Object, transform = o, sortingOrder = order });
            return o;
        }

        public (bool undo, bool redo) Buttons => (Undo.Interactable, Redo.Interactable);
    }

    [Fact]
    public void Undone_strokes_come_back_with_redo_and_are_destroyed_by_a_new_stroke()
    {
        var f = new Fixture();
        var a = f.Mark(1); var b = f.Mark(2); var c = f.Mark(3);
        f.History.UnDo(); f.History.UnDo();
        Assert.Equal(0, f.History.GetPointer());
        Assert.False(b.ActiveSelf); Assert.False(c.ActiveSelf); Assert.True(a.ActiveSelf);
        Assert.Equal((true, true), f.Buttons);

        f.History.Redo();
        Assert.True(b.ActiveSelf);
        Assert.Equal(2, b.GetComponent<LineRenderer>()!.SortingOrder);

        // Marks a and b are visible and c is still undone at index 2. The new mark takes that
        // index, so c can no longer be redone and its object must go, while b, already brought
        // back, survives.
        var d = f.Mark(4);
        f.Host.Step();
        Assert.True(c.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Same(d, f.History.GetLastElement()!.transform);
        Assert.Equal(2, f.History.GetPointer());
        Assert.Equal((true, false), f.Buttons);
    }

    [Fact]
    public void Undo_down_to_nothing_then_further_undo_changes_nothing()
    {
        var f = new Fixture();
        f.Mark(1); f.Mark(2);
        f.History.UnDo(); f.History.UnDo();
        Assert.Equal(-1, f.History.GetPointer());
        Assert.Equal((false, true), f.Buttons);
        f.History.UnDo();
        Assert.Equal(-1, f.History.GetPointer());
        Assert.Equal((false, true), f.Buttons);
    }

    [Fact]
    public void Clearing_with_undone_strokes_turns_both_buttons_off_and_keeps_them_hidden()
    {
        var f = new Fixture();
        f.Mark(1); var b = f.Mark(2);
        f.History.UnDo();
        f.History.CleanPool();
        Assert.Equal((0, -1), (f.History.GetPoolSize(), f.History.GetPointer()));
        Assert.Equal((false, false), f.Buttons);
        // The pool is empty by now, so redo has nothing to bring back and b must stay hidden.
        f.History.Redo();
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Without_buttons_every_change_logs_the_error_but_undo_and_redo_still_work()
    {
        // Undo and Redo are absent here, so only the marks' active state and the log can be
        // checked.
        var f = new Fixture(buttons: false);
        var a = f.Mark(1);
        Assert.True(f.Host.Log.Contains("Undefined Undo/Redo references"));
        f.History.UnDo();
        Assert.False(a.ActiveSelf);
        f.History.Redo();
        Assert.True(a.ActiveSelf);
    }
}
