using Pipkindle.Engine;
using Pipkindle.Game.Piano;

namespace Pipkindle.Game;

/// <summary>
/// The piano scene: a camera for the background and the piano controller with its clips and pictures.
/// The bar sits at the very top (nothing to move it below on a desktop window) and the sustain switch
/// is shown.
/// </summary>
public static class PianoScene
{
    public const string Name = "PianoAsset/Scenes/PianoScene";

    public static void Build(EngineHost host)
    {
        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Rgba.FromHex("#3A3350"); });
        var a = host.Assets;
        var painted = new List<string>();
        Texture2D Pic(string name)
        {
            var t = PianoPictures.Load(host, name, out bool fromFile);
            if (!fromFile) painted.Add(name);
            return t;
        }
        host.CreateObject("PianoTouchScript").Add<PianoTouchScript>(p =>
        {
            p.Instrument1 = a.LoadClip("sound/piano1");
            p.Instrument2 = a.LoadClip("sound/piano2");
            p.Instrument3 = a.LoadClip("sound/piano3");
            p.movedowntopbar = 0;
            p.hidesustain = false;
            p.WhiteKey = Pic("WhiteKey");
            p.WhiteKeyDown = Pic("WhiteKeyDown");
            p.BlackKey = Pic("BlackKey");
            p.BlackKeyDown = Pic("BlackKeyDown");
            p.Header = Pic("Header");
            p.SustainButton_1 = Pic("SustainButton_1");
            p.SustainButton_2 = Pic("SustainButton_2");
            p.Inst1Button_1 = Pic("Inst1Button_1");
            p.Inst2Button_1 = Pic("Inst2Button_1");
            p.Inst3Button_1 = Pic("Inst3Button_1");
            p.Inst1Button_2 = Pic("Inst1Button_2");
            p.Inst2Button_2 = Pic("Inst2Button_2");
            p.Inst3Button_2 = Pic("Inst3Button_2");
            p.Inst3Button_back = Pic("Inst3Button_back");
            p.style = new SliderStyle { Thumb = Pic("SliderThumb"), Track = Pic("SliderTrack"), ThumbWidth = 40 };
        });
        if (painted.Count > 0)
            host.Log.Warning("piano: " + painted.Count + " pictures missing, painted ones drawn instead (" + string.Join(", ", painted) + ")");
    }
}
