namespace Pipkindle.Engine;

/// <summary>
/// An orthographic camera over the whole window: OrthographicSize is half the visible height in
/// world units, the width follows the window's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }
    public Rgba BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1);
    /// <summary>Clears the window with the background colour before drawing (the lowest camera's counts).</summary>
    public bool ClearsBackground { get; set; } = true;
    /// <summary>The main camera of the scene.</summary>
    public bool IsMain { get; set; } = true;

    public float Aspect => Host.Screen.Aspect;
    int W => Math.Max(1, Host.Screen.Width);
    int H => Math.Max(1, Host.Screen.Height);
    float PixelsPerUnit => H / (2f * OrthographicSize);

    /// <summary>Window pixels (origin bottom-left) to world; z carries the camera's z plus the given z.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var c = Obj.Position;
        float ppu = PixelsPerUnit;
        return new Vec3(c.x + (screen.x - W / 2f) / ppu, c.y + (screen.y - H / 2f) / ppu, screen.z + c.z);
    }

    public Vec3 ScreenToWorldPoint(Vec2 screen) => ScreenToWorldPoint(new Vec3(screen.x, screen.y, 0));

    /// <summary>World to window pixels (origin bottom-left).</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var c = Obj.Position;
        float ppu = PixelsPerUnit;
        return new Vec3((world.x - c.x) * ppu + W / 2f, (world.y - c.y) * ppu + H / 2f, world.z - c.z);
    }

    /// <summary>World units to window pixels with the origin at the top left (the draw list's space).</summary>
    public Affine2 WorldToWindow
    {
        get
        {
            var c = Obj.Position;
            float ppu = PixelsPerUnit;
            return new Affine2(ppu, 0, 0, -ppu, W / 2f - c.x * ppu, H / 2f + c.y * ppu);
        }
    }

    /// <summary>Half the visible width and height in world units.</summary>
    public Vec2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);
}

/// <summary>The scene's cameras: the main one and every enabled one in depth order.</summary>
public sealed class CameraSet
{
    readonly EngineHost _host;
    readonly List<Camera> _all = new();
    int _version = -1;
    internal CameraSet(EngineHost host) { _host = host; }

    public IReadOnlyList<Camera> All
    {
        get
        {
            var w = _host.World;
            if (_version != w.Version)
            {
                _version = w.Version;
                _all.Clear();
                foreach (var o in w.OrderedObjects)
                    foreach (var c in o._components)
                        if (c is Camera cam) _all.Add(cam);
                _all.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            }
            // enabled flags may change without a hierarchy change
            return _all;
        }
    }

    /// <summary>The first enabled camera marked main, else the first enabled camera.</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in All)
            {
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c.IsMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The first enabled camera in depth order.</summary>
    public Camera? FirstEnabled
    {
        get
        {
            foreach (var c in All) if (c.Enabled && !c.IsDestroyed) return c;
            return null;
        }
    }
}
