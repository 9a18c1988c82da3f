/*
 * Translates button clicks and pointer events into calls on FreeDrawGameManager, DrawHistory and
 * the camera classes, and holds the page's dialog, canvas and sound holders. Pointer events set
 * the controller's static flags, which its Update reads to decide whether to draw. Opening the
 * trash dialog turns drawing off, and answering it turns drawing on again through
 * EnableGameManager. ShapesCanvas and FreeDrawAudioSources keep their first instance across scene
 * loads and publish it in static fields.
 */
using System.Collections;
using Pipkindle.Engine;
using Tessellon;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// The handlers of the drawing page's buttons and page-area events. They keep no state: they set
    /// the controller's class-wide flags and call the controller, the history and the camera.
    /// </summary>
    public class FreeDrawUIEvents : Behaviour
    {
        /// <summary>The page is opened from the activity hub and leads back to it.</summary>
        public const string MenuScene = "menu";

        /// <summary>
        /// Searched for on each use, so no reference to a destroyed controller is kept. Without a
        /// controller the handlers that use it do nothing.
        /// </summary>
        FreeDrawGameManager? Manager => FindObjectOfType<FreeDrawGameManager>();

        /// <summary>
        /// Switches tools in a fixed order: the old tool is deselected and its contents hidden
        /// while gm.currentTool still points to it, then the new tool is stored and its contents
        /// loaded. Clicking the current tool again works too, as it is selected and shown
        /// afterwards.
        /// </summary>
        public void ToolClickEvent(FreeDrawTool? tool)
        {
            if (tool == null) return;
            var gm = Manager;
            if (gm == null) return;
            // Lets a tool without contents of its own act as its own content. If it does have a
            // valid selected entry, SelectToolContent below replaces this value.
            if (tool.useAsToolContent) gm.currentToolContent = tool.Obj.GetComponent<FreeDrawToolContent>();
            if (tool.useAsCursor) gm.currentCursorSprite = tool.Obj.GetComponent<UIImage>()?.Sprite;
            gm.currentTool?.DisableSelection();
            tool.EnableSelection();
            gm.HideToolContents(gm.currentTool);
            gm.currentTool = tool;
            gm.LoadCurrentToolContents();
            int index = tool.selectedContentIndex;
            if (tool.contents.Count > 0 && index >= 0 && index < tool.contents.Count)
            {
                var content = tool.contents[index]?.GetComponent<FreeDrawToolContent>();
                if (content != null) gm.SelectToolContent(content);
            }
            // Dragging the camera is tied to the Hand feature, so choosing another kind of tool
            // also stops it.
            FreeDrawCameraDrag.isRunning = tool.feature == ToolFeature.Hand;
        }

        public void ToolContentClickEvent(FreeDrawToolContent? content)
        {
            if (content == null) return;
            Manager?.SelectToolContent(content);
        }

        /// <summary>
        /// Ignored unless the current tool draws lines. The old size is deselected before the field
        /// changes, and ChangeThicknessSizeColor then selects the new one while recolouring the
        /// buttons.
        /// </summary>
        public void ThicknessSizeEvent(ThicknessSize? thicknessSize)
        {
            if (thicknessSize == null) return;
            var gm = Manager;
            if (gm == null || gm.currentTool == null || gm.currentTool.feature != ToolFeature.Line) return;
            gm.currentThickness?.DisableSelection();
            gm.currentThickness = thicknessSize;
            gm.ChangeThicknessSizeColor();
        }

        public void UndoClickEvent() => FindObjectOfType<DrawHistory>()?.UnDo();

        public void RedoClickEvent()
        {
            var history = FindObjectOfType<DrawHistory>();
            if (history == null) return;
            // Stops drawing input until EnableGameManager turns it on again.
            FreeDrawGameManager.interactable = false;
            history.Redo();
        }

        public void ShowTrashConfirmDialog()
        {
            DisableGameManager();
            Find("TrashConfirmDialog")?.GetComponent<FreeDrawConfirmDialog>()?.Show();
        }

        /// <summary>
        /// Reacts to the clicked object's name: "YesButton" clears the page, and other names change
        /// nothing on it. In each case the dialog closes and drawing resumes.
        /// </summary>
        public void TrashConfirmDialogEvent(SceneObject? value)
        {
            if (value == null) return;
            if (value.Name == "YesButton")
            {
                Log.Info("Trash Confirm Dialog : Yes button clicked");
                Manager?.CleanCurrentShapeScreen();
            }
            else if (value.Name == "NoButton") Log.Info("Trash Confirm Dialog : No button clicked");
            value.GetComponentInParent<FreeDrawConfirmDialog>()?.Hide();
            EnableGameManager();
        }

        public void ResetZoom() => FreeDrawCameraZoom.ResetZoom();
        public void OnPointerEnterDrawArea() => FreeDrawGameManager.pointerInDrawArea = true;
        public void OnPointerExitDrawArea() => FreeDrawGameManager.pointerInDrawArea = false;
        public void OnDrawAreaClickDown() => FreeDrawGameManager.clickDownOnDrawArea = true;
        public void OnDrawAreaClickUp() => FreeDrawGameManager.clickDownOnDrawArea = false;
        public void EnableGameManager() => FreeDrawGameManager.interactable = true;

        public void DisableGameManager()
        {
            // While a press that began on the page is held, the request is ignored, so moving over
            // a button doesn't cut the stroke. The controller turns the flag off itself on
            // release.
            if (!FreeDrawGameManager.clickDownOnDrawArea) FreeDrawGameManager.interactable = false;
        }

        public void ChangeCursorToArrow() => Manager?.ChangeCursorToArrow();
        public void ChangeCursorToCurrentSprite() => Manager?.ChangeCursorToCurrentSprite();

        /// <summary>Leaves for the menu; the music paused on the way in plays again on the way out.</summary>
        public void LoadMenuScene() => StartRoutine(LoadMenu(MenuScene));

        IEnumerator LoadMenu(string scene)
        {
            // Checked before the music resumes, so an empty scene name changes nothing.
            if (string.IsNullOrEmpty(scene)) yield break;
            AudioSources.ResumeMusic();
            var load = Scenes.LoadAsync(scene);
            while (!load.IsDone) yield return null;
        }

        public void PrintClickEvent() { }
    }

    /// <summary>The trash button's confirm dialog, shown and hidden by its animations.</summary>
    public class FreeDrawConfirmDialog : Behaviour
    {
        public Animator? animator;
        public bool visible;
        public Animator? whiteAreaAnimator;

        /// <summary>
        /// Fills in animators that were not assigned beforehand. One that can't be found stays
        /// null, and Show and Hide skip it.
        /// </summary>
        public override void Start()
        {
            animator ??= Obj.GetComponent<Animator>();
            whiteAreaAnimator ??= Find("whiteArea")?.GetComponent<Animator>();
        }

        public void Show()
        {
            visible = true;
            whiteAreaAnimator?.SetTrigger("Running");
            // "Off" is cleared before "On" is set, so a leftover from an earlier Hide doesn't
            // compete with opening. Hide does the reverse.
            animator?.SetBool("Off", false);
            animator?.SetTrigger("On");
        }

        public void Hide()
        {
            visible = false;
            whiteAreaAnimator?.SetBool("Running", false);
            animator?.SetBool("On", false);
            animator?.SetTrigger("Off");
        }
    }

    /// <summary>The canvas the page's world-space UI is drawn on.</summary>
    public class DrawCanvas : Behaviour
    {
        public static DrawCanvas? instance;
        static void ResetClassState() => instance = null;

        /// <summary>
        /// The latest canvas to wake replaces the earlier one here, unlike the holders below, which
        /// keep the first.
        /// </summary>
        public override void Awake() => instance = this;

        public override void Start()
        {
            var canvas = Obj.GetComponent<Canvas>();
            if (canvas != null) canvas.Mode = CanvasMode.World;
        }
    }

    /// <summary>Holder of the shape-order label; the first one lives for the whole run.</summary>
    public class ShapesCanvas : Behaviour
    {
        public static ShapesCanvas? instance;
        public static TextLabel? shapeOrder;
        static void ResetClassState() { instance = null; shapeOrder = null; }

        public override void Awake()
        {
            if (!instance.Exists())
            {
                instance = this;
                Host.DontDestroyOnLoad(Obj);
            }
            // Checked apart from the instance, so a later copy can find the label again if the
            // earlier one is gone.
            if (!shapeOrder.Exists()) shapeOrder = Find("ShapeOrder")?.GetComponent<TextLabel>();
        }
    }

    /// <summary>Holder of the drawing page's sounds; the first one lives for the whole run, later copies go.</summary>
    public class FreeDrawAudioSources : Behaviour
    {
        public static FreeDrawAudioSources? audioSourcesInstance;
        static void ResetClassState() => audioSourcesInstance = null;

        public override void Awake()
        {
            if (audioSourcesInstance.Exists())
            {
                // The copy must return without registering itself, or the static field would point
                // to a destroyed object.
                Host.DestroyImmediate(Obj);
                return;
            }
            audioSourcesInstance = this;
            Host.DontDestroyOnLoad(Obj);
        }
    }
}
