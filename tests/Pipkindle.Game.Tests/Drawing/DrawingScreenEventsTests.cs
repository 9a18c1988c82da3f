/*
 * Drives the drawing screen by choosing tools, tapping buttons and scripting the mouse, and checks
 * what the tools, the trash dialog, undo and redo, and the leave button do. Each test builds its
 * own page or host, acts on it, steps some frames so that the effect can take place, and then
 * reads scene objects and static state such as FreeDrawGameManager.interactable. The later tests
 * go through scene changes, where sound and canvas holders live on, and through a page without its
 * pictures.
 */
using Pipkindle.Engine;
using Tessellon;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

public class DrawingScreenEventsTests
{
    [Theory]
    [InlineData("Hand", true)]
    [InlineData("Stamp", false)]
    [InlineData("Brush", false)]
    public void Choosing_a_tool_lets_the_page_be_dragged_only_with_the_hand(string tool, bool dragging)
    {
        var page = new DrawingPage();
        // Hand comes first so that the Stamp and Brush rows begin with dragging on. Their false
        // then shows that the second choice switched it off, and not that it was never on.
        page.Choose("Hand");
        page.Choose(tool);
        Assert.Same(page.Tool(tool), page.Manager.currentTool);
        Assert.Equal(dragging, FreeDrawCameraDrag.isRunning);
    }

    [Theory]
    [InlineData("Pencil", "Thickness4")]
    [InlineData("Stamp", "Thickness2")]
    public void A_thickness_is_taken_only_while_a_line_tool_is_chosen(string tool, string chosen)
    {
        // Both rows tap Thickness4. With the Pencil it is taken; with the Stamp the page stays at
        // Thickness2, the thickness in force before the tap.
        var page = new DrawingPage();
        page.Choose(tool);
        page.Host.TapObject(page.Object("Thickness4"));
        Assert.Equal(chosen, page.Manager.currentThickness!.Obj.Name);
    }

    [Theory]
    [InlineData("YesButton", 0)]
    [InlineData("NoButton", 1)]
    public void The_trash_dialog_closes_either_way_and_drawing_works_again(string answer, int strokesLeft)
    {
        var page = new DrawingPage();
        page.MouseStroke(new Vec2(0, 0), new Vec2(1, 0), new Vec2(2, 0));
        page.Host.TapObject(page.Object("TrashButton"));
        page.Host.Step(20);
        var dialog = page.Object("TrashConfirmDialog").GetComponent<FreeDrawConfirmDialog>()!;
        Assert.True(dialog.visible);
        Assert.False(FreeDrawGameManager.interactable);
        page.Host.TapObject(page.Object(answer));
        page.Host.Step(20);
        Assert.False(dialog.visible);
        Assert.Equal(strokesLeft, page.Strokes().Count);
        // A stroke drawn after the answer proves that input is back on: the count goes from 0 to 1
        // after Yes and from 1 to 2 after No.
        page.MouseStroke(new Vec2(0, 2), new Vec2(1, 2), new Vec2(2, 2));
        Assert.Equal(strokesLeft + 1, page.Strokes().Count);
    }

    [Fact]
    public void The_trash_button_during_a_press_on_the_page_leaves_drawing_on()
    {
        var page = new DrawingPage();
        // Moving and pressing each get a frame of their own, and the button is not released, so
        // the dialog is asked for in the middle of a press. The request must then leave
        // interactable true.
        page.Script.MoveMouse(page.Screen(0, 0)); page.Host.Step();
        page.Script.MouseDown(); page.Host.Step();
        page.Events.ShowTrashConfirmDialog();
        Assert.True(FreeDrawGameManager.interactable);
    }

    [Fact]
    public void Redo_switches_drawing_input_off_until_it_is_enabled_again()
    {
        var page = new DrawingPage();
        page.MouseStroke(new Vec2(0, 0), new Vec2(1, 0), new Vec2(2, 0));
        var stroke = page.Strokes()[0];
        page.Host.TapObject(page.Object("UndoButton"));
        Assert.False(stroke.ActiveSelf);
        // Input is enabled between undo and redo so that the false at the end can come only from
        // the redo.
        page.Events.EnableGameManager();
        page.Events.RedoClickEvent();
        Assert.True(stroke.ActiveSelf);
        Assert.False(FreeDrawGameManager.interactable);
    }

    [Fact]
    public void A_second_visit_keeps_the_first_holders_and_drops_the_new_sound_holder()
    {
        var page = new DrawingPage();
        var canvas = ShapesCanvas.instance;
        var sounds = FreeDrawAudioSources.audioSourcesInstance;
        // A scene with one object is enough to give the leave button somewhere to go.
        page.Host.Scenes.Register("menu", h => h.CreateObject("menu"));
        page.Host.TapObject(page.Object("LeaveButton"));
        page.Host.Step(3);
        Assert.Equal("menu", page.Host.Scenes.ActiveScene);
        page.Host.Start(FreeDrawScene.Name);
        page.Host.Step(3);
        Assert.Same(canvas, ShapesCanvas.instance);
        Assert.Same(sounds, FreeDrawAudioSources.audioSourcesInstance);
        // The second visit builds the page again, so one remaining holder means that the newer one
        // was removed. The check below confirms that the survivor is the first.
        Assert.Single(page.Host.FindObjectsOfType<FreeDrawAudioSources>());
        Assert.False(sounds!.IsDestroyed);
    }

    [Fact]
    public void Leaving_for_the_menu_plays_the_paused_music_again()
    {
        var page = new DrawingPage();
        var music = AudioSources.instance!.MusicAudioSource()!;
        music.Clip = new AudioClip("music", 60);
        music.Play();
        // Paused here so that music playing at the end must have been resumed by leaving the page.
        AudioSources.PauseMusic();
        page.Host.Scenes.Register("menu", h => h.CreateObject("menu"));
        page.Host.TapObject(page.Object("LeaveButton"));
        page.Host.Step(3);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void From_the_hub_the_page_opens_with_the_music_paused_and_the_leave_button_brings_both_back()
    {
        var host = GameHost.Create();
        host.Start(MenuScene.Name);
        host.Step(5);
        var music = AudioSources.instance!.MusicAudioSource()!;
        // A clip or playback that the menu has already started is left alone. Either way the music
        // plays before the page opens, which gives the paused check below its meaning.
        music.Clip ??= new AudioClip("music", 60);
        if (!music.IsPlaying) music.Play();
        host.FindObjectOfType<menu>()!.Goeasypaint();
        host.Step(3);
        Assert.Equal(FreeDrawScene.Name, host.Scenes.ActiveScene);
        Assert.False(music.IsPlaying);
        host.TapObject(host.Find("LeaveButton")!);
        host.Step(3);
        Assert.Equal(MenuScene.HubName, host.Scenes.ActiveScene);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Missing_pictures_are_logged_and_the_page_still_draws_and_stamps()
    {
        using var empty = new TempDir();
        // The assets folder is empty, so each picture lookup fails. The stamp must still end up
        // with a sprite that is not null.
        var page = new DrawingPage(empty.Path);
        Assert.True(page.Host.Log.Contains("picture 'ui/draw/stamp1' is missing"));
        page.MouseStroke(new Vec2(0, 0), new Vec2(1, 0), new Vec2(2, 0));
        page.Choose("Stamp");
        page.MouseTap(2, 2);
        Assert.Single(page.Strokes());
        Assert.NotNull(Assert.Single(page.Stamps()).GetComponent<SpriteRenderer>()!.Sprite);
    }
}
