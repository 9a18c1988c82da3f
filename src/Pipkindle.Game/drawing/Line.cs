using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// One stroke on its line renderer: keeps pointer positions that are far enough apart, shows them
    /// smoothed by Bezier curves, and, when asked, lets paint drips run down from it. Usable on its own
    /// (without a drawing controller) by anything that draws ink from points.
    /// </summary>
    public class Line : Behaviour
    {
        public const string DefaultShader = "Sprites/Default";
        /// <summary>Least time between two paint drips, seconds.</summary>
        public const float DripInterval = 0.15f;

        public Material? material;
        public ColorGradient? color;
        public LineRenderer? lineRenderer;
        public SceneObject? paintLinePrefab;
        public float startWidth = 0.2f;
        public float endWidth = 0.2f;
        public float offsetBetweenPoints = 0.05f;
        public float pointZPosition;
        public int sortingOrder;
        public bool useBezier = true;
        public bool createPaintLines;
        public List<Vec3> points = new();
        public float previousTime;

        public static FreeDrawGameManager? gameManager;
        public static List<Vec3>? bezierDrawingPoints;

        static void ResetClassState() { gameManager = null; bezierDrawingPoints = null; }

        public override void Awake()
        {
            if (!gameManager.Exists()) gameManager = FindObjectOfType<FreeDrawGameManager>();
            previousTime = Time.TimeSinceStart;
            Init();
        }

        public void Init()
        {
            material ??= new Material(DefaultShader);
            points = new List<Vec3>();
            lineRenderer = Obj.GetComponent<LineRenderer>();
            var rect = Obj.GetComponent<RectLayout>();
            if (rect != null) rect.AnchoredPosition = Vec2.Zero;
            if (lineRenderer != null)
            {
                lineRenderer.Material = material;
                lineRenderer.StartWidth = startWidth;
                lineRenderer.EndWidth = endWidth;
            }
        }

        /// <summary>Offers a pointer position; it is kept when it is far enough from the last kept one.</summary>
        public void AddPoint(Vec3 point)
        {
            if (lineRenderer == null) return;
            point.z = pointZPosition;
            if (points.Count >= 2 && Vec3.Distance(point, points[^1]) < offsetBetweenPoints) return;
            points.Add(point);
            if (createPaintLines && Time.TimeSinceStart - previousTime >= DripInterval)
            {
                previousTime = Time.TimeSinceStart;
                CreatePaintLine(point);
            }
            if (useBezier) BezierInterpolate();
            else
            {
                lineRenderer.PositionCount = points.Count;
                lineRenderer.SetPosition(points.Count - 1, point);
            }
        }

        /// <summary>Shows the stored points smoothed by curves through them.</summary>
        public void BezierInterpolate()
        {
            // A new point changes only the last curve and adds one: when the stroke has just grown by
            // that point, the control points and samples of the curves before stay as they are, only
            // the last two curves are fitted and sampled again, and the line renderer is handed only
            // the samples from there on. Any other change fits and samples the whole stroke.
            int n = points.Count;
            bool grewByOne = n >= 3 && _sampledCount == n - 1 && _curveStarts.Count == n - 2 && points[n - 2] == _sampledLast;
            _path.Interpolate(points, 0.3f, grewByOne ? n - 1 : 0);
            if (n < 2) _path.curveCount = 0; // one point is no curve (the path is reused, so say so)
            int from = grewByOne ? n - 3 : 0;
            int unchanged = 0;
            if (from == 0) { _drawingPoints.Clear(); _curveStarts.Clear(); }
            else
            {
                unchanged = _curveStarts[from];
                _drawingPoints.RemoveRange(unchanged, _drawingPoints.Count - unchanged);
                _curveStarts.RemoveRange(from, _curveStarts.Count - from);
            }
            _path.AppendDrawingPoints(_drawingPoints, from, _curveStarts);
            _sampledCount = n;
            _sampledLast = n > 0 ? points[n - 1] : default;
            bezierDrawingPoints = _drawingPoints;
            if (unchanged > 0) lineRenderer?.SetPositions(_drawingPoints, unchanged);
            else lineRenderer?.SetPositions(_drawingPoints);
        }

        // one path and one sample list per stroke, kept from point to point
        BezierPath _path = new();
        List<Vec3> _drawingPoints = new();
        List<int> _curveStarts = new();
        int _sampledCount;
        Vec3 _sampledLast;

        protected override void OnCloned() { _path = new BezierPath(); _drawingPoints = new List<Vec3>(); _curveStarts = new List<int>(); _sampledCount = 0; }

        void CreatePaintLine(Vec3 at)
        {
            if (paintLinePrefab == null) return;
            var drip = Instantiate(paintLinePrefab);
            drip.LocalPosition = Vec3.Zero;
            drip.LocalEulerAngles = Vec3.Zero;
            drip.Name = "PaintLine";
            drip.SetParent(Obj, true);
            var rect = drip.GetComponent<RectLayout>();
            if (rect != null) rect.AnchoredPosition = Vec2.Zero;
            var paint = drip.GetComponent<PaintLine>();
            if (paint == null) return;
            var lr = paint.GetLineRenderer();
            if (lr != null)
            {
                lr.Material = material;
                if (color != null) lr.ColorGradient = color;
                lr.SortingOrder = sortingOrder;
                if (gameManager.Exists() && gameManager!.currentTool != null && !gameManager.currentTool.roundedEdges) lr.NumCapVertices = 0;
            }
            float length = Random.Range(0.2f, 1.3f);
            float width = Random.Range(0.2f * startWidth, 0.7f * startWidth);
            float targetWidth = Random.Range(0.1f * startWidth, 0.4f * startWidth);
            float speed = Random.Range(0.1f, 6.0f);
            paint.SetWidthDetails(width, targetWidth);
            paint.SetMoveLerpSpeed(speed);
            paint.SetWidthLerpSpeed(speed);
            paint.SetPointsDetails(at, new Vec3(at.x, at.y - length, at.z));
            paint.Begin();
        }

        public void SetMaterial(Material? newMaterial)
        {
            material = newMaterial;
            if (lineRenderer != null) lineRenderer.Material = newMaterial;
        }

        public void SetColor(ColorGradient gradient)
        {
            color = gradient;
            if (lineRenderer != null) lineRenderer.ColorGradient = gradient;
        }

        public void SetWidth(float newStartWidth, float newEndWidth)
        {
            startWidth = newStartWidth;
            endWidth = newEndWidth;
            if (lineRenderer != null) { lineRenderer.StartWidth = newStartWidth; lineRenderer.EndWidth = newEndWidth; }
        }

        public void SetSortingOrder(int order)
        {
            sortingOrder = order;
            if (lineRenderer != null) lineRenderer.SortingOrder = order;
        }

        public int GetPointsCount() => points.Count;
    }

    /// <summary>A paint drip: its lower end slides down and narrows, ever more slowly.</summary>
    public class PaintLine : Behaviour
    {
        /// <summary>How close (world units) a drip's end and width come to their targets before they are there.</summary>
        public const float RestDistance = 5e-4f;
        public LineRenderer? lineRenderer;
        public bool isLerping;
        public float startWidth;
        public float endWidth;
        public float targetWidth;
        public float widthLerpSpeed;
        public float moveLerpSpeed;
        public Vec3 firstPoint;
        public Vec3 secondPoint;
        public Vec3 targetPoint;

        public override void Awake() { lineRenderer ??= Obj.GetComponent<LineRenderer>(); }

        public LineRenderer? GetLineRenderer() => lineRenderer ??= Obj.GetComponent<LineRenderer>();

        public void SetWidthDetails(float newStartWidth, float newTargetWidth)
        {
            startWidth = newStartWidth;
            endWidth = newStartWidth;
            targetWidth = newTargetWidth;
        }

        public void SetPointsDetails(Vec3 first, Vec3 target)
        {
            firstPoint = first;
            secondPoint = first;
            targetPoint = target;
        }

        public void SetMoveLerpSpeed(float speed) => moveLerpSpeed = speed;
        public void SetWidthLerpSpeed(float speed) => widthLerpSpeed = speed;

        public void Begin()
        {
            var lr = GetLineRenderer();
            if (lr != null)
            {
                lr.PositionCount = 2;
                lr.SetPosition(0, firstPoint);
                lr.SetPosition(1, secondPoint);
                lr.StartWidth = startWidth;
                lr.EndWidth = endWidth;
            }
            isLerping = true;
        }

        public override void Update()
        {
            if (!isLerping) return;
            float dt = Time.SmoothDeltaTime;
            secondPoint.x = Mathf.Lerp(secondPoint.x, targetPoint.x, moveLerpSpeed * dt);
            secondPoint.y = Mathf.Lerp(secondPoint.y, targetPoint.y, moveLerpSpeed * dt);
            endWidth = Mathf.Lerp(endWidth, targetWidth, widthLerpSpeed * dt);
            // within a hair of where it comes to rest (far below a pixel at any zoom), the drip is there:
            // a drip that still moves would be built and sent again every frame, for minutes
            if (Vec3.Distance(secondPoint, targetPoint) < RestDistance && MathF.Abs(endWidth - targetWidth) < RestDistance)
            {
                secondPoint = targetPoint;
                endWidth = targetWidth;
                isLerping = false;
            }
            var lr = lineRenderer;
            if (lr == null) return;
            lr.SetPosition(1, secondPoint);
            lr.StartWidth = startWidth;
            lr.EndWidth = endWidth;
        }
    }
}
