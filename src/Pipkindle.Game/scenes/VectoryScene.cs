/*
 * Builds the victory screen: a world-space sky, then an overlay canvas holding the picture, cheer,
 * toys, bursts and next button. Art comes from the assets by path, with a drawn picture as the
 * fallback. Two controllers receive the finished pieces: SuccessEfect gets the toy templates, the
 * bursts and the two layers for its copies, and Vectory gets the picture and the next button. Cake
 * mode changes the layout, adds a room backdrop and supplies the picture here instead of leaving
 * it to Vectory.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// The scene "Vectory": a sky, the finished picture in its frame ("bg"), a cheer, the next-level
/// button ("NextLevel"), and the celebration with its nine templates and six bursts.
/// </summary>
public static class VectoryScene
{
    public const string Name = "Vectory";

    public static void Build(EngineHost host)
    {
        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Rgba.FromHex("#CDEBFF"); });
        // Half the view's width in world units, from the camera's half height of 540: at 16:9 it
        // is 960.
        float halfW = 540 * host.Screen.Aspect;

        var skyPicture = Pictures.Or(host, "ui/victory/background", () => Pictures.Sky(Rgba.FromHex("#8FD3FF"), Rgba.FromHex("#FFF1C9")));
        var sky = host.CreateObject("sky");
        sky.Add<UIImage>(u =>
        {
            u.Sprite = skyPicture;
            // Covers slightly more than the view, so no edge shows: at 16:9 the area is 1924 by
            // 1084 against a view of 1920 by 1080.
            u.Size = Pictures.Covering(skyPicture, 2 * halfW + 4, 1084);
            u.SortingOrder = -100;
            u.RaycastTarget = false;
        });
        // the cake room behind the cake just made, in cake mode only (its picture is not even read otherwise)
        bool cake = Tessellon.Config.sharedConfig.GameMode == GameMode.CakeMode;
        if (cake)
        {
            var cakeBack = Pictures.Or(host, "ui/cake/background", () => Pictures.Sky(Rgba.FromHex("#FFD6E8"), Rgba.FromHex("#FFF4D6")));
            host.CreateObject("background").Add<UIImage>(u =>
            {
                u.Sprite = cakeBack;
                // Same area as the sky, one sorting step in front of it. It starts disabled, so
                // the sky is what shows until the image is enabled.
                u.Size = Pictures.Covering(cakeBack, 2 * halfW + 4, 1084);
                u.SortingOrder = -99;
                u.RaycastTarget = false;
                u.Enabled = false;
            });
        }

        var ui = host.CreateObject("Canvas");
        ui.Add<Canvas>(c => c.Mode = CanvasMode.Overlay);

        // rockets fly behind the picture frame, never over the child's picture
        var rockets = host.CreateObject("Rockets", ui);
        // the cake room's bunting hangs along the top: there the cheer and the picture sit lower, clear of it
        float cheerY = cake ? 350 : 420, frameY = cake ? -76 : -40;
        // Creation order under the canvas is the layering: rockets, frame, cheer, balloons, then
        // bursts and the next button. Creating one of these earlier or later changes what it
        // covers.
        var bg = host.CreateObject("bg", ui);
        bg.Add<RectLayout>(r => { r.SizeDelta = new Vec2(760, 760); r.AnchoredPosition = new Vec2(0, frameY); });
        bg.Add<UIImage>(u => { u.Sprite = Pictures.Or(host, "ui/victory/frame", () => Pictures.Panel(190, 190, 14, Rgba.White, Rgba.FromHex("#F5C46B"), 3)); u.RaycastTarget = false; });
        bg.Add<DropShadow>(d => { d.Distance = new Vec2(8, -12); d.ShadowColor = new Rgba(0, 0, 0, 0.2f); });
        var pic = host.CreateObject("image", bg);
        // 60 units smaller than the frame each way, which leaves the frame's edge visible around
        // the picture.
        pic.Add<RectLayout>(r => { r.SizeDelta = new Vec2(700, 700); });
        // The controller fills the picture in the puzzle modes; in cake mode the picture is the scene's own:
        // the cake the child has just made, as the cake page drew it (the level's picture if it could not).
        var cakePicture = Tessellon.Config.sharedConfig.GameMode == GameMode.CakeMode
            ? CakePage.FinishedCake ?? host.Assets.LoadSprite("picture/cake/level" + Tessellon.Config.sharedConfig.CurrentLevel)
            : null;
        // Outside cake mode the sprite is still null at this point; the image is handed to Vectory
        // below, which has to fill it.
        var image = pic.Add<UIImage>(u => { u.Sprite = cakePicture; u.PreserveAspect = true; u.Color = Rgba.White; u.RaycastTarget = false; });

        var cheer = host.CreateObject("cheer", ui);
        cheer.Add<RectLayout>(r => { r.SizeDelta = new Vec2(900, 120); r.AnchoredPosition = new Vec2(0, cheerY); });
        cheer.Add<TextLabel>(t => { t.Text = "Well done!"; t.FontSize = 92; t.Color = Rgba.FromHex("#FF6B3D"); });
        cheer.Add<DropShadow>(d => { d.Distance = new Vec2(0, -5); d.ShadowColor = new Rgba(1, 1, 1, 0.9f); });

        // the celebration's copies go here, above the picture
        var balloons = host.CreateObject("Balloons", ui);
        var fx = host.CreateObject("SuccessEfect").Add<SuccessEfect>();
        fx.Canvas = balloons;
        fx.RocketCanvas = rockets;
        // Makes one toy to be copied, not shown itself. The kind decides only what a click does,
        // and pop is given just for balloons, the one kind with a flash child.
        SceneObject Template(string name, Sprite sprite, Vec2 size, string kind, Sprite? pop = null)
        {
            var t = host.CreateTemplate(name);
            t.Add<UIImage>(u => { u.Sprite = sprite; u.Size = size; });
            if (pop != null)
            {
                // the flash of a popped balloon, shown by its press
                var flash = host.CreateObject("pop", t);
                // Takes no raycasts, so the flash cannot catch presses meant for the balloon under
                // it.
                flash.Add<UIImage>(u => { u.Sprite = pop; u.Size = new Vec2(240, 240); u.RaycastTarget = false; });
                flash.Add<Sparkle>(x => { x.Life = 0.4f; x.FromScale = 0.6f; x.ToScale = 1.3f; x.Spin = 60; });
                flash.SetActive(false);
            }
            var b = t.Add<Ballon>();
            // the toys pop, burst and fly with sounds of their own
            var button = t.Add<Button>(x => { x.PressedTint = 1f; x.PressFeedback = false; });
            switch (kind)
            {
                case "balloon":
                    var press = t.Add<BalloonPress>();
                    // The two states answer to separate parameters, "play" and "popped"; whatever
                    // triggers them must use these exact names. With "popped" on, the balloon
                    // fades from alpha 1 to 0 in 0.25 s, while the flash lives 0.4 s and so
                    // outlasts it.
                    t.Add<Animator>(a => a
                        .AddState(new Pop { Parameter = "play", Amount = 0.35f, Duration = 0.3f })
                        .AddState(new Fade { Parameter = "popped", OnAlpha = 0, OffAlpha = 1, Duration = 0.25f }));
                    // One click runs both listeners: the press for the balloon's own reaction, and
                    // the handler on its Ballon component.
                    button.OnClick.AddListener(press.Press);
                    button.OnClick.AddListener(b.ballon);
                    break;
                case "bubble": button.OnClick.AddListener(b.bubbleEffect); break;
                // Any kind other than "balloon" or "bubble" lands here, a misspelt one included,
                // and behaves as a rocket.
                default: button.OnClick.AddListener(b.rocketEffect); break;
            }
            return t;
        }
        // The fallback is passed as a function, so the drawing need not run unless Pictures.Or
        // calls it. P("balloonRed", ...) looks for "ui/victory/balloonRed".
        Sprite P(string path, Func<Sprite> drawn) => Pictures.Or(host, "ui/victory/" + path, drawn);
        var balloonSize = new Vec2(180, 300);
        Sprite Flash(string colour, Rgba c) => P("balloonPop" + colour, () => Pictures.Burst(c));
        fx.ballonPrefb = Template("ballon", P("balloonRed", () => Pictures.Balloon(Pictures.Red)), balloonSize, "balloon", Flash("Red", Pictures.Red));
        fx.blueBallonPrefb = Template("blueBallon", P("balloonBlue", () => Pictures.Balloon(Pictures.Blue)), balloonSize, "balloon", Flash("Blue", Pictures.Blue));
        fx.purpleBallonPrefb = Template("purpleBallon", P("balloonPurple", () => Pictures.Balloon(Pictures.Purple)), balloonSize, "balloon", Flash("Purple", Pictures.Purple));
        var bubbleSize = new Vec2(180, 180);
        fx.redBubblePrefb = Template("redBubble", P("bubbleRed", () => Pictures.Bubble(Pictures.Red)), bubbleSize, "bubble");
        fx.blueBubblePrefb = Template("blueBubble", P("bubbleBlue", () => Pictures.Bubble(Pictures.Blue)), bubbleSize, "bubble");
        fx.purpleBubblePrefb = Template("purpleBubble", P("bubblePurple", () => Pictures.Bubble(Pictures.Purple)), bubbleSize, "bubble");
        var rocketSize = new Vec2(140, 300);
        fx.redRocketPrefb = Template("redRocket", P("rocketRed", () => Pictures.Rocket(Pictures.Red)), rocketSize, "rocket");
        fx.blueRocketPrefb = Template("blueRocket", P("rocketBlue", () => Pictures.Rocket(Pictures.Blue)), rocketSize, "rocket");
        fx.purpleRocketPrefb = Template("purpleRocket", P("rocketPurple", () => Pictures.Rocket(Pictures.Purple)), rocketSize, "rocket");

        // Unlike the toys, a burst is a single live object on the canvas, kept inactive until it
        // is needed.
        SceneObject Burst(string name, string path, Rgba colour, float size)
        {
            var o = host.CreateObject(name, ui);
            o.Add<UIImage>(u => { u.Sprite = P(path, () => Pictures.Burst(colour)); u.Size = new Vec2(size, size); u.RaycastTarget = false; });
            // The scale runs from 0.5 to 1.3 of the size: a 260 bubble burst grows from 130 to 338
            // units, a 320 rocket burst from 160 to 416.
            o.Add<Sparkle>(s => { s.Life = 0.3f; s.FromScale = 0.5f; s.ToScale = 1.3f; s.Spin = 90; });
            o.SetActive(false);
            return o;
        }
        fx.bubbleEffect = Burst("bubbleEffect", "burstBubbleRed", Pictures.Red, 260);
        fx.blueBubbleEffect = Burst("blueBubbleEffect", "burstBubbleBlue", Pictures.Blue, 260);
        fx.purpleBubbleEffect = Burst("purpleBubbleEffect", "burstBubblePurple", Pictures.Purple, 260);
        fx.rocketEffect = Burst("rocketEffect", "burstRocketRed", Rgba.FromHex("#FFB43C"), 320);
        fx.blueRocketEffect = Burst("blueRocketEffect", "burstRocketBlue", Rgba.FromHex("#7FD0FF"), 320);
        fx.purpleRocketEffect = Burst("purpleRocketEffect", "burstRocketPurple", Rgba.FromHex("#E0A0FF"), 320);

        // right of the picture, low: where a thumb rests
        var next = host.CreateObject("NextLevel", ui);
        // On narrow windows the button moves inward: at 5:4 halfW is 675, so x is 545 and the
        // button's right edge, at 645, stays 30 units inside. At 16:9 the cap of 560 applies.
        next.Add<RectLayout>(r => { r.SizeDelta = new Vec2(200, 200); r.AnchoredPosition = new Vec2(MathF.Min(560, halfW - 130), -330); });
        next.Add<UIImage>(u => { u.Sprite = Pictures.Or(host, "ui/victory/next", () => Pictures.ArrowButton(Rgba.FromHex("#3CC46B"), pointsLeft: false)); u.PreserveAspect = true; });
        next.Add<DropShadow>(d => { d.Distance = new Vec2(0, -8); d.ShadowColor = new Rgba(0, 0, 0, 0.25f); });
        var nextButton = next.Add<Button>();

        // The button object is built before the controller, which takes it as nextLevel; its click
        // is wired afterwards because the listener needs the controller.
        var v = host.CreateObject("Vectory").Add<Vectory>(x => { x.image = image; x.nextLevel = next; });
        nextButton.OnClick.AddListener(v.GoNextLevel);
    }
}
