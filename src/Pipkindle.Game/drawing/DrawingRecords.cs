using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>What a tool does on the page.</summary>
    public enum ToolFeature { Line = 0, Fill = 1, Stamp = 2, Hand = 3 }

    /// <summary>One tool button of the drawing page; the scene sets its values.</summary>
    public class FreeDrawTool : Behaviour
    {
        public ToolFeature feature = ToolFeature.Line;
        public bool useAsCursor;
        public bool useAsToolContent;
        public bool createPaintLines;
        public bool roundedEdges = true;
        public bool enableContentsShadow = true;
        public bool repeatedTexture;
        public Material? drawMaterial;
        public float lineThicknessFactor = 1.0f;
        public LineTextureMode lineTextureMode = LineTextureMode.Stretch;
        public Vec2 sliderContentsCellSize = new(90, 115);
        public Vec2 sliderContentsSpacing = new(0, 10);
        public int selectedContentIndex;
        public float contentRotation = 135;
        public float cursorRotation = 50;
        public List<SceneObject?> contents = new();
        public AudioClip? audioClip;

        public void EnableSelection() => Obj.GetComponent<Animator>()?.SetBool("RunScale", true);
        public void DisableSelection() => Obj.GetComponent<Animator>()?.SetBool("RunScale", false);
    }

    /// <summary>One colour or picture choice of a tool.</summary>
    public class FreeDrawToolContent : Behaviour
    {
        public ColorGradient gradientColor = ColorGradient.Solid(Rgba.Black);
        public Sprite? sprite;
        public bool applyColor;

        /// <summary>The content's colour: its gradient's first key.</summary>
        public Rgba FirstColor => gradientColor.Keys.Count > 0 ? gradientColor.Keys[0].Color : Rgba.White;

        public void EnableSelection() => Obj.GetComponent<Animator>()?.SetBool("RunScale", true);
        public void DisableSelection() => Obj.GetComponent<Animator>()?.SetBool("RunScale", false);
    }

    /// <summary>One thickness button; the chosen one shows at half alpha.</summary>
    public class ThicknessSize : Behaviour
    {
        public float value = 0.025f;

        public void EnableSelection() => SetAlpha(0.5f);
        public void DisableSelection() => SetAlpha(1.0f);

        void SetAlpha(float a)
        {
            var img = Obj.GetComponent<UIImage>();
            if (img != null) img.Color = img.Color.WithAlpha(a);
        }
    }

    /// <summary>The drawing page: the order given to the newest mark, above the page's own parts.</summary>
    public class DrawingContents : Behaviour
    {
        public int currentSortingOrder;
        public int lastPartSortingOrder;
    }

    /// <summary>The pages of the drawing scene (one), reached at the controller's ShapeIndex.</summary>
    public static class FreeDrawArea
    {
        public static List<DrawingContents> shapesDrawingContents = new();

        static void ResetClassState() => shapesDrawingContents = new();
    }
}
