using Pipkindle.Engine;

/// <summary>
/// How a dragged part follows the pointer, on the puzzle and cake boards alike. A finger would hide
/// the part it drags, so the part trails a finger by <see cref="FingerOffset"/> screen pixels to its
/// left. The mouse pointer hides nothing: the part stays held at the point where it was grabbed,
/// under the pointer, while it grows to its board size and turns upright.
/// </summary>
public sealed class DragGrip
{
    public const float FingerOffset = 250;
    bool _mouse;
    Vec2 _local;

    /// <summary>Whether this frame's pointer is the mouse (a desktop window reports it as finger 0 as well).</summary>
    public static bool PointerIsMouse(InputState input) => input.TouchCount > 0 ? input.GetTouch(0).fromMouse : input.GetMouseButton(0);

    /// <summary>Takes hold of a part where the pointer touches it.</summary>
    public void Grab(SceneObject part, Camera cam, Vec2 screen, bool mouse)
    {
        _mouse = mouse;
        var w = cam.ScreenToWorldPoint(screen);
        _local = part.InverseTransformPoint(new Vec2(w.x, w.y));
    }

    /// <summary>Where the part's origin goes, in the world, for the pointer at a screen point.</summary>
    public Vec3 Follow(SceneObject part, Camera cam, Vec2 screen)
    {
        if (!_mouse)
        {
            var w = cam.ScreenToWorldPoint(screen - new Vec2(FingerOffset, 0));
            return new Vec3(w.x, w.y, 0);
        }
        var p = cam.ScreenToWorldPoint(screen);
        var held = part.TransformPoint(_local) - part.Position.XY;
        return new Vec3(p.x - held.x, p.y - held.y, 0);
    }
}
