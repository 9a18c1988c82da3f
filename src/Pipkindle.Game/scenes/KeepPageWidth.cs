using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// Keeps a page's width in view on its camera: on a window narrower than 16:9 (4:3, 5:4) the camera
/// shows more height instead of cutting the page off at the sides. At 16:9 and wider it keeps its size.
/// A band along the bottom of the window (a share of its height) can be kept free of the page, for a
/// row of buttons under it: the camera then shows the page whole above the band.
/// </summary>
public sealed class KeepPageWidth : Behaviour
{
    public float Width = 1920f, MinSize = 540f;
    /// <summary>Share of the window's height at the bottom that the page keeps clear of (0 to below 1).</summary>
    public float BottomBand;

    public override void Start() => Fit();
    public override void LateUpdate() => Fit();

    void Fit()
    {
        var cam = Obj.GetComponent<Camera>();
        if (cam == null || Screen.Aspect <= 0) return;
        float band = Math.Clamp(BottomBand, 0, 0.9f);
        float want = MathF.Max(MinSize / (1 - band), Width / 2 / Screen.Aspect);
        if (cam.OrthographicSize != want) cam.OrthographicSize = want;
        if (band > 0)
        {
            // the page's middle in the middle of what lies above the band
            var p = Obj.LocalPosition;
            float y = -band * want;
            if (p.y != y) Obj.LocalPosition = new Vec3(p.x, y, p.z);
        }
    }
}
