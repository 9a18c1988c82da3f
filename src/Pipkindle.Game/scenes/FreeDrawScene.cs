using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;
using Wrenfield.Scribblewood.Utility;

namespace Pipkindle.Game;

/// <summary>
/// The drawing page: a white sheet under its own camera (size 5, zoom 2 to 5), the tools down the
/// left, the colours or stamps down the right, thickness, new page, gallery, undo, redo, trash,
/// camera and zoom along the top.
/// </summary>
public static class FreeDrawScene
{
    public const string Name = "FreeDraw/FreeDraw";
    const string Art = "ui/draw/";

    // layout on the 1080-high overlay reference
    const float TopBar = 150, LeftBar = 190, RightBar = 270, Margin = 14;
    /// <summary>World units per reference unit at the starting camera size.</summary>
    const float WorldPerRef = 10f / 1080f;

    static readonly Rgba[] Palette =
    {
        Rgba.FromHex("#E53935"), Rgba.FromHex("#FB8C00"), Rgba.FromHex("#FDD835"), Rgba.FromHex("#8BC34A"),
        Rgba.FromHex("#2E9E44"), Rgba.FromHex("#26C6DA"), Rgba.FromHex("#1E6FD9"), Rgba.FromHex("#7E57C2"),
        Rgba.FromHex("#EC407A"), Rgba.FromHex("#8D5524"), Rgba.FromHex("#22252A"), Rgba.FromHex("#FFFFFF"),
    };
    static readonly float[] Thicknesses = { 0.06f, 0.12f, 0.22f, 0.36f };

