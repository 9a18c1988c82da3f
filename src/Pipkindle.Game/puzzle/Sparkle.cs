using Pipkindle.Engine;

/// <summary>
/// Makes a shown burst or sparkle lively: each time its object is shown it starts small, grows,
/// turns and fades out over its life.
/// </summary>
public class Sparkle : Behaviour
{
    public float Life = 0.3f;
    public float FromScale = 0.4f, ToScale = 1.3f;
    public float Spin = 120;
    float _t;
    Vec3 _base = Vec3.One;
    bool _hasBase;

    public override void OnEnable()
    {
        if (!_hasBase) { _base = Obj.LocalScale; _hasBase = true; }
        _t = 0;
        Apply();
    }

    public override void Update()
    {
        _t += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        float f = Math.Clamp(_t / Life, 0, 1);
        float e = 1 - (1 - f) * (1 - f);
        float k = FromScale + (ToScale - FromScale) * e;
        Obj.LocalScale = new Vec3(_base.x * k, _base.y * k, _base.z);
        Obj.LocalEulerAngles = new Vec3(0, 0, Spin * _t);
        float a = f < 0.6f ? 1 : 1 - (f - 0.6f) / 0.4f;
        if (Obj.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color.WithAlpha(a);
        if (Obj.GetComponent<UIImage>() is { } img) img.Color = img.Color.WithAlpha(a);
    }
}

/// <summary>The press of a balloon's button starts its pop: the animator's "play", a fade and its flash.</summary>
public class BalloonPress : Behaviour
{
    public void Press()
    {
        Obj.FindChild("pop")?.SetActive(true);
        var a = Obj.GetComponent<Animator>();
        if (a == null) return;
        a.SetBool("play", true);
        a.SetTrigger("play");
        a.SetBool("popped", true);
    }
}
