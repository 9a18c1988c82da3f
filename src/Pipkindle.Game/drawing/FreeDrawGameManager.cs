/*
 * Polls input once per frame and turns it into marks on the current page. Start replaces the
 * tools' content templates with scene copies, and only then can LoadCurrentToolContents show and
 * select them. Update moves the cursor and, while the static interactable flag is on, passes input
 * to the method for the current tool's feature. A stroke spans frames through currentLine, from
 * BeginLine to EndLine, while a stamp is finished within one press. Both take their order from the
 * page's counters and enter that page's DrawHistory, and ClearPage later finds them by the names
 * given here.
 */
using Pipkindle.Engine;
using Pipkindle.Game;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// The drawing page's controller: starts the tools, moves the cursor picture with the pointer,
    /// turns presses and drags on the page into strokes and stamps above every earlier mark, records
    /// each mark for undo, and clears the page on request.
    /// </summary>
    public class FreeDrawGameManager : Behaviour
    {
        /// <summary>
        /// Number for the next stroke's name, and the upper bound of ClearPage's search by name.
        /// Discarding a stroke doesn't lower it, so numbers can have gaps but don't repeat until
        /// the page is cleared.
        /// </summary>
        public int linesCount;
        public SceneObject? cursor;
        public SceneObject? linePrefab;
        public SceneObject? stampPrefab;
        /// <summary>
        /// The stroke being drawn, or null between strokes. LineInput adds points for as long as it
        /// is set.
        /// </summary>
        public Line? currentLine;
        public SceneObject? toolContentsParent;
        public Vec3 cursorDefaultSize;
        public Vec3 cursorClickSize;
        public Sprite? arrowSprite;
        /// <summary>
        /// Index into FreeDrawArea.shapesDrawingContents. Start leaves at most one page in that
        /// list, so after it 0 is the index that finds a page.
        /// </summary>
        public int ShapeIndex;
        /// <summary>
        /// Picture that ChangeCursorToCurrentSprite puts on the cursor. It comes from the tool
        /// itself when useAsCursor is set, otherwise from the selected content.
        /// </summary>
        public Sprite? currentCursorSprite;
        public FreeDrawTool? currentTool;
        public FreeDrawTool[] tools = Array.Empty<FreeDrawTool>();
        public FreeDrawToolContent? currentToolContent;
        public ThicknessSize? currentThickness;
        public UIImage[] thicknessSizeImages = Array.Empty<UIImage>();
        public Camera? drawCamera;
        public DrawingContents? CurrentDrawingContents;

        /// <summary>
        /// Gate for drawing input: Update closes it on release and
        /// FreeDrawUIEvents.EnableGameManager opens it again.
        /// </summary>
        public static bool interactable;
        public static bool pointerInDrawArea;
        /// <summary>
        /// While this is true, FreeDrawUIEvents.DisableGameManager leaves interactable alone, so a
        /// stroke dragged across other UI goes on.
        /// </summary>
        public static bool clickDownOnDrawArea;
        public static FreeDrawUIEvents? uiEvents;

        /// <summary>
        /// Static values outlive the controller object, so they need an explicit return to their
        /// starting state.
        /// </summary>
        static void ResetClassState()
        {
            interactable = false; pointerInDrawArea = false; clickDownOnDrawArea = false; uiEvents = null;
        }

        /// <summary>
        /// Looked up on each use, so it follows changes to ShapeIndex and the list. An index out of
        /// range gives null, and callers must expect that.
        /// </summary>
        DrawingContents? Page => ShapeIndex >= 0 && ShapeIndex < FreeDrawArea.shapesDrawingContents.Count
            ? FreeDrawArea.shapesDrawingContents[ShapeIndex] : null;
        DrawHistory? History => Page.Exists() ? Page!.Obj.GetComponent<DrawHistory>() : null;
        FreeDrawAutosave? _autosave;
        /// <summary>
        /// The found object is kept, and searched for again once it no longer exists. The result is
        /// null when the scene has none, hence the ?. at the calls.
        /// </summary>
        FreeDrawAutosave? Autosave => _autosave.Exists() ? _autosave : _autosave = FindObjectOfType<FreeDrawAutosave>();

        /// <summary>
        /// Set in Awake, before Start builds the content buttons. Their listeners read this static
        /// field at click time, not when they are added.
        /// </summary>
        public override void Awake() => uiEvents = FindObjectOfType<FreeDrawUIEvents>();

        public override void Start()
        {
            tools = FindObjectsOfType<FreeDrawTool>().ToArray();
            if (cursor != null)
            {
                cursorDefaultSize = cursor.LocalScale;
                // The pressed cursor is smaller by a factor of 1.2: a default scale of 1.2 becomes
                // 1.0 while pressed.
                cursorClickSize = cursorDefaultSize / 1.2f;
            }
            interactable = false;
            clickDownOnDrawArea = false;
            linesCount = 0;
            ChangeCursorToArrow();
            if (currentTool != null)
            {
                currentTool.EnableSelection();
                // The current tool's index is applied to the other tools' buttons as well: with
                // index 2, each button shows its own tool's third content. Tools with fewer
                // contents keep their picture, and so do those that serve as the cursor.
                int index = currentTool.selectedContentIndex;
                foreach (var tool in tools)
                {
                    if (tool.contents.Count == 0 || tool.useAsCursor) continue;
                    if (index < 0 || index >= tool.contents.Count) continue;
                    ShowContentOnToolButton(tool, tool.contents[index]);
                }
            }
            // The copies must exist before the next call, which activates entries of tool.contents
            // and takes currentToolContent from them.
            InstantiateToolsContents();
            LoadCurrentToolContents();
            // A new list drops pages left in the static field by an earlier visit.
            FreeDrawArea.shapesDrawingContents = new List<DrawingContents>();
            if (CurrentDrawingContents != null) FreeDrawArea.shapesDrawingContents.Add(CurrentDrawingContents);
            Corvanta.AdsManager.CloseBanner();
            Corvanta.AdsManager.SHowIntl();
        }

        /// <summary>
        /// Changes the button only when both the button and the entry have an image and the entry's
        /// image has a picture, so a missing one leaves the old picture in place.
        /// </summary>
        static void ShowContentOnToolButton(FreeDrawTool tool, SceneObject? entry)
        {
            var buttonImage = tool.Obj.GetComponent<UIImage>();
            var picture = entry?.GetComponent<UIImage>()?.Sprite;
            if (buttonImage != null && picture != null) buttonImage.Sprite = picture;
        }

        /// <summary>
        /// Replaces each usable entry of tool.contents with a scene copy under toolContentsParent.
        /// Entries that are null or lack FreeDrawToolContent keep their slot, so
        /// selectedContentIndex still points to the same content.
        /// </summary>
        void InstantiateToolsContents()
        {
            if (toolContentsParent == null) { Log.Info("toolContentsParent is undefined"); return; }
            // ToArray takes a snapshot, because destroying a child at once changes the collection
            // being walked.
            foreach (var child in toolContentsParent.Children.ToArray()) Host.DestroyImmediate(child);
            foreach (var tool in tools)
            {
                for (int i = 0; i < tool.contents.Count; i++)
                {
                    var entry = tool.contents[i];
                    if (entry == null || entry.GetComponent<FreeDrawToolContent>() == null) continue;
                    var copy = Instantiate(entry);
                    copy.LocalPosition = Vec3.Zero;
                    copy.LocalEulerAngles = Vec3.Zero;
                    // SelectToolContent finds an entry's index by name, so the copy must keep the
                    // template's name. Names should also be unique within a tool, as the first
                    // match wins.
                    copy.Name = entry.Name;
                    copy.SetParent(toolContentsParent, true);
                    // Scale and rotation are set after parenting, so they hold under the new
                    // parent.
                    copy.LocalScale = Vec3.One;
                    copy.EulerAngles = new Vec3(0, 0, tool.contentRotation);
                    // Declared inside the loop so that each click listener captures its own
                    // content.
                    var content = copy.GetComponent<FreeDrawToolContent>()!;
                    var button = copy.GetComponent<Button>();
                    if (button != null) button.OnClick.AddListener(() => uiEvents?.ToolContentClickEvent(content));
                    // Copies start hidden, and those of the current tool are shown again just
                    // below. Without a current tool they stay hidden.
                    copy.SetActive(false);
                    if (currentTool != null)
                    {
                        var shadow = copy.GetComponent<DropShadow>();
                        if (shadow != null) shadow.Enabled = currentTool.enableContentsShadow;
                        if (tool == currentTool) copy.SetActive(true);
                    }
                    // From here on the list holds the live copy, which the show, hide and select
                    // methods act on. The index loop allows this write during the walk.
                    tool.contents[i] = copy;
                }
            }
        }

        /// <summary>
        /// Shows the current tool's contents and selects the one at selectedContentIndex. It hides
        /// nothing, so a caller that switches tools must first hide the old tool's contents. An
        /// index that matches no usable entry leaves currentToolContent as it was.
        /// </summary>
        public void LoadCurrentToolContents()
        {
            if (currentTool == null) { Log.Info("Current tool is undefined"); return; }
            if (toolContentsParent == null) return;
            var grid = toolContentsParent.GetComponent<GridLayout>();
            if (grid != null) { grid.CellSize = currentTool.sliderContentsCellSize; grid.Spacing = currentTool.sliderContentsSpacing; }
            for (int i = 0; i < currentTool.contents.Count; i++)
            {
                var entry = currentTool.contents[i];
                var content = entry?.GetComponent<FreeDrawToolContent>();
                if (entry == null || content == null) continue;
                entry.SetActive(true);
                var shadow = entry.GetComponent<DropShadow>();
                if (shadow != null) shadow.Enabled = currentTool.enableContentsShadow;
                if (i == currentTool.selectedContentIndex)
                {
                    content.EnableSelection();
                    currentToolContent = content;
                    // A tool with useAsCursor keeps the picture ToolClickEvent took from the
                    // tool's own image.
                    if (!currentTool.useAsCursor) currentCursorSprite = entry.GetComponent<UIImage>()?.Sprite;
                }
            }
            ChangeThicknessSizeColor();
        }

        public void HideToolContents(FreeDrawTool? tool)
        {
            if (tool == null) return;
            foreach (var entry in tool.contents) if (entry.Exists()) entry!.SetActive(false);
        }

        public void ShowToolContents(FreeDrawTool? tool)
        {
            if (tool == null) return;
            foreach (var entry in tool.contents) if (entry.Exists()) entry!.SetActive(true);
        }

        /// <summary>
        /// Makes the content current and remembers its index in the current tool. Other tools'
        /// buttons show their own content at that index, but their selectedContentIndex is not
        /// changed.
        /// </summary>
        public void SelectToolContent(FreeDrawToolContent? content)
        {
            if (content == null) return;
            // Deselecting comes first and selecting last, so choosing the content that is already
            // current still ends with it selected.
            currentToolContent?.DisableSelection();
            currentToolContent = content;
            if (currentTool != null && !currentTool.useAsCursor) currentCursorSprite = content.Obj.GetComponent<UIImage>()?.Sprite;
            if (currentTool != null)
            {
                // Gives -1 when the content doesn't belong to the current tool. The stored index
                // and the buttons then stay unchanged, though the content still becomes current.
                int index = currentTool.contents.FindIndex(e => e.Exists() && e!.Name == content.Obj.Name);
                if (index >= 0)
                {
                    currentTool.selectedContentIndex = index;
                    foreach (var tool in tools)
                    {
                        if (tool.contents.Count == 0 || index >= tool.contents.Count || tool.useAsCursor) continue;
                        if (!tool.contents[index].Exists()) continue;
                        ShowContentOnToolButton(tool, tool.contents[index]);
                    }
                }
            }
            SetShapeOrderColor();
            ChangeThicknessSizeColor();
            content.EnableSelection();
        }

        public void ChangeThicknessSizeColor()
        {
            if (currentToolContent == null) { Log.Info("currentToolContent is undefined"); return; }
            if (thicknessSizeImages == null) return;
            // Alpha is forced to 1 so that the size buttons stay opaque even for a translucent
            // drawing colour.
            var c = currentToolContent.FirstColor.WithAlpha(1);
            foreach (var image in thicknessSizeImages)
            {
                if (image == null) continue;
                image.Color = c;
                if (currentThickness != null && image.Obj == currentThickness.Obj) currentThickness.EnableSelection();
            }
        }

        public void ChangeCursorToArrow()
        {
            if (cursor == null) return;
            SetCursorPictures(arrowSprite);
            var e = cursor.EulerAngles;
            // A turn of 300 degrees about z is the same as -60. The other two angles are carried
            // over.
            cursor.LocalEulerAngles = new Vec3(e.x, e.y, 300);
        }

        public void ChangeCursorToCurrentSprite()
        {
            if (currentTool == null || cursor == null) return;
            SetCursorPictures(currentCursorSprite);
            cursor.LocalEulerAngles = new Vec3(0, 0, currentTool.cursorRotation);
        }

        void SetCursorPictures(Sprite? sprite)
        {
            var sr = cursor!.GetComponent<SpriteRenderer>();
            if (sr != null) sr.Sprite = sprite;
            var shadow = cursor.FindChild("Shadow")?.GetComponent<SpriteRenderer>();
            if (shadow != null) shadow.Sprite = sprite;
        }

        public void SetCursorDefaultSize() { if (cursor != null) cursor.LocalScale = cursorDefaultSize; }
        public void SetCursorClickSize() { if (cursor != null) cursor.LocalScale = cursorClickSize; }

        /// <summary>
        /// Changes the main picture alone; SetCursorPictures also updates the "Shadow" child.
        /// </summary>
        public void SetCursorSprite(Sprite? sprite)
        {
            var sr = cursor?.GetComponent<SpriteRenderer>();
            if (sr != null) sr.Sprite = sprite;
        }

        public void SetShapeOrderColor()
        {
            var label = ShapesCanvas.shapeOrder;
            if (label.Exists() && currentToolContent != null) label!.Color = currentToolContent.FirstColor;
        }

        public void LoadCurrentShape()
        {
            SetShapeOrderColor();
            var page = Page;
            if (page == null) return;
            page.Obj.SetActive(true);
            // Undo and redo belong to the page's own history, so the buttons must be refreshed for
            // the page now shown.
            page.Obj.GetComponent<DrawHistory>()?.CheckUnDoRedoButtonsStatus();
        }

        /// <summary>Where the pointer is, as a world point of the given camera (z = 0).</summary>
        Vec3 PointerPosition(Camera? cam)
        {
            Vec3 screen;
            // With no finger down on a touch device the point falls back to the screen's origin,
            // so the result means a real position only during a touch.
            if (Input.IsMobile) screen = Input.TouchCount > 0 ? (Vec3)Input.GetTouch(0).position : Vec3.Zero;
            else screen = Input.MousePosition;
            if (cam == null) return new Vec3(screen.x, screen.y, 0);
            var w = cam.ScreenToWorldPoint(screen);
            // Flattens the point onto the z = 0 plane, whatever depth the camera conversion gives.
            w.z = 0;
            return w;
        }

        public override void Update()
        {
            // The cursor follows the pointer even while drawing is off. It uses the main camera,
            // whereas marks are placed through drawCamera.
            if (cursor != null) cursor.Position = PointerPosition(Cameras.Main);
            if (!interactable || currentTool == null) return;
            // Turned off for later frames, but this frame still reaches the switch below. That
            // lets the release run EndLine or restore the cursor size.
            if (Input.GetMouseButtonUp(0)) interactable = false;
            // Features without a case, such as Hand, draw nothing here.
            switch (currentTool.feature)
            {
                case ToolFeature.Line: LineInput(); break;
                case ToolFeature.Stamp: StampInput(); break;
                case ToolFeature.Fill: FillInput(); break;
            }
        }

        void LineInput()
        {
            if (Input.IsMobile)
            {
                if (Input.TouchCount == 1)
                {
                    var phase = Input.GetTouch(0).phase;
                    if (phase == TouchPhase.Began) BeginLine();
                    else if (phase == TouchPhase.Ended) EndLine();
                }
                else if (currentLine != null)
                {
                    // a second finger ends the stroke where it is: it stays on the page
                    currentLine = null;
                    Autosave?.PageChanged();
                }
            }
            else if (Input.GetMouseButtonDown(0)) BeginLine();
            else if (Input.GetMouseButtonUp(0)) EndLine();
            // Runs after the press and release checks: a new stroke gets its first point in the
            // frame it begins, and an ended one gets no more because currentLine is already null.
            if (currentLine != null) currentLine.AddPoint(PointerPosition(drawCamera));
        }

        /// <summary>The order for a new mark: above every earlier mark and above the page's own parts.</summary>
        int NextSortingOrder()
        {
            // Callers must have checked that a page exists. Example: with currentSortingOrder 4
            // and lastPartSortingOrder 6, the counter goes to 5, is not above 6, and becomes 7.
            // With 8 and 6 it simply becomes 9.
            var page = Page!;
            page.currentSortingOrder++;
            if (page.lastPartSortingOrder >= page.currentSortingOrder) page.currentSortingOrder = page.lastPartSortingOrder + 1;
            return page.currentSortingOrder;
        }

        /// <summary>
        /// Creates the stroke, names it, enters it in the history and applies the current tool,
        /// content and thickness. Points are added later by LineInput, and EndLine decides whether
        /// the stroke stays.
        /// </summary>
        void BeginLine()
        {
            if (linePrefab == null || !Page.Exists()) return;
            SetCursorClickSize();
            var obj = Instantiate(linePrefab);
            obj.LocalPosition = Vec3.Zero;
            obj.LocalEulerAngles = Vec3.Zero;
            // ClearPage looks strokes up by exactly this name, so the two must change together.
            obj.Name = "Line" + linesCount;
            currentLine = obj.GetComponent<Line>();
            linesCount++;
            int order = NextSortingOrder();
            // The history element and the renderer get the same order value, which is why it is
            // taken once and kept in a local.
            History?.AddToPool(new DrawHistory.Element { type = DrawHistory.EType.Object, transform = obj, sortingOrder = order });
            if (currentLine == null) return;
            currentLine.SetSortingOrder(order);
            if (currentTool!.repeatedTexture)
            {
                // A new material per stroke lets each keep its own texture. Setting the texture on
                // the tool's shared drawMaterial would also change strokes that use it.
                var m = new Material(Line.DefaultShader) { MainTexture = currentToolContent?.sprite?.Texture };
                currentLine.SetMaterial(m);
                if (currentLine.lineRenderer != null) currentLine.lineRenderer.NumCapVertices = 0;
            }
            else currentLine.SetMaterial(currentTool.drawMaterial);
            currentLine.createPaintLines = currentTool.createPaintLines;
            if (currentToolContent != null && currentToolContent.applyColor) currentLine.SetColor(currentToolContent.gradientColor);
            if (currentThickness != null)
            {
                // A size value of 0.2 with a tool factor of 1.5 gives a width of 0.3 at both ends.
                float w = currentThickness.value * currentTool.lineThicknessFactor;
                currentLine.SetWidth(w, w);
            }
            if (currentLine.lineRenderer != null) currentLine.lineRenderer.TextureMode = currentTool.lineTextureMode;
        }

        /// <summary>
        /// Finishes the stroke by its point count: none discards it, one or two leave a dot if the
        /// tool has rounded edges and otherwise discard it, and three or more keep it. With no
        /// stroke in progress, it just restores the cursor.
        /// </summary>
        void EndLine()
        {
            if (currentLine != null)
            {
                int count = currentLine.GetPointsCount();
                if (count == 0) DiscardLine();
                else if (count <= 2)
                {
                    if (currentTool!.roundedEdges && currentLine.lineRenderer != null)
                    {
                        var first = currentLine.points[0];
                        // Two points almost on top of each other make a tap visible as a dot: a
                        // first point of (1, 2) gets a second at (0.985, 1.985).
                        currentLine.lineRenderer.SetPositions(new[] { first, first - new Vec3(0.015f, 0.015f, 0) });
                    }
                    else DiscardLine();
                }
                // Removes the Line component and not its object, so a kept stroke stays visible
                // but takes no more points.
                Destroy(currentLine);
                Autosave?.PageChanged();
            }
            SetCursorDefaultSize();
            currentLine = null;
        }

        /// <summary>
        /// Undoes what BeginLine recorded: the order step and the history entry. It relies on this
        /// stroke being the last element added. If the order went from 4 to 7 to clear the page's
        /// parts, it drops to 6 and the next mark gets 7 again.
        /// </summary>
        void DiscardLine()
        {
            var page = Page;
            if (page != null) page.currentSortingOrder--;
            History?.RemoveLastElement();
            Destroy(currentLine!.Obj);
        }

        void StampInput()
        {
            if (Input.IsMobile)
            {
                if (Input.TouchCount == 0) return;
                var phase = Input.GetTouch(0).phase;
                if (phase == TouchPhase.Began) PressStamp();
                else if (phase == TouchPhase.Ended) SetCursorDefaultSize();
            }
            else if (Input.GetMouseButtonDown(0)) PressStamp();
            else if (Input.GetMouseButtonUp(0)) SetCursorDefaultSize();
        }

        /// <summary>
        /// Places, records and styles a stamp in one go, so unlike a stroke it needs no end step;
        /// the release just restores the cursor size.
        /// </summary>
        void PressStamp()
        {
            var page = Page;
            if (stampPrefab == null || page == null) return;
            SetCursorClickSize();
            var stamp = Instantiate(stampPrefab);
            stamp.Position = PointerPosition(drawCamera);
            stamp.LocalEulerAngles = Vec3.Zero;
            // ClearPage removes stamps by this name among the page's direct children, so both the
            // name and the parent matter.
            stamp.Name = "Stamp";
            stamp.SetParent(page.Obj, true);
            // A random tilt of up to 15 degrees either way, set after parenting so that it holds
            // as the world rotation.
            stamp.EulerAngles = new Vec3(0, 0, Random.Range(-15, 15));
            var rect = stamp.GetComponent<RectLayout>();
            // Keeps x and y but puts the stamp at the page's own depth.
            if (rect != null) { var lp = stamp.LocalPosition; stamp.LocalPosition = new Vec3(lp.x, lp.y, 0); }
            int order = NextSortingOrder();
            History?.AddToPool(new DrawHistory.Element { type = DrawHistory.EType.Object, transform = stamp, sortingOrder = order });
            var sr = stamp.GetComponent<SpriteRenderer>();
            if (sr == null) return;
            if (currentTool!.audioClip != null) Utility.CommonUtil.PlayOneShotClipAt(Host, currentTool.audioClip, Vec3.Zero, Utility.CommonUtil.EffectsVolume(Host));
            if (currentToolContent != null)
            {
                sr.Sprite = currentToolContent.Obj.GetComponent<UIImage>()?.Sprite;
                if (currentToolContent.applyColor) sr.Color = currentToolContent.FirstColor;
            }
            sr.SortingOrder = order;
            Autosave?.PageChanged();
        }

        /// <summary>
        /// Gives press feedback through the cursor size and makes no mark, so nothing enters the
        /// history here.
        /// </summary>
        void FillInput()
        {
            if (Input.IsMobile)
            {
                if (Input.TouchCount == 0) return;
                var phase = Input.GetTouch(0).phase;
                if (phase == TouchPhase.Began) SetCursorClickSize();
                else if (phase == TouchPhase.Ended) SetCursorDefaultSize();
            }
            else if (Input.GetMouseButtonDown(0)) SetCursorClickSize();
            else if (Input.GetMouseButtonUp(0)) SetCursorDefaultSize();
        }

        /// <summary>
        /// Clears the page. Everything the child made goes: strokes shown or hidden by undo, and stamps,
        /// which would otherwise stay behind, or leak invisibly for the rest of the visit.
        /// </summary>
        public void CleanCurrentShapeScreen()
        {
            if (Page == null) return;
            ClearPage(immediately: false);
            // Kept out of ClearPage, so a caller that swaps pages can clear the marks without
            // dropping the saved drawing.
            FindObjectOfType<FreeDrawAutosave>()?.Forget();
        }

        /// <summary>
        /// Takes every mark off the page and empties the history. Another page about to be put in its
        /// place needs them gone at once (its restored strokes reuse the names "Line0"...).
        /// </summary>
        public void ClearPage(bool immediately)
        {
            var page = Page;
            if (page == null) return;
            void Remove(SceneObject o) { if (immediately) Host.DestroyImmediate(o); else Destroy(o); }
            var history = page.Obj.GetComponent<DrawHistory>();
            // Must be read, and copied with ToList, before CleanPool empties the history these
            // marks come from.
            var undone = history?.UndoneMarks().ToList() ?? new List<SceneObject>();
            history?.CleanPool();
            for (int i = 0; i < linesCount; i++)
            {
                // Strokes are found by name because BeginLine gives them no parent. A discarded
                // stroke leaves a gap: if Line1 was dropped from three, the search for it gives
                // null and the loop goes on to Line2.
                var line = Find("Line" + i);
                if (line != null) Remove(line);
            }
            foreach (var mark in undone) Remove(mark);
            // A snapshot again, since immediate removal changes the page's children during the
            // loop.
            foreach (var child in page.Obj.Children.ToArray())
                if (child.Name == "Stamp") Remove(child);
            linesCount = 0;
            currentLine = null;
            // With both counters at 0, the next mark gets order 1.
            page.currentSortingOrder = 0;
            page.lastPartSortingOrder = 0;
            history?.CheckUnDoRedoButtonsStatus();
        }

        public override void OnDestroy()
        {
            var label = ShapesCanvas.shapeOrder;
            // The label's holder survives scene loads, so the label must be hidden here or it
            // could stay visible after the page is left.
            if (label.Exists()) label!.Obj.SetActive(false);
            foreach (var page in FreeDrawArea.shapesDrawingContents)
                if (page.Exists()) page.Obj.SetActive(false);
        }
    }
}
