using Pipkindle.Engine;

namespace Pipkindle.Game.Cake
{
    /// <summary>
    /// The cake page's placement effect: a ring of little stars that bursts out, spins and shrinks
    /// each time the object is activated. The page shows it for 0.3 s where a decoration was placed.
    /// </summary>
    public sealed class CakeSparkle : Behaviour
    {
        public float Radius = 110f;
        public float Duration = 0.3f;
        float _t;

        public override void OnEnable()
        {
            _t = 0;
            Pose();
        }

        public override void Update()
        {
            _t += Time.DeltaTime;
            Pose();
        }

        void Pose()
        {
            float f = Mathf.Clamp01(_t / Duration);
            float ease = 1 - (1 - f) * (1 - f);
            int n = Obj.ChildCount;
            for (int i = 0; i < n; i++)
            {
                var star = Obj.GetChild(i);
                float a = (i / (float)n) * MathF.PI * 2 + 0.3f;
                float r = Radius * (0.25f + 0.75f * ease) * (i % 2 == 0 ? 1f : 0.7f);
                star.LocalPosition = new Vec3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                float s = (i % 2 == 0 ? 0.9f : 0.6f) * (1.2f - 0.7f * f);
                star.LocalScale = new Vec3(s, s, 1);
                star.LocalEulerAngles = new Vec3(0, 0, 200 * f + i * 25);
            }
        }
    }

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
}
