using Corvanta;
using Pipkindle.Engine;
using Pipkindle.Game.Shell;
using Tessellon;

/// <summary>
/// The activity hub behind the second menu page: albums, drawing, piano, letters, cartoons and the
/// sibling games. Scene loads here are asynchronous and nothing waits for them.
/// </summary>
#pragma warning disable CS8981 // the hub keeps its lower-case name: scenes and tests refer to it so
public class menu : Behaviour
{
    public SceneObject? PromotePanel;

    public override void Start()
    {
        if (PromotePanel != null) PromotePanel.SetActive(global::Config.sharedConfig.isPromote);
        AdsManager.InitBanner();
    }

    public void playCartoon() => HostCalls.Call("PlayCartoon");
    public void Gopaint() => Scenes.LoadAsync("SelectAlbum");
    public void GopaintB() => Scenes.LoadAsync("SelectAlbumB");

    public void Goeasypaint()
    {
        AudioSources.PauseMusic();
        Scenes.LoadAsync("FreeDraw/FreeDraw");
    }

    public void Gopiano()
    {
        AdsManager.CloseBanner();
        AudioSources.PauseMusic();
        Scenes.LoadAsync("PianoAsset/Scenes/PianoScene");
    }

    public void Goabc() => Scenes.LoadAsync("Glyphwander/Scenes/Main");
    public void DownloadZarnet() => HostCalls.Call("GoZarnet");
    public void DownloadFizzmoor() => HostCalls.Call("GoFizzmoor");
}