    public static void Build(EngineHost host)
    {
        float refWidth = Canvas.ReferenceHeight * host.Screen.Aspect;
        // first of the scene, so that it still sees every mark when the scene ends
        var autosave = host.CreateObject("Autosave").Add<FreeDrawAutosave>();
        // the kept page is read on a worker while the rest is made
        autosave.ReadAhead();

        var camera = host.CreateObject("DrawCamera").Add<Camera>(c => { c.OrthographicSize = 5; c.BackgroundColor = Rgba.FromHex("#FFEFD2"); });

        // the page's own parts: a dotted backdrop and the white sheet between the bars
        var backdrop = host.CreateObject("Backdrop").Scaled(1.5f);
        backdrop.Add<SpriteRenderer>(s => { s.Sprite = DrawingArt.Picture(host, Art + "background", Rgba.FromHex("#FFEFD2"), 108, round: false); s.SortingOrder = -2; });
        var page = host.CreateObject("Page");
        var contents = page.Add<DrawingContents>(d => d.lastPartSortingOrder = 0);
        page.Add<DrawHistory>();
        float pageLeft = LeftBar + Margin, pageRight = refWidth - RightBar - Margin, pageBottom = Margin, pageTop = Canvas.ReferenceHeight - TopBar - Margin;
        var sheetSprite = DrawingArt.Picture(host, Art + "page", Rgba.White, 100, round: false);
        var sheet = host.CreateObject("Sheet", page).At(((pageLeft + pageRight) / 2 - refWidth / 2) * WorldPerRef, ((pageBottom + pageTop) / 2 - 540) * WorldPerRef);
        sheet.LocalScale = new Vec3((pageRight - pageLeft) * WorldPerRef / sheetSprite.Size.x, (pageTop - pageBottom) * WorldPerRef / sheetSprite.Size.y, 1);
        sheet.Add<SpriteRenderer>(s => { s.Sprite = sheetSprite; s.SortingOrder = -1; });

        // templates of a stroke, a paint drip and a stamp
        var drip = host.CreateTemplate("PaintLine");
        drip.Add<LineRenderer>(l => l.NumCapVertices = 6);
        drip.Add<PaintLine>();
        var stroke = host.CreateTemplate("Line");
        stroke.Add<LineRenderer>(l => { l.NumCapVertices = 8; });
        stroke.Add<Line>(l => l.paintLinePrefab = drip);
        var stamp = host.CreateTemplate("Stamp");
        stamp.Add<SpriteRenderer>();

        // the cursor picture that follows the pointer over the page
        var cursor = host.CreateObject("Cursor").Scaled(0.45f);
        cursor.Add<SpriteRenderer>(s => { s.SortingOrder = 32001; s.Color = new Rgba(1, 1, 1, 0.9f); });
        host.CreateObject("Shadow", cursor).At(0.08f, -0.08f).Add<SpriteRenderer>(s => { s.SortingOrder = 32000; s.Color = new Rgba(0, 0, 0, 0.25f); });

        // holders kept for the whole run
        host.CreateObject("ShapesCanvas").Add<ShapesCanvas>();
        var audio = host.CreateObject("FreeDrawAudioSources");
        audio.Add<AudioPlayer>();
        audio.Add<FreeDrawAudioSources>();

        var ui = host.CreateObject("FreeDrawUIEvents").Add<FreeDrawUIEvents>();
        var canvas = host.CreateObject("Canvas").Add<Canvas>(c => c.Mode = CanvasMode.Overlay).Obj;

        // The page area and the backdrop frame around it are placed from the window's centre, as the
        // sheet is in the world, so both stay on the sheet when the window is resized (the bars follow
        // the window's edges). The frame hides a zoomed page under the bars.
        float pageW = pageRight - pageLeft, pageH = pageTop - pageBottom;
        float pageCx = (pageLeft + pageRight) / 2 - refWidth / 2, pageCy = (pageBottom + pageTop) / 2 - 540;
        var centre = new Vec2(0.5f, 0.5f);
        var area = Element(host, "DrawArea", canvas, centre, centre, new Vec2(pageW, pageH), new Vec2(pageCx, pageCy));
        area.Add<UIImage>(i => i.Color = Rgba.Clear);
        area.Add<PointerArea>();
        area.Add<DrawAreaEvents>(e => e.uiEvents = ui);

        var backdropTexture = backdrop.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        backdropTexture.WrapMode = WrapMode.Repeat;
        float tw = backdropTexture.Width / 1920f, th = backdropTexture.Height / 1080f;
        // a region of the backdrop given in reference units from the window's centre
        Sprite Region(float x0, float y0, float x1, float y1) =>
            Sprite.Create(backdropTexture, new RectF((x0 + 960) * tw, (y0 + 540) * th, (x1 - x0) * tw, (y1 - y0) * th), new Vec2(0.5f, 0.5f));
        const float Far = 2400;
        float fl = pageCx - pageW / 2, fr = pageCx + pageW / 2, fb = pageCy - pageH / 2, ft = pageCy + pageH / 2;
        var frameParts = new (string name, Vec2 size, Vec2 pos, Vec2 pivot, Sprite sprite)[]
        {
            ("FrameLeft", new(Far, 2 * Far), new(fl, 0), new(1, 0.5f), Region(fl - Far, -Far, fl, Far)),
            ("FrameRight", new(Far, 2 * Far), new(fr, 0), new(0, 0.5f), Region(fr, -Far, fr + Far, Far)),
            ("FrameTop", new(pageW, Far), new(pageCx, ft), new(0.5f, 0), Region(fl, ft, fr, ft + Far)),
            ("FrameBottom", new(pageW, Far), new(pageCx, fb), new(0.5f, 1), Region(fl, fb - Far, fr, fb)),
        };
        foreach (var (name, size, pos, pivot, sprite) in frameParts)
        {
            var part = Element(host, name, canvas, centre, centre, size, pos, pivot);
            part.Add<UIImage>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
        }

        // colour and stamp choices, copied into the right-hand grid at start-up
        var colourSprites = new Sprite[12];
        var colours = new Rgba[12];
        for (int i = 0; i < 12; i++)
        {
            colourSprites[i] = DrawingArt.Picture(host, Art + "color" + (i + 1), Palette[i], 100, new Vec2(0.08f, 0.08f));
            // the bead line repeats the blob along itself
            colourSprites[i].Texture.WrapMode = WrapMode.Repeat;
            colours[i] = DrawingArt.CentreColour(colourSprites[i], Palette[i]);
        }
        var colourEntries = new List<SceneObject?>();
        for (int i = 0; i < 12; i++)
        {
            var sprite = colourSprites[i];
            colourEntries.Add(ContentTemplate(host, "color" + (i + 1), sprite, ColorGradient.Solid(colours[i]), applyColor: true, tileSprite: sprite));
        }
        var stampEntries = new List<SceneObject?>();
        for (int i = 0; i < 12; i++)
        {
            var sprite = DrawingArt.Picture(host, Art + "stamp" + (i + 1), Palette[i], 100);
            stampEntries.Add(ContentTemplate(host, "stamp" + (i + 1), sprite, ColorGradient.Solid(Rgba.White), applyColor: false, tileSprite: sprite));
        }
        var contentRing = Element(host, "ContentRing", canvas, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(126, 126), Vec2.Zero);
        contentRing.Add<UIImage>(img => { img.Sprite = Sprite.FromTexture(DrawingArt.Disc(96, Rgba.White)); img.Color = Rgba.FromHex("#FFFFFFE0"); img.RaycastTarget = false; });
        contentRing.Add<FollowChosen>(f => f.chosen = m => m.currentToolContent);
        var grid = Element(host, "ToolContents", canvas, new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(RightBar - 20, Canvas.ReferenceHeight - 60), new Vec2(-RightBar / 2, -TopBar / 2 + 30));
        grid.Add<GridLayout>(g => { g.Columns = 2; g.Centered = true; });

        // tools down the left
        var plain = new Material(Line.DefaultShader);
        var stampClip = host.Assets.LoadClip("sound/stamp");
        var toolKinds = new (string name, string picture, Action<FreeDrawTool> set)[]
        {
            ("Pencil", "toolPencil", t => { t.lineThicknessFactor = 0.55f; t.drawMaterial = plain; t.contents = new(colourEntries); t.selectedContentIndex = 10; }),
            ("FeltPen", "toolMarker", t => { t.lineThicknessFactor = 1.1f; t.drawMaterial = plain; t.contents = new(colourEntries); t.selectedContentIndex = 6; }),
            ("Brush", "toolBrush", t => { t.lineThicknessFactor = 1.5f; t.drawMaterial = plain; t.createPaintLines = true; t.contents = new(colourEntries); t.selectedContentIndex = 0; }),
            ("Beads", "toolCrayon", t => { t.lineThicknessFactor = 1.8f; t.repeatedTexture = true; t.roundedEdges = false; t.lineTextureMode = LineTextureMode.Tile; t.contents = new(colourEntries); t.selectedContentIndex = 1; }),
            ("Stamp", "toolStamp", t => { t.feature = ToolFeature.Stamp; t.contents = new(stampEntries); t.audioClip = stampClip; t.sliderContentsCellSize = new Vec2(118, 118); t.sliderContentsSpacing = new Vec2(8, 8); }),
            ("Hand", "toolHand", t => { t.feature = ToolFeature.Hand; t.useAsCursor = true; }),
        };
        var tools = new List<FreeDrawTool>();
        float toolCell = (Canvas.ReferenceHeight - TopBar - 20) / toolKinds.Length;
        for (int i = 0; i < toolKinds.Length; i++)
        {
            var (name, picture, set) = toolKinds[i];
            var sprite = DrawingArt.Picture(host, Art + picture, Rgba.FromHex("#B0BEC5"));
            var obj = Element(host, name, canvas, new Vec2(0, 1), new Vec2(0, 1), new Vec2(toolCell - 8, toolCell - 8), new Vec2(LeftBar / 2 - 6, -TopBar - 10 - toolCell * (i + 0.5f)));
            obj.Add<UIImage>(img => { img.Sprite = sprite; img.Color = Rgba.Clear; });
            var badge = Element(host, "Badge", obj, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(toolCell - 8, toolCell - 8), Vec2.Zero);
            badge.Add<UIImage>(img => { img.Sprite = sprite; img.PreserveAspect = true; });
            badge.Add<DropShadow>(d => d.Distance = new Vec2(0, -5));
            var tool = obj.Add<FreeDrawTool>(t => { t.contentRotation = 0; t.cursorRotation = 0; t.sliderContentsCellSize = new Vec2(110, 110); t.sliderContentsSpacing = new Vec2(14, 6); set(t); });
            if (tool.contents.Count > 0)
            {
                var dot = Element(host, "Dot", obj, new Vec2(1, 0), new Vec2(1, 0), new Vec2(52, 52), new Vec2(-18, 18));
                dot.Add<UIImage>(img => img.PreserveAspect = true);
                dot.Add<ChosenContentDot>(m => m.tool = tool);
            }
            obj.Add<Animator>().AddState(new ScalePulse { Parameter = "RunScale", Amount = 0.07f, Period = 1.2f }).AddState(new Slide { Parameter = "RunScale", Offset = new Vec3(22, 0, 0), Duration = 0.2f });
            obj.Add<Button>().OnClick.AddListener(() => ui.ToolClickEvent(tool));
            tools.Add(tool);
        }

        // along the top: leave and thicknesses from the left; undo, redo, trash, camera and zoom from
        // the right; narrower windows than 16:9 get smaller buttons so that the two groups never meet
        float k = MathF.Min(1, refWidth / 1920f);
        var leave = IconButton(host, "LeaveButton", canvas, Art + "leave", new Vec2(0, 1), new Vec2(90 * k, -TopBar / 2), 130 * k);
        leave.GetComponent<Button>()!.OnClick.AddListener(ui.LoadMenuScene);
        var thicknessImages = new List<UIImage>();
        ThicknessSize? firstThickness = null;
        for (int i = 0; i < 4; i++)
        {
            var b = IconButton(host, "Thickness" + (i + 1), canvas, Art + "thickness" + (i + 1), new Vec2(0, 1), new Vec2((250 + i * 112) * k, -TopBar / 2), 104 * k);
            var size = b.Add<ThicknessSize>(t => t.value = Thicknesses[i]);
            b.GetComponent<Button>()!.OnClick.AddListener(() => ui.ThicknessSizeEvent(size));
            thicknessImages.Add(b.GetComponent<UIImage>()!);
            if (i == 1) firstThickness = size;
        }
        var ring = Element(host, "ThicknessRing", canvas, new Vec2(0, 1), new Vec2(0, 1), new Vec2(118 * k, 118 * k), new Vec2(0, -TopBar / 2));
        ring.SiblingIndex = thicknessImages[0].Obj.SiblingIndex;
        ring.Add<UIImage>(img => { img.Sprite = Sprite.FromTexture(DrawingArt.Disc(96, Rgba.White)); img.Color = Rgba.FromHex("#FFB300"); img.RaycastTarget = false; });
        var undo = IconButton(host, "UndoButton", canvas, Art + "undo", new Vec2(1, 1), new Vec2(-955 * k, -TopBar / 2), 130 * k);
        undo.GetComponent<Button>()!.OnClick.AddListener(ui.UndoClickEvent);
        var redo = IconButton(host, "RedoButton", canvas, Art + "redo", new Vec2(1, 1), new Vec2(-810 * k, -TopBar / 2), 130 * k);
        redo.GetComponent<Button>()!.OnClick.AddListener(ui.RedoClickEvent);
        var trash = IconButton(host, "TrashButton", canvas, Art + "trash", new Vec2(1, 1), new Vec2(-650 * k, -TopBar / 2), 130 * k);
        trash.GetComponent<Button>()!.OnClick.AddListener(ui.ShowTrashConfirmDialog);
        foreach (var b in new[] { undo, redo }) { b.GetComponent<Button>()!.Interactable = false; b.Add<DimWhenOff>(); }

        var zoomHolder = host.CreateObject("Zoom");
        var zoom = zoomHolder.Add<FreeDrawCameraZoom>(z => z.targetCamera = camera);
        zoomHolder.Add<FreeDrawCameraDrag>(d => d.targetCamera = camera);
        var zoomIn = IconButton(host, "ZoomInButton", canvas, Art + "zoomIn", new Vec2(1, 1), new Vec2(-350 * k, -TopBar / 2), 112 * k);
        zoomIn.GetComponent<Button>()!.OnPress.AddListener(zoom.OnZoomInPress);
        zoomIn.GetComponent<Button>()!.OnRelease.AddListener(zoom.OnZoomInPressRelease);
        var zoomOut = IconButton(host, "ZoomOutButton", canvas, Art + "zoomOut", new Vec2(1, 1), new Vec2(-225 * k, -TopBar / 2), 112 * k);
        zoomOut.GetComponent<Button>()!.OnPress.AddListener(zoom.OnZoomOutPress);
        zoomOut.GetComponent<Button>()!.OnRelease.AddListener(zoom.OnZoomOutPressRelease);
        var zoomReset = IconButton(host, "ZoomResetButton", canvas, Art + "zoomReset", new Vec2(1, 1), new Vec2(-100 * k, -TopBar / 2), 112 * k);
        zoomReset.GetComponent<Button>()!.OnClick.AddListener(ui.ResetZoom);

        // the camera: the whole page to a picture file, with a flash
        var cameraButton = IconButton(host, "SavePictureButton", canvas, Art + "camera", new Vec2(1, 1), new Vec2(-500 * k, -TopBar / 2), 124 * k);
        if (!host.Assets.Exists(Art + "camera", ".png")) cameraButton.GetComponent<UIImage>()!.Sprite = Sprite.FromTexture(DrawingArt.CameraBadge(128));
        var flash = Element(host, "Flash", canvas, Vec2.Zero, Vec2.One, Vec2.Zero, Vec2.Zero);
        var flashImage = flash.Add<UIImage>(i => { i.Color = new Rgba(1, 1, 1, 0); i.RaycastTarget = false; });
        flash.Add<Animator>().AddState(new Fade { Parameter = "Flash", OffAlpha = 0, Duration = 0.7f });
        var notice = Element(host, "SaveFailedNotice", canvas, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(760, 300), Vec2.Zero);
        notice.Add<UIImage>(i => { i.Sprite = DrawingArt.Picture(host, "ui/common/dialog", Rgba.FromHex("#FFF3E0"), round: false); });
        var noticeText = Element(host, "Text", notice, Vec2.Zero, Vec2.One, new Vec2(-60, -60), Vec2.Zero);
        noticeText.Add<TextLabel>(t => { t.Text = "Oh no! The picture\ncould not be saved."; t.FontSize = 56; t.Color = Rgba.FromHex("#E53935"); });
        notice.SetActive(false);
        var saver = host.CreateObject("PictureSaver").Add<PictureSaver>(p =>
        {
            p.sheet = sheet.GetComponent<SpriteRenderer>();
            p.flash = flashImage;
            p.failedNotice = notice;
            p.shutter = host.Assets.LoadClip("sound/shutter");
        });
        cameraButton.GetComponent<Button>()!.OnClick.AddListener(saver.SavePicture);

        BuildTrashDialog(host, canvas, ui);

        // the new page and the gallery, between the two groups of the top bar; the gallery screen
        // covers the whole page, so it comes after everything else on the canvas
        var newPage = IconButton(host, "NewPageButton", canvas, Art + "newPage", new Vec2(0.5f, 1), new Vec2(-251 * k, -TopBar / 2), 112 * k);
        var galleryButton = IconButton(host, "GalleryButton", canvas, Art + "gallery", new Vec2(0.5f, 1), new Vec2(-131 * k, -TopBar / 2), 112 * k);
        var gallery = FreeDrawGallery.Build(host, canvas, autosave, ui);
        newPage.GetComponent<Button>()!.OnClick.AddListener(gallery.NewPage);
        galleryButton.GetComponent<Button>()!.OnClick.AddListener(gallery.Show);
        host.CreateObject("BackKey").Add<BackKeyLeaves>(b => { b.uiEvents = ui; b.gallery = gallery; });

        saver.manager = autosave.manager = host.CreateObject("FreeDrawGameManager").Add<FreeDrawGameManager>(m =>
        {
            m.cursor = cursor;
            m.linePrefab = stroke;
            m.stampPrefab = stamp;
            m.toolContentsParent = grid;
            // the arrow cursor is turned to 300 degrees when shown; the picture is turned back by as much
            m.arrowSprite = DrawingArt.Turned(DrawingArt.Picture(host, Art + "cursorArrow", Rgba.White, 100, new Vec2(8 / 72f, 1 - 6 / 72f)), 60);
            m.currentTool = tools[0];
            m.currentThickness = firstThickness;
            m.thicknessSizeImages = thicknessImages.ToArray();
            m.drawCamera = camera;
            m.CurrentDrawingContents = contents;
        });
        ring.Add<FollowChosen>(f => f.chosen = m => m.currentThickness);
    }

