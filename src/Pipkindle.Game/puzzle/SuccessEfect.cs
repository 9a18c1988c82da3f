using System.Collections;
using Pipkindle.Engine;

/// <summary>
/// The celebration of the victory screen: seven waves, one second apart, of a red, a blue and a
/// purple balloon, bubble or rocket rising from below the screen. The kind is drawn once per
/// celebration.
/// </summary>
public class SuccessEfect : Behaviour
{
    public SceneObject? ballonPrefb, blueBallonPrefb, purpleBallonPrefb;
    public SceneObject? redBubblePrefb, blueBubblePrefb, purpleBubblePrefb;
    public SceneObject? redRocketPrefb, blueRocketPrefb, purpleRocketPrefb;
    public SceneObject? Canvas;
    /// <summary>Where rockets fly: behind the finished picture, which they would otherwise cover (the canvas when unset).</summary>
    public SceneObject? RocketCanvas;
    public SceneObject? bubbleEffect, blueBubbleEffect, purpleBubbleEffect;
    public SceneObject? rocketEffect, blueRocketEffect, purpleRocketEffect;
    public static SuccessEfect? instance;

    static void ResetClassState() => instance = null;

    public override void Start()
    {
        if (!instance.Exists()) instance = this;
    }

    public void VectoryAnima()
    {
        int k = Random.Range(0, 3);
        for (int num = 0; num < 7; num++)
        {
            if (k == 0) StartRoutine(BallonMove(num));
            else if (k == 1) StartRoutine(BubblenMove(num));
            else StartRoutine(RocketMove(num));
        }
    }

    public IEnumerator BallonMove(int num) => Wave(num, new[] { ballonPrefb, blueBallonPrefb, purpleBallonPrefb },
        new[] { "ballon" + num, "ballon" + num, "ballon" + num }, redBalloon: true);

    public IEnumerator BubblenMove(int num) => Wave(num, new[] { redBubblePrefb, blueBubblePrefb, purpleBubblePrefb },
        new[] { "redbubble", "bluebubble", "purplebubble" }, redBalloon: false);

    public IEnumerator RocketMove(int num) => Wave(num, new[] { redRocketPrefb, blueRocketPrefb, purpleRocketPrefb },
        new[] { "redrocket", "bluerocket", "purplerocket" }, redBalloon: false, RocketCanvas ?? Canvas);

    IEnumerator Wave(int num, SceneObject?[] templates, string[] names, bool redBalloon, SceneObject? parent = null)
    {
        yield return new WaitForSeconds(num);
        float z = ballonPrefb?.Position.z ?? 0;
        for (int c = 0; c < 3; c++)
        {
            var template = templates[c];
            if (template == null) continue;
            var copy = Instantiate(template, parent ?? Canvas);
            copy.Name = names[c];
            copy.LocalPosition = new Vec3(Random.Range(-800, 800), -600, z);
            copy.LocalScale = Vec3.One;
            bool slowRight = redBalloon && c == 0;
            float dx = slowRight ? 100 : -100, secs = slowRight ? 45 : 30;
            var at = copy.Position;
            int half = Screen.Height / 2;
            Tweens.MoveTo(copy, new Vec3(at.x + dx, 3 * half, at.z), secs);
        }
    }
}
