using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// The drawing page's gallery: every kept page as a thumbnail, newest first, in columns of three
    /// that scroll sideways by swipe, the arrow buttons, the arrow keys and the mouse wheel. The first
    /// tile starts a new page; tapping a page opens it in place of the open one (which is kept); the
    /// little trash on a tile deletes that page after the same kind of question as the trash button.
    /// Only the tiles in view exist (a few columns' worth, reused while scrolling), and pictures are
    /// made in background work, so the gallery opens at once however many pages there are; a tile
    /// shows a plain sheet until its picture is ready.
    /// </summary>
    public sealed class DrawingGallery : Behaviour
    {
        // Authored by the scene.
        public FreeDrawAutosave? autosave;
        public FreeDrawUIEvents? uiEvents;
        public SceneObject? panel;
        /// <summary>The area the tiles scroll in; tiles are laid out from its top left corner.</summary>
        public SceneObject? area;
        public SceneObject? tileTemplate;
        public SceneObject? left, right;
        public FreeDrawConfirmDialog? deleteDialog;
        public UIImage? deletePicture;
        public Sprite? newPageSprite;
        public Sprite? waitingSprite;
        public Sprite? unreadableSprite;
        public Vec2 tileSize = new(300, 188);
        public Vec2 pitch = new(350, 250);
        public int rows = 3;

        readonly List<Tile> _tiles = new();
        readonly Dictionary<Texture2D, Sprite> _sprites = new();
        List<PageFile> _pages = new();
        PageThumbnails? _thumbs;
        float _offset, _shown;
        PageFile? _deleting;

        // a press on the tiles: a tap opens, a swipe scrolls
        bool _pressed, _swiping;
        float _pressX, _pressOffset, _lastX, _velocity;

        sealed class Tile
        {
            public SceneObject Obj = null!;
            public UIImage Frame = null!, Picture = null!;
            public SceneObject Delete = null!;
            public int Item = -1;
            public Texture2D? Shown;
            /// <summary>How much of the tile is inside the view, 0 to 1.</summary>
            public float InView;
        }

        public bool IsOpen => panel != null && panel.ActiveSelf;
        public IReadOnlyList<PageFile> Pages => _pages;
        public PageThumbnails Thumbnails => _thumbs ??= new PageThumbnails(Host);
        /// <summary>Items: the new-page tile, then the pages.</summary>
        int ItemCount => _pages.Count + 1;
        int Columns => (ItemCount + rows - 1) / rows;

        public override void Awake()
        {
            if (autosave != null) autosave.Written += PageWritten;
        }

        /// <summary>The open page was written: its picture is made again, and a page written for the first time joins the tiles.</summary>
        void PageWritten(PageFile page)
        {
            Thumbnails.Forget(page);
            if (!IsOpen || autosave?.Pages == null) return;
            if (!_pages.Any(p => p.FilePath == page.FilePath)) _pages = autosave.Pages.List();
            foreach (var t in _tiles) if (t.Item > 0) t.Item = -1;
        }

        /// <summary>
        /// The gallery button. The tiles show at once, with the pictures already made; the open page's
        /// latest marks are written in the background, and its tile's picture follows.
        /// </summary>
        public void Show()
        {
            if (panel == null || autosave == null) return;
            uiEvents?.DisableGameManager();
            _pages = autosave.Pages?.List() ?? new List<PageFile>();
            _offset = _shown = 0;
            _pressed = _swiping = false;
            foreach (var t in _tiles) t.Item = -1;
            panel.SetActive(true);
            Layout();
            _keepAfterFrame = Time.FrameCount;
            Log.Info($"drawing gallery: {_pages.Count} pages");
        }

        // the open page's latest marks are handed to the writer the frame after the gallery shows
        int _keepAfterFrame = -1;
        // while the page is drawn on, the gallery gets ready a piece a frame: the page list, the tiles, the first pictures
        int _readySteps;
        float _idle;
        const float ReadyAfter = 1.5f;

        public override void LateUpdate()
        {
            if (_keepAfterFrame >= 0 && Time.FrameCount > _keepAfterFrame)
            {
                _keepAfterFrame = -1;
                autosave?.KeepSoon();
            }
        }

        /// <summary>
        /// Gets the gallery ready while it is closed, one small step a frame, so that opening it costs
        /// little: the tiles are made (one a frame) and the first screen's pictures are asked for.
        /// </summary>
        void GetReady()
        {
            if (_readySteps < 0 || (_idle += Time.DeltaTime) < ReadyAfter || autosave?.Pages == null || area == null || tileTemplate == null) return;
            int needed = (Fit + 2) * rows;
            if (_readySteps == 0) _pages = autosave.Pages.List();
            else if (_tiles.Count < needed) EnsureTiles(_tiles.Count + 1);
            else
            {
                // placed and bound out of sight: the pictures of the first screen start being made
                Layout();
                _readySteps = -1;
                return;
            }
            _readySteps++;
        }

        public void Hide()
        {
            if (panel == null || !panel.ActiveSelf) return;
            deleteDialog?.Hide();
            _deleting = null;
            panel.SetActive(false);
            Thumbnails.CancelWaiting();
            uiEvents?.EnableGameManager();
        }

        /// <summary>The new-page buttons: a blank page; the open one is kept (a blank page stays as it is).</summary>
        public void NewPage()
        {
            Tessellon.AudioClips.instance?.ButtonSFX();
            if (autosave?.Pages != null && !autosave.OpenPageIsBlank)
            {
                autosave.KeepNow();
                autosave.SwitchTo(autosave.Pages.NewPage());
            }
            FreeDrawCameraZoom.ResetZoom();
            Hide();
        }

        /// <summary>Opens a kept page in place of the open one (which is kept).</summary>
        public void Open(PageFile page)
        {
            Tessellon.AudioClips.instance?.ButtonSFX();
            if (autosave != null && autosave.Page?.FilePath != page.FilePath)
            {
                autosave.SwitchTo(page);
                FreeDrawCameraZoom.ResetZoom();
            }
            Hide();
        }

        /// <summary>A tile's trash: asks first, showing the page's picture in the question.</summary>
        public void AskDelete(PageFile page)
        {
            if (deleteDialog == null) return;
            Tessellon.AudioClips.instance?.ButtonSFX();
            _deleting = page;
            if (deletePicture != null)
            {
                var t = Thumbnails.Get(page, out bool failed);
                deletePicture.Sprite = t != null ? SpriteOf(t) : failed ? unreadableSprite : waitingSprite;
            }
            deleteDialog.Show();
        }

        /// <summary>The question's answer: yes deletes the page (and its picture); the open page is replaced by the newest left.</summary>
        public void AnswerDelete(bool yes)
        {
            var page = _deleting;
            _deleting = null;
            deleteDialog?.Hide();
            if (!yes || page == null || autosave?.Pages == null) return;
            var store = autosave.Pages;
            bool wasOpen = autosave.Page?.FilePath == page.FilePath;
            // a write of the open page under way would bring it back
            if (wasOpen) autosave.WaitForWrite();
            if (!store.Delete(page)) return;
            Thumbnails.Forget(page);
            Log.Info($"drawing gallery: {page.Id} deleted");
            _pages = store.List();
            if (wasOpen) autosave.SwitchTo(_pages.Count > 0 ? _pages[0] : store.NewPage(), keepOpen: false);
            foreach (var t in _tiles) t.Item = -1;
            _offset = Math.Clamp(_offset, 0, MaxOffset);
        }

        /// <summary>The back key while the gallery is open: the question is answered no, else the gallery closes.</summary>
        public void Back()
        {
            if (deleteDialog != null && deleteDialog.visible) AnswerDelete(false);
            else Hide();
        }

        /// <summary>The arrows: a screenful of columns, less one, either way.</summary>
        public void Scroll(int direction)
        {
            Tessellon.AudioClips.instance?.ButtonSFX();
            ScrollBy(direction * Fit);
        }

        void ScrollBy(int columns) => _offset = Snap(_offset + columns * pitch.x);

        /// <summary>The nearest whole column, within the pages.</summary>
        float Snap(float offset) => Math.Clamp(MathF.Round(offset / pitch.x) * pitch.x, 0, MaxOffset);

        RectF View => area?.GetComponent<RectLayout>()?.Rect ?? new RectF(0, 0, 1200, 760);
        float Gap => pitch.x - tileSize.x;
        /// <summary>Whole columns that fit in the view.</summary>
        int Fit => Math.Max(1, (int)((View.width + Gap) / pitch.x));
        float MaxOffset => Math.Max(0, (Columns - Fit) * pitch.x);

        /// <summary>The pages whose tiles are in view (three quarters or more), left to right, top to bottom.</summary>
        public List<PageFile> PagesInView()
        {
            var list = new List<(float x, int row, PageFile page)>();
            foreach (var t in _tiles)
                if (t.Item > 0 && t.Obj.ActiveSelf && t.InView >= 0.75f) list.Add((t.Obj.LocalPosition.x, (t.Item) % rows, _pages[t.Item - 1]));
            return list.OrderBy(e => e.x).ThenBy(e => e.row).Select(e => e.page).ToList();
        }

        public override void Update()
        {
            if (!IsOpen) { GetReady(); return; }
            bool asking = deleteDialog != null && deleteDialog.visible;
            if (!asking)
            {
                if (Input.GetKeyDown(Key.Right)) ScrollBy(Fit);
                if (Input.GetKeyDown(Key.Left)) ScrollBy(-Fit);
                if (Input.MouseWheel != 0) ScrollBy(Input.MouseWheel > 0 ? -1 : 1);
                Swipe();
            }
            if (!_pressed)
            {
                _shown = Mathf.Lerp(_shown, _offset, Math.Clamp(14 * Time.DeltaTime, 0, 1));
                if (MathF.Abs(_shown - _offset) < 0.5f) _shown = _offset;
            }
            Layout();
        }

        /// <summary>Where the pointer is in canvas units along x, and whether it is down.</summary>
        (bool down, float x) Pointer()
        {
            float scale = Screen.Height / Canvas.ReferenceHeight;
            // a finger when there is one (touch screens), else the mouse
            if (Input.TouchCount > 0)
            {
                var t = Input.GetTouch(0);
                return (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled), t.position.x / scale);
            }
            if (Input.IsMobile) return (false, _lastX);
            return (Input.GetMouseButton(0), Input.MousePosition.x / scale);
        }

        void Swipe()
        {
            var (down, x) = Pointer();
            if (down && !_pressed)
            {
                _pressed = true;
                _swiping = false;
                _pressX = _lastX = x;
                _pressOffset = _offset;
                _velocity = 0;
            }
            else if (down)
            {
                // a finger that moves more than a little is scrolling, not tapping
                if (!_swiping && MathF.Abs(x - _pressX) > 30) _swiping = true;
                if (_swiping)
                {
                    _offset = _shown = Math.Clamp(_pressOffset - (x - _pressX), -60, MaxOffset + 60);
                    if (Time.DeltaTime > 0) _velocity = Mathf.Lerp(_velocity, -(x - _lastX) / Time.DeltaTime, 0.5f);
                }
                _lastX = x;
            }
            else if (_pressed)
            {
                _pressed = false;
                // a flick carries on a little; the row comes to rest on a whole column
                _offset = _swiping ? Snap(_offset + _velocity * 0.25f) : Snap(_offset);
                _velocity = 0;
            }
        }

        /// <summary>A tile was clicked: ignored when the press was a swipe.</summary>
        void Tapped(Tile tile)
        {
            if (_swiping || tile.Item < 0) return;
            if (tile.Item == 0) NewPage();
            else if (tile.Item - 1 < _pages.Count) Open(_pages[tile.Item - 1]);
        }

        void TappedDelete(Tile tile)
        {
            if (_swiping || tile.Item < 1 || tile.Item - 1 >= _pages.Count) return;
            AskDelete(_pages[tile.Item - 1]);
        }

        /// <summary>Places the tiles in view, binds them to their items and asks for their pictures.</summary>
        void Layout()
        {
            if (area == null || tileTemplate == null) return;
            var view = View;
            int fit = Fit;
            EnsureTiles((fit + 2) * rows);
            int firstColumn = Math.Max(0, (int)MathF.Floor(_shown / pitch.x));
            // whole columns stand in the middle of the view; fewer pages than fit, in the middle too
            int shownColumns = Math.Min(fit, Columns);
            float lead = (view.width - (shownColumns * pitch.x - Gap)) / 2;
            for (int i = 0; i < _tiles.Count; i++)
            {
                var tile = _tiles[i];
                int item = firstColumn * rows + i;
                int col = item / rows, row = item % rows;
                float x = lead + col * pitch.x - _shown;
                // how much of the tile is in view: tiles sliding out fade, and can't be tapped under the arrows
                float inView = Math.Clamp((MathF.Min(x + tileSize.x, view.width) - MathF.Max(x, 0)) / tileSize.x, 0, 1);
                tile.InView = inView;
                if (item >= ItemCount || inView <= 0.05f)
                {
                    if (tile.Obj.ActiveSelf) tile.Obj.SetActive(false);
                    continue;
                }
                if (!tile.Obj.ActiveSelf) tile.Obj.SetActive(true);
                tile.Obj.GetComponent<RectLayout>()!.AnchoredPosition = new Vec2(x + tileSize.x / 2, -row * pitch.y - tileSize.y / 2);
                Bind(tile, item);
                // a tile less than half in view is not shown (the window's shape can leave a sliver of a column)
                float alpha = Math.Clamp((inView - 0.5f) / 0.4f, 0, 1);
                tile.Frame.Color = tile.Frame.Color.WithAlpha(alpha);
                tile.Picture.Color = Rgba.White.WithAlpha(alpha);
                tile.Delete.GetComponent<UIImage>()!.Color = Rgba.White.WithAlpha(alpha);
                tile.Obj.GetComponent<Button>()!.Interactable = inView >= 0.75f;
                tile.Delete.GetComponent<Button>()!.Interactable = inView >= 0.9f;
            }
            left?.SetActive(_offset > 1);
            right?.SetActive(_offset < MaxOffset - 1);
        }

        void Bind(Tile tile, int item)
        {
            bool changed = tile.Item != item;
            tile.Item = item;
            if (item == 0)
            {
                if (changed)
                {
                    tile.Obj.Name = "Tile new";
                    tile.Picture.Sprite = newPageSprite;
                    tile.Picture.PreserveAspect = true;
                    tile.Frame.Color = Rgba.FromHex("#FFF4C2");
                    tile.Delete.SetActive(false);
                    tile.Shown = null;
                }
                return;
            }
            var page = _pages[item - 1];
            if (changed)
            {
                tile.Obj.Name = "Tile " + page.Id;
                tile.Picture.PreserveAspect = false;
                tile.Delete.SetActive(true);
                tile.Shown = null;
                tile.Picture.Sprite = waitingSprite;
            }
            bool open = autosave?.Page?.FilePath == page.FilePath;
            tile.Frame.Color = open ? Rgba.FromHex("#FFB300") : Rgba.White;
            var t = Thumbnails.Get(page, out bool failed);
            if (t != null && t != tile.Shown) { tile.Shown = t; tile.Picture.Sprite = SpriteOf(t); }
            else if (t == null && failed && tile.Picture.Sprite != unreadableSprite) tile.Picture.Sprite = unreadableSprite;
        }

        Sprite SpriteOf(Texture2D t)
        {
            if (!_sprites.TryGetValue(t, out var s))
            {
                if (_sprites.Count > 128) _sprites.Clear();
                _sprites[t] = s = Sprite.FromTexture(t);
            }
            return s;
        }

        void EnsureTiles(int n)
        {
            while (_tiles.Count < n)
            {
                var obj = Instantiate(tileTemplate!, area);
                obj.SetActive(true);
                var tile = new Tile
                {
                    Obj = obj,
                    Frame = obj.GetComponent<UIImage>()!,
                    Picture = obj.FindChild("Picture")!.GetComponent<UIImage>()!,
                    Delete = obj.FindChild("Delete")!,
                };
                obj.GetComponent<Button>()!.OnClick.AddListener(() => Tapped(tile));
                tile.Delete.GetComponent<Button>()!.OnClick.AddListener(() => TappedDelete(tile));
                _tiles.Add(tile);
            }
        }
    }
}