    static SceneObject ContentTemplate(EngineHost host, string name, Sprite sprite, ColorGradient gradient, bool applyColor, Sprite tileSprite)
    {
        var t = host.CreateTemplate(name);
        t.Add<RectLayout>();
        t.Add<UIImage>(i => { i.Sprite = sprite; i.PreserveAspect = true; });
        t.Add<DropShadow>(d => d.Distance = new Vec2(0, -4));
        t.Add<FreeDrawToolContent>(c => { c.gradientColor = gradient; c.applyColor = applyColor; c.sprite = tileSprite; });
        t.Add<Button>();
        t.Add<Animator>().AddState(new ScalePulse { Parameter = "RunScale", Amount = 0.12f, Period = 0.9f });
        return t;
    }

    static SceneObject Element(EngineHost host, string name, SceneObject parent, Vec2 anchorMin, Vec2 anchorMax, Vec2 size, Vec2 position, Vec2? pivot = null)
    {
        var o = host.CreateObject(name, parent);
        o.Add<RectLayout>(r =>
        {
            r.AnchorMin = anchorMin; r.AnchorMax = anchorMax;
            if (pivot is { } p) r.Pivot = p;
            r.SizeDelta = size;
            r.AnchoredPosition = position;
        });
        return o;
    }

    static SceneObject IconButton(EngineHost host, string name, SceneObject parent, string picture, Vec2 anchor, Vec2 position, float size)
    {
        var o = Element(host, name, parent, anchor, anchor, new Vec2(size, size), position);
        o.Add<UIImage>(i => { i.Sprite = DrawingArt.Picture(host, picture, Rgba.FromHex("#90CAF9")); i.PreserveAspect = true; });
        o.Add<Button>();
        return o;
    }

