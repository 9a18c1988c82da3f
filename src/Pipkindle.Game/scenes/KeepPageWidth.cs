using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// Keeps a page's width in view on its camera: on a window narrower than 16:9 (4:3, 5:4) the camera
/// shows more height instead of cutting the page off at the sides. At 16:9 and wider it keeps its size.
/// </summary>
public sealed class KeepPageWidth : Behaviour
{
    public float Width = 1920f, MinSize = 540f;

    public override void Start() => Fit();
    public override void LateUpdate() => Fit();

    void Fit()
    {
        var cam = Obj.GetComponent<Camera>();
        if (cam == null || Screen.Aspect <= 0) return;
        float want = MathF.Max(MinSize, Width / 2 / Screen.Aspect);
        if (cam.OrthographicSize != want) cam.OrthographicSize = want;
    }
}
