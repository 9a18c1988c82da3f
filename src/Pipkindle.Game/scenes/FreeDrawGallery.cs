using Pipkindle.Engine;
using Pipkindle.Game.Shell;
using Wrenfield.Scribblewood.Logic;
using Wrenfield.Scribblewood.Utility;

namespace Pipkindle.Game;

/// <summary>
/// The drawing page's gallery screen, over the whole window: the back arrow at the top left, the
/// tiles of the kept pages in three rows between two big arrows, and the question before a page
/// is thrown away (the trash dialog's kind, with the page's picture in it).
/// </summary>
public static class FreeDrawGallery
{
    const string Art = "ui/draw/";
    static readonly Vec2 TileSize = new(300, 188);
    const float Border = 12;

    public static DrawingGallery Build(EngineHost host, SceneObject canvas, FreeDrawAutosave autosave, FreeDrawUIEvents ui)
    {
        var root = ShellUi.Stretch(canvas, "Gallery");
        ShellUi.Image(root, null, Rgba.FromHex("#FFEFD2"));
        root.Add<PointerArea>(); // swallows presses meant for the page below

        var area = ShellUi.Stretch(root, "GalleryTiles");
        var ar = area.GetComponent<RectLayout>()!;
        ar.AnchorMin = Vec2.Zero; ar.AnchorMax = Vec2.One;
        // between the arrows (150 wide, 30 from the edges): three columns fit on a 4:3 window
        ar.SizeDelta = new Vec2(-2 * 190, -(200 + 80));
        ar.AnchoredPosition = new Vec2(0, -(200 - 80) / 2f);

        // a tile: the picture inside a rounded frame (orange for the open page), a small trash on its corner
        var tile = host.CreateTemplate("Tile");
        tile.Add<RectLayout>(r => { r.Anchor = new Vec2(0, 1); r.SizeDelta = TileSize + new Vec2(2 * Border, 2 * Border); });
        tile.Add<UIImage>(i => { i.Sprite = ShellArt.Tile; i.Color = Rgba.White; });
        tile.Add<DropShadow>(d => { d.Distance = new Vec2(0, -6); d.ShadowColor = new Rgba(0, 0, 0, 0.22f); });
        tile.Add<Button>();
        ShellUi.Image(ShellUi.Element(tile, "Picture", ShellUi.Centre, Vec2.Zero, TileSize), null, Rgba.White, raycast: false);
        var delete = ShellUi.Element(tile, "Delete", ShellUi.TopRight, new Vec2(-8, -8), new Vec2(86, 86));
        ShellUi.Image(delete, DrawingArt.Picture(host, Art + "trash", Rgba.FromHex("#FF6B6B")), Rgba.White, keepAspect: true);
        delete.Add<Button>();

        var dialog = FreeDrawScene.ConfirmDialog(host, canvas, "DeletePageDialog", Art + "deleteDialog", "Delete", out var panel);
        var picture = ShellUi.Element(panel, "Picture", ShellUi.Centre, new Vec2(0, 70), new Vec2(400, 250));
        var pictureImage = ShellUi.Image(picture, null, Rgba.White, raycast: false);

        var gallery = host.CreateObject("DrawingGallery").Add<DrawingGallery>(g =>
        {
            g.autosave = autosave;
            g.uiEvents = ui;
            g.panel = root;
            g.area = area;
            g.tileTemplate = tile;
            g.tileSize = TileSize + new Vec2(2 * Border, 2 * Border);
            g.pitch = new Vec2(TileSize.x + 2 * Border + 36, TileSize.y + 2 * Border + 36);
            g.deleteDialog = dialog;
            g.deletePicture = pictureImage;
            g.newPageSprite = DrawingArt.Picture(host, Art + "newPage", Rgba.FromHex("#FFD43B"));
            g.waitingSprite = Sheet(Rgba.FromHex("#F6F7F9"));
            g.unreadableSprite = Sheet(Rgba.FromHex("#DEE2E6"));
        });
        foreach (var name in new[] { "DeleteYes", "DeleteNo" })
        {
            bool yes = name == "DeleteYes";
            panel.FindChild(name)!.GetComponent<Button>()!.OnClick.AddListener(() => gallery.AnswerDelete(yes));
        }

        ShellUi.BackButton(root, gallery.Hide).Name = "GalleryClose";
        gallery.left = ShellUi.PictureButton(root, "GalleryLeft", ShellUi.Left, new Vec2(105, -60), 150, "#F39C12", ShellArt.ArrowLeft, () => gallery.Scroll(-1), round: true, art: ShellUi.Pic(root, "ui/level/arrowLeft"));
        gallery.right = ShellUi.PictureButton(root, "GalleryRight", ShellUi.Right, new Vec2(-105, -60), 150, "#F39C12", ShellArt.ArrowRight, () => gallery.Scroll(1), round: true, art: ShellUi.Pic(root, "ui/level/arrowRight"));
        // the dialog above the gallery
        dialog.Obj.SetParent(root, false);
        root.SetActive(false);
        return gallery;
    }

    static Sprite Sheet(Rgba colour)
    {
        var t = new Texture2D(4, 4) { Name = "sheet" };
        t.Fill(colour.ToRgba32());
        t.Apply();
        return Sprite.FromTexture(t);
    }
}