    static void BuildTrashDialog(EngineHost host, SceneObject canvas, FreeDrawUIEvents ui)
    {
        ConfirmDialog(host, canvas, "TrashConfirmDialog", Art + "trashDialog", "", out var panel);
        foreach (var name in new[] { "YesButton", "NoButton" })
        {
            var b = panel.FindChild(name)!;
            b.GetComponent<Button>()!.OnClick.AddListener(() => ui.TrashConfirmDialogEvent(b));
        }
    }

    /// <summary>
    /// A question over the dimmed page: a panel picture that pops in, with a tick and a cross under it
    /// (named prefix + "Yes"/"No", or "YesButton"/"NoButton" without a prefix). The caller binds them.
    /// </summary>
    public static FreeDrawConfirmDialog ConfirmDialog(EngineHost host, SceneObject canvas, string name, string panelPicture, string prefix, out SceneObject panel)
    {
        var dialog = Element(host, name, canvas, new Vec2(0, 0), new Vec2(1, 1), Vec2.Zero, Vec2.Zero);
        var white = Element(host, "whiteArea", dialog, new Vec2(0, 0), new Vec2(1, 1), Vec2.Zero, Vec2.Zero);
        white.Add<UIImage>(i => i.Color = new Rgba(0.1f, 0.1f, 0.2f, 0));
        var whiteAnimator = white.Add<Animator>().AddState(new Fade { Parameter = "Shown", OnAlpha = 0.45f, OffAlpha = 0, Duration = 0.25f });
        panel = Element(host, "Panel", dialog, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(900, 560), Vec2.Zero);
        panel.Add<UIImage>(i => { i.Sprite = DrawingArt.Picture(host, panelPicture, Rgba.White, round: false); i.PreserveAspect = true; });
        foreach (var (answer, picture, x) in new[] { ("Yes", "ui/common/yes", -150f), ("No", "ui/common/no", 150f) })
            IconButton(host, prefix == "" ? answer + "Button" : prefix + answer, panel, picture, new Vec2(0.5f, 0), new Vec2(x, 20), 150);
        var p = panel;
        dialog.Add<Animator>().AddState(new Pop { Parameter = "On", Target = p, Amount = 0.12f, Duration = 0.3f });
        var confirm = dialog.Add<FreeDrawConfirmDialog>(d => d.whiteAreaAnimator = whiteAnimator);
        dialog.Add<DialogPresenter>(d => { d.panel = p; d.whiteArea = white; });
        return confirm;
    }

