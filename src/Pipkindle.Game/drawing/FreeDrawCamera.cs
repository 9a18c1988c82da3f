/*
 * Moves one camera over the drawing page, with one behaviour for its size and one for its place.
 * Both work in two steps: Update turns input into a wanted value, and LateUpdate eases the camera
 * toward it, so a zoom or glide goes on after the input has ended. They share static state: the
 * pan limits follow the zoom's wanted size, and the pinch flags keep a two-finger gesture from
 * being taken for a drag. The zoom buttons also switch the pan's input off and on through its
 * isRunning flag.
 */
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// Zooms the page's camera by pinch, wheel and the held zoom buttons, always easing toward the
    /// wanted size, which stays within cameraScope.
    /// </summary>
    public class FreeDrawCameraZoom : Behaviour
    {
        public Camera? targetCamera;
        /// <summary>How close (world units) the camera's size and place come to their targets before they are there.</summary>
        public const float RestDistance = 5e-4f;
        /// <summary>
        /// Smallest (x) and largest (y) wanted size. A smaller size shows less of the page, so x is
        /// the closest zoom.
        /// </summary>
        public Vec2 cameraScope = new(2, 5);
        public float speed = 5;
        public bool enableWheelZoom = true;
        public Vec2 firstTouchPosition;
        public Vec2 secondTouchPosition;
        public bool twoTouchesOrMoreDetected;
        public float currentDistance;
        /// <summary>
        /// Finger distance at the previous pinch frame, not at the pinch's start: Pinch moves it
        /// along each time, so offset is the change of a single frame.
        /// </summary>
        public float initialDistance;
        public float offset;
        public FreeDrawGameManager? gameManager;

        /// <summary>
        /// The wanted size, not the camera's present one. Input may push it outside cameraScope for
        /// a moment; the next LateUpdate clamps it before use.
        /// </summary>
        public static float currentOrthographicSize;
        public static float initialOrthographicSize;
        public static float factor = 0.01f;
        public static bool isRunning;
        /// <summary>
        /// Set by a pinch and left set when the fingers lift; the pan clears it once it has
        /// restarted its drag from the remaining finger.
        /// </summary>
        public static bool zoomStartedBefore;
        public static bool isCameraZooming;
        public static bool zoomInPress;
        public static bool zoomOutPress;
        static FreeDrawCameraZoom? _current;

        static void ResetClassState()
        {
            currentOrthographicSize = 0; initialOrthographicSize = 0; factor = 0.01f;
            isRunning = false; zoomStartedBefore = false; isCameraZooming = false;
            zoomInPress = false; zoomOutPress = false; _current = null;
        }

        public override void Start()
        {
            _current = this;
            isRunning = true;
            gameManager = FindObjectOfType<FreeDrawGameManager>();
            zoomInPress = zoomOutPress = zoomStartedBefore = isCameraZooming = false;
            // Without a camera both sizes keep the values they had, since they are static.
            if (targetCamera != null) currentOrthographicSize = initialOrthographicSize = targetCamera.OrthographicSize;
        }

        public override void Update()
        {
            // Only pinch and wheel stop here. Easing and the held buttons run in LateUpdate, so
            // they work while the pointer is outside the drawing area.
            if (!isRunning || !FreeDrawGameManager.pointerInDrawArea) return;
            Pinch();
            if (enableWheelZoom)
            {
                float wheel = Input.MouseWheel;
                // Just the wheel's sign counts, not how far it turned. The rate is 0.01 * 1200 =
                // 12 units a second, so a frame of 1/60 s with the wheel turning changes the
                // wanted size by 0.2.
                if (wheel > 0) ZoomIn(1200);
                else if (wheel < 0) ZoomOut(1200);
            }
        }

        void Pinch()
        {
            if (Input.TouchCount < 2)
            {
                twoTouchesOrMoreDetected = false;
                isCameraZooming = false;
                return;
            }
            zoomStartedBefore = true;
            isCameraZooming = true;
            firstTouchPosition = Input.GetTouch(0).position;
            secondTouchPosition = Input.GetTouch(1).position;
            currentDistance = Vec2.Distance(firstTouchPosition, secondTouchPosition);
            // The first frame of a pinch only records the distance; offset is then 0 and the size
            // does not jump.
            if (!twoTouchesOrMoreDetected)
            {
                twoTouchesOrMoreDetected = true;
                initialDistance = currentDistance;
            }
            offset = initialDistance - currentDistance;
            if (offset == 0) return;
            // Fingers moving apart give a negative offset and so a smaller size: from 300 to 320
            // the offset is -20, and the wanted size falls by 0.2.
            currentOrthographicSize += offset * factor;
            initialDistance = currentDistance;
        }

        public override void LateUpdate()
        {
            if (targetCamera != null)
            {
                currentOrthographicSize = Mathf.Clamp(currentOrthographicSize, cameraScope.x, cameraScope.y);
                // Closes a share of the remaining gap each frame: at speed 5 and 1/60 s about 8
                // percent, so the camera starts fast and slows as it arrives.
                float size = Mathf.Lerp(targetCamera.OrthographicSize, currentOrthographicSize, speed * Time.SmoothDeltaTime);
                // within a hair of the wanted size (far below a pixel), the camera is there: easing on would
                // change the page's scale a little every frame for seconds, and draw the whole page each time
                if (MathF.Abs(size - currentOrthographicSize) < RestDistance) size = currentOrthographicSize;
                targetCamera.OrthographicSize = size;
            }
            // A held button moves the wanted size by 0.01 * 500 = 5 units a second, crossing the
            // default scope of 2 to 5 in 0.6 s. The change shows from the next frame, after the
            // clamp above. Zooming in wins when both are held.
            if (zoomInPress) ZoomIn(500);
            else if (zoomOutPress) ZoomOut(500);
        }

        /// <summary>
        /// Lets the static zoom methods scale by frame time, through the behaviour that last ran
        /// Start. Without a living one it is 0, and ZoomIn and ZoomOut change nothing.
        /// </summary>
        static float FrameTime => _current.Exists() ? _current!.Time.DeltaTime : 0;

        /// <summary>
        /// Changes just the wanted size; LateUpdate eases the camera back to it.
        /// </summary>
        public static void ResetZoom() => currentOrthographicSize = initialOrthographicSize;
        public static void ZoomIn(float value) => currentOrthographicSize -= factor * value * FrameTime;
        public static void ZoomOut(float value) => currentOrthographicSize += factor * value * FrameTime;

        static bool HandToolChosen(FreeDrawGameManager? gm) => gm.Exists() && gm!.currentTool != null && gm.currentTool.feature == ToolFeature.Hand;

        public void OnZoomInPress()
        {
            zoomInPress = true;
            // With the hand tool a press would also be read as a drag, so the pan's input stops
            // until the button is released.
            if (HandToolChosen(gameManager)) FreeDrawCameraDrag.isRunning = false;
        }

        public void OnZoomInPressRelease()
        {
            zoomInPress = false;
            if (HandToolChosen(gameManager)) FreeDrawCameraDrag.isRunning = true;
        }

        public void OnZoomOutPress()
        {
            zoomOutPress = true;
            FreeDrawCameraDrag.isRunning = false;
        }

        public void OnZoomOutPressRelease()
        {
            zoomOutPress = false;
            if (HandToolChosen(gameManager)) FreeDrawCameraDrag.isRunning = true;
        }
    }

    /// <summary>
    /// Pans the page's camera with the hand tool or, with a mouse, the secondary button. A released
    /// drag glides on; the camera may leave the centre only as far as the zoom allows.
    /// </summary>
    public class FreeDrawCameraDrag : Behaviour
    {
        public const float releaseFactor = 5;

        public Camera? targetCamera;
        public Touch touch;
        public Vec3 currentTouchPosition;
        public Vec3 previousTouchPosition;
        public Vec3 firstTouchPosition;
        public Vec3 offset;
        public Vec3 targetCameraPosition;
        public Vec2 xClamp;
        public Vec2 yClamp;
        public float speed = 10;
        public float maxSpeed;
        public float xDistance, yDistance;
        public float xMirrorPosition, yMirrorPosition;
        public float initialOrthographicSize;
        public float difference;
        /// <summary>
        /// True while a drag begun with the secondary button lasts; its release then knows to
        /// switch panning off again for other tools.
        /// </summary>
        public bool rightClickBegan;
        public FreeDrawGameManager? gameManager;

        public static bool touchBegan;
        public static bool isRunning;

        static void ResetClassState() { touchBegan = false; isRunning = false; }

        public override void Start()
        {
            isRunning = false;
            touchBegan = false;
            rightClickBegan = false;
            gameManager ??= FindObjectOfType<FreeDrawGameManager>();
            maxSpeed = speed;
            if (targetCamera != null) initialOrthographicSize = targetCamera.OrthographicSize;
        }

        /// <summary>
        /// Gives the pointer's distance from the camera's centre in the target camera's units: 2.5
        /// from the centre at main size 5 becomes 2 at target size 4. Without a camera the raw
        /// screen point is returned.
        /// </summary>
        Vec3 DragPoint(Vec2 screen)
        {
            var main = Cameras.Main;
            if (main == null || targetCamera == null) return new Vec3(screen.x, screen.y, 0);
            // Measured from the camera's own position: the page's camera is also the main camera, and
            // a point that moved with it would make the page trail the finger at half speed.
            var fromCamera = main.ScreenToWorldPoint(screen) - main.Obj.Position;
            fromCamera.z = 0;
            return fromCamera / main.OrthographicSize * targetCamera.OrthographicSize;
        }

        public void TouchBegan(Vec2 screen)
        {
            touchBegan = true;
            speed = maxSpeed;
            if (targetCamera != null) targetCameraPosition = targetCamera.Obj.Position;
            var p = DragPoint(screen);
            currentTouchPosition = previousTouchPosition = firstTouchPosition = p;
            // Ties the pressed point to the camera's place at that moment; LateUpdate derives the
            // drag's goal from it.
            offset = p - targetCameraPosition;
        }

        public void TouchMoved(Vec2 screen)
        {
            previousTouchPosition = currentTouchPosition;
            currentTouchPosition = DragPoint(screen);
        }

        public void TouchRelease()
        {
            // The glide runs at half speed; the next TouchBegan restores the full one.
            speed = maxSpeed * 0.5f;
            // Extends the drag by five times its last step, so a last step of 0.1 glides 0.5
            // further and a pointer at rest adds nothing.
            currentTouchPosition.x += (currentTouchPosition.x - previousTouchPosition.x) * releaseFactor;
            currentTouchPosition.y += (currentTouchPosition.y - previousTouchPosition.y) * releaseFactor;
            touchBegan = false;
            rightClickBegan = false;
        }

        bool HandTool => gameManager.Exists() && gameManager!.currentTool != null && gameManager.currentTool.feature == ToolFeature.Hand;

        public override void Update()
        {
            if (!FreeDrawGameManager.pointerInDrawArea) return;
            var mouse = Input.MousePosition.XY;
            if (!Input.IsMobile && Input.GetMouseButtonDown(1))
            {
                isRunning = true;
                rightClickBegan = true;
                TouchBegan(mouse);
            }
            if (!isRunning) return;
            if (Input.IsMobile) { TouchDrag(); return; }
            if (Input.GetMouseButtonDown(0)) TouchBegan(mouse);
            else if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1))
            {
                if (rightClickBegan)
                {
                    TouchRelease();
                    // Stops the reading of input only. LateUpdate does not look at isRunning, so
                    // the glide still finishes.
                    if (!HandTool) isRunning = false;
                }
                else if (touchBegan) TouchRelease();
            }
            // Must follow the release above, which clears both flags: a move in the same frame
            // would overwrite the extended point and lose the glide.
            if (touchBegan || rightClickBegan) TouchMoved(mouse);
        }

        void TouchDrag()
        {
            if (Input.TouchCount != 1 || FreeDrawCameraZoom.isCameraZooming) return;
            touch = Input.GetTouch(0);
            switch (touch.phase)
            {
                case TouchPhase.Began: TouchBegan(touch.position); break;
                case TouchPhase.Moved:
                    // After a pinch the remaining finger may be far from the old starting point,
                    // so its first move begins a new drag there instead of making the page jump.
                    if (!FreeDrawCameraZoom.zoomStartedBefore) TouchMoved(touch.position);
                    else { FreeDrawCameraZoom.zoomStartedBefore = false; TouchBegan(touch.position); }
                    break;
                case TouchPhase.Ended:
                    if (!FreeDrawCameraZoom.zoomStartedBefore && touchBegan) TouchRelease();
                    break;
            }
        }

        public override void LateUpdate()
        {
            if (targetCamera == null) return;
            // The camera may leave the origin by as much as the wanted size differs from the
            // starting one, times the aspect sideways. From 5 to 3 at aspect 1.5 that is 3 in x
            // and 2 in y; at the starting size it is 0, which draws the camera back to the centre.
            difference = initialOrthographicSize - FreeDrawCameraZoom.currentOrthographicSize;
            float a = targetCamera.Aspect, d = MathF.Abs(difference);
            xClamp = new Vec2(-d * a, d * a);
            yClamp = new Vec2(-d, d);
            targetCameraPosition = targetCamera.Obj.Position;
            xDistance = currentTouchPosition.x - firstTouchPosition.x;
            // The camera goes against the pointer. With the camera at 1 and a press at 2, offset
            // is 1; moving to 2.5 gives 2 - (1 + 0.5) = 0.5, half a unit the other way.
            xMirrorPosition = firstTouchPosition.x - (offset.x + xDistance);
            yDistance = currentTouchPosition.y - firstTouchPosition.y;
            yMirrorPosition = firstTouchPosition.y - (offset.y + yDistance);
            float k = speed * Time.SmoothDeltaTime;
            float x = Mathf.Clamp(Mathf.Lerp(targetCameraPosition.x, xMirrorPosition, k), xClamp.x, xClamp.y);
            float y = Mathf.Clamp(Mathf.Lerp(targetCameraPosition.y, yMirrorPosition, k), yClamp.x, yClamp.y);
            // within a hair of where it glides to, the camera is there (as the zoom's size)
            float toX = Mathf.Clamp(xMirrorPosition, xClamp.x, xClamp.y), toY = Mathf.Clamp(yMirrorPosition, yClamp.x, yClamp.y);
            if (MathF.Abs(x - toX) < FreeDrawCameraZoom.RestDistance) x = toX;
            if (MathF.Abs(y - toY) < FreeDrawCameraZoom.RestDistance) y = toY;
            // At a limit the drag is rebased so that its goal is the limit itself. Movement past
            // the edge is not stored up, and dragging back moves the camera at once. The exact
            // comparison relies on the clamp and the snap above giving the limit's own value.
            if (x == xClamp.x || x == xClamp.y) { firstTouchPosition.x = currentTouchPosition.x; offset.x = currentTouchPosition.x - x; }
            if (y == yClamp.x || y == yClamp.y) { firstTouchPosition.y = currentTouchPosition.y; offset.y = currentTouchPosition.y - y; }
            targetCameraPosition.x = x;
            targetCameraPosition.y = y;
            targetCamera.Obj.Position = new Vec3(x, y, targetCamera.Obj.Position.z);
        }
    }
}
