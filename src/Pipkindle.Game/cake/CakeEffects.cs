using Pipkindle.Engine;

namespace Pipkindle.Game.Cake
{
    /// <summary>
    /// Lets the chosen cake grow from the size of its small choice into the full cake on the dish,
    /// so that the swap from the choice to the cake reads as one cake.
    /// </summary>
    public sealed class CakeReveal : Behaviour
    {
        /// <summary>World size of the choice relative to the full cake.</summary>
        public float FromScale = 0.42f;
        public float Seconds = 0.5f;

        public override void OnEnable()
        {
            float page = CakePage.instance?.screenScale ?? 1f;
            float s = page > 0 ? FromScale / page : FromScale;
            Obj.LocalScale = new Vec3(s, s, 1);
            Tweens.ScaleTo(Obj, Vec3.One, Seconds);
        }
    }

    /// <summary>Keeps a full-window picture covering the camera's view whatever the window's shape.</summary>
    public sealed class CoverWindow : Behaviour
    {
        public float ViewHeight = 1080f;

        public override void Start() => Fit();
        public override void LateUpdate() => Fit();

        void Fit()
        {
            // the view grows taller on narrow windows (KeepPageWidth)
            if (Cameras.Main is { } cam) ViewHeight = cam.OrthographicSize * 2;
            var sr = Obj.GetComponent<SpriteRenderer>();
            var size = sr?.Sprite?.Size;
            if (size == null || size.Value.x <= 0 || size.Value.y <= 0) return;
            float s = MathF.Max(ViewHeight * Screen.Aspect / size.Value.x, ViewHeight / size.Value.y);
            var want = new Vec3(s, s, 1);
            if (Obj.LocalScale != want) Obj.LocalScale = want;
        }
    }
}