    /// <summary>
    /// The page area's pointer events. Enter and press switch drawing on, leaving switches it off.
    /// Several pointers may be inside at once (the mouse, and on the desktop the touch it drives), so
    /// the area counts as left when the last one goes. A lifted finger leaves after this frame's
    /// updates, so the controller and the camera still see the release that ends a stroke or a drag.
    /// </summary>
    public sealed class DrawAreaEvents : Behaviour
    {
        public FreeDrawUIEvents? uiEvents;
        readonly HashSet<int> _inside = new();
        readonly List<int> _leaving = new();

        public override void Awake()
        {
            var area = Obj.GetComponent<PointerArea>()!;
            area.OnPointerEnter.AddListener(d =>
            {
                _leaving.Remove(d.PointerId);
                bool first = _inside.Count == 0;
                _inside.Add(d.PointerId);
                if (!first) return;
                uiEvents?.OnPointerEnterDrawArea();
                uiEvents?.EnableGameManager();
                uiEvents?.ChangeCursorToCurrentSprite();
            });
            area.OnPointerExit.AddListener(d =>
            {
                if (FingerLifted(d.PointerId)) { _leaving.Add(d.PointerId); return; }
                Leave(d.PointerId);
            });
            area.OnPointerDown.AddListener(_ =>
            {
                uiEvents?.OnDrawAreaClickDown();
                uiEvents?.EnableGameManager();
            });
            area.OnPointerUp.AddListener(_ => uiEvents?.OnDrawAreaClickUp());
        }

        bool FingerLifted(int id)
        {
            if (id < 0) return false;
            foreach (var t in Input.Touches)
                if (t.fingerId == id) return t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            return false;
        }

        void Leave(int id)
        {
            if (!_inside.Remove(id) || _inside.Count > 0) return;
            uiEvents?.OnPointerExitDrawArea();
            uiEvents?.DisableGameManager();
            uiEvents?.ChangeCursorToArrow();
        }

        public override void LateUpdate()
        {
            if (_leaving.Count == 0) return;
            var ids = _leaving.ToArray();
            _leaving.Clear();
            foreach (var id in ids) Leave(id);
        }
    }

    /// <summary>
    /// The little dot on a tool button: the colour or stamp that tool will use when chosen. (The tool
    /// button's own image also takes the index chosen on another tool; a child must not be shown a
    /// colour the pen will not draw, so the dot reads the tool's own choice.)
    /// </summary>
    public sealed class ChosenContentDot : Behaviour
    {
        public FreeDrawTool? tool;
        public override void LateUpdate()
        {
            var own = Obj.GetComponent<UIImage>();
            if (own == null || tool == null) return;
            int i = tool.selectedContentIndex;
            var sprite = i >= 0 && i < tool.contents.Count ? tool.contents[i]?.GetComponent<UIImage>()?.Sprite : null;
            own.Sprite = sprite;
            own.Color = sprite == null ? Rgba.Clear : Rgba.White;
        }
    }

    /// <summary>A button that cannot be used shows faded.</summary>
    public sealed class DimWhenOff : Behaviour
    {
        public override void LateUpdate()
        {
            var b = Obj.GetComponent<Button>();
            var img = Obj.GetComponent<UIImage>();
            if (b != null && img != null) img.Color = img.Color.WithAlpha(b.Interactable ? 1f : 0.35f);
        }
    }

    /// <summary>A ring behind the chosen thickness or content; hidden while that one is not shown.</summary>
    public sealed class FollowChosen : Behaviour
    {
        public Func<FreeDrawGameManager, Component?> chosen = _ => null;
        FreeDrawGameManager? _manager;
        public override void LateUpdate()
        {
            if (!_manager.Exists()) _manager = FindObjectOfType<FreeDrawGameManager>();
            var target = _manager == null ? null : chosen(_manager);
            var img = Obj.GetComponent<UIImage>();
            bool shown = target.Exists() && target!.Obj.ActiveInHierarchy;
            if (img != null) img.Enabled = shown;
            if (shown) Obj.Position = target!.Obj.Position;
        }
    }

    /// <summary>Shows the trash dialog's panel and dims the page while the dialog is visible.</summary>
    public sealed class DialogPresenter : Behaviour
    {
        public SceneObject? panel;
        public SceneObject? whiteArea;
        FreeDrawConfirmDialog? _dialog;

        public override void Start() { _dialog = Obj.GetComponent<FreeDrawConfirmDialog>(); Apply(); }
        public override void Update() => Apply();

        void Apply()
        {
            bool shown = _dialog != null && _dialog.visible;
            if (panel != null && panel.ActiveSelf != shown) panel.SetActive(shown);
            if (whiteArea == null) return;
            whiteArea.GetComponent<Animator>()?.SetBool("Shown", shown);
            var img = whiteArea.GetComponent<UIImage>();
            if (img != null) img.RaycastTarget = shown;
        }
    }

    /// <summary>The back key (Esc) leaves the page as the leave button does.</summary>
    public sealed class BackKeyLeaves : Behaviour
    {
        public FreeDrawUIEvents? uiEvents;
        /// <summary>While the gallery is open the back key steps back in it instead.</summary>
        public DrawingGallery? gallery;
        public override void Update()
        {
            if (!Input.BackKeyDown) return;
            if (gallery is { IsOpen: true }) gallery.Back();
            else uiEvents?.LoadMenuScene();
        }
    }
}
