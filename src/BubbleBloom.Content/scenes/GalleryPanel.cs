using BubbleBloom.Content.Art;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Selection;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The selection screen's gallery: the kept photos three to a page, growing in one after another; a
/// tap opens a photo large, the bin asks before it deletes. With no photo yet it says how to take one.
/// </summary>
public static class GalleryPanel
{
    public const int PerPage = 3;
    /// <summary>The card a photo sits on, and the room its photo has inside it.</summary>
    public static readonly Vector2 CellCard = new(300, 640), PhotoBox = new(272, 580);
    private const float CellSpacing = 270, CellsY = -10;

    /// <summary>The panel and its cells; <see cref="BuildOverlays"/> adds the large view and the question, over everything else.</summary>
    public static Loading_Gallery Build(SceneKit kit, GameObject canvas, Character_Selection selection)
    {
        var (panel, card) = kit.Panel("Gallery_panel", canvas, "GalleryCard", "Gallery");
        selection.Gallery_panel = panel;
        // Leaving the gallery is a natural break: the selection screen's interstitial is asked for there.
        selection.Gallery_Crossbtn = kit.CloseButton(card, "Gallery_Crossbtn", () => { selection.Galerycross(); selection.showInt(); }).gameObject;

        var empty = kit.Empty("Empty", card);
        kit.Picture("Illustration", empty, "ui/gallery_empty", 0, 60);
        kit.Label("Hint", empty, "Take a photo at the end of\na makeover to keep it here!", 44, "#8a4fa3", 0, -330, 760, 160);

        var content = kit.Empty("Content", card, 0, CellsY);
        var template = Cell(kit, card, "Gllery");
        template.SetActive(false);

        var gallery = card.AddComponent<Loading_Gallery>();
        gallery.Gllery = template;
        gallery.Content = content;
        gallery.PerPage = PerPage;

        var pages = card.AddComponent<GalleryPages>();
        pages.Gallery = gallery;
        pages.Empty = empty;
        pages.Spacing = CellSpacing;
        pages.PerPage = PerPage;
        var prev = kit.Button("Gallery_Prev", card, "selection/arrow_left", -390, CellsY, pages.Previous);
        var next = kit.Button("Gallery_Next", card, "selection/arrow_right", 390, CellsY, pages.Next);
        prev.gameObject.LocalScale = next.gameObject.LocalScale = new Vector3(0.7f, 0.7f, 1);
        pages.PrevButton = prev;
        pages.NextButton = next;
        pages.PageLabel = kit.Title("Gallery_Page", card, "", 40, "#8a4fa3", 0, -390, 300);
        return gallery;
    }

    /// <summary>The photo opened large and the delete question, drawn over the whole screen (the coin counter included).</summary>
    public static void BuildOverlays(SceneKit kit, GameObject canvas, Loading_Gallery gallery)
    {
        var viewer = Viewer(kit, canvas);
        var confirm = Confirm(kit, canvas);
        gallery.CellMaker = (_, number) =>
        {
            var cell = Cell(kit, gallery.Content, $"Gllery_{number}", runtime: true);
            cell.GetChild(1).Name = $"Delete_{number}";
            var index = cell.RequireComponent<photo_Index>();
            cell.RequireComponent<Button>().AddListener(() => viewer.Open(index));
            cell.GetChild(1).RequireComponent<Button>().AddListener(() => confirm.Ask(index));
            return cell;
        };
    }

    /// <summary>
    /// A cell: a card (the root, pressed to open the photo), child 0 the photo's holder with the photo as
    /// its child 0, child 1 the delete button.
    /// </summary>
    private static GameObject Cell(SceneKit kit, GameObject parent, string name, bool runtime = false)
    {
        var b = kit.B;
        var world = b.World;
        Sprite Art(string key) => runtime ? world.Assets.UseInActiveScene(kit.Art.Get(key)) : b.Use(kit.Art.Get(key));
        var cardSprite = runtime
            ? world.Assets.UseInActiveScene(CardSprite(kit))
            : b.Use(CardSprite(kit));
        var root = world.CreateObject(name, parent);
        var image = root.AddComponent<Image>();
        image.Sprite = cardSprite;
        image.Size = CellCard;
        root.AddComponent<Button>();
        var index = root.AddComponent<photo_Index>();
        index.FrameSize = PhotoBox / GalleryShape.DefaultScale;
        index.Box = PhotoBox;
        var holder = world.CreateObject("Holder", root);
        var photo = world.CreateObject("Photo", holder).AddComponent<Image>();
        photo.RaycastTarget = false;
        photo.Size = index.FrameSize;
        var delete = world.CreateObject("Delete", root);
        delete.LocalPosition = new Vector3(CellCard.X / 2 - 30, CellCard.Y / 2 - 30, 0);
        delete.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var deleteImage = delete.AddComponent<Image>();
        deleteImage.Sprite = Art("final/delete_button");
        deleteImage.SetNativeSize();
        delete.AddComponent<Button>();
        var wrap = root.AddComponent<CardAroundPhoto>();
        wrap.Card = image;
        wrap.Photo = photo;
        wrap.Delete = delete;
        wrap.TallSprite = cardSprite;
        wrap.CardOfSize = size => world.Assets.UseInActiveScene(
            kit.Art.Generated($"gallery/cell/{size.X}x{size.Y}", size, ArtLibrary.RoundedRect(size.X, size.Y, 24, "#ffffff", "#ffc2dc", 8)));
        return root;
    }

    private static Sprite CardSprite(SceneKit kit) =>
        kit.Art.Generated("gallery/cell", CellCard, ArtLibrary.RoundedRect(CellCard.X, CellCard.Y, 24, "#ffffff", "#ffc2dc", 8));

    private static PhotoViewer Viewer(SceneKit kit, GameObject canvas)
    {
        var root = kit.Empty("PhotoViewer", canvas);
        kit.Shade(root, 0.8f);
        var photo = kit.Picture("Photo", root, kit.Art.Get("final/camera_flash"));
        var close = kit.Button("Viewer_Close", root, "ui/button_close", 0, 0, () => { });
        close.gameObject.AddComponent<CloseOnEscape>();
        kit.Anchor(close, Edge.Top, 130);
        kit.Anchor(close, Edge.Right, 110);
        var viewer = root.AddComponent<PhotoViewer>();
        viewer.Photo = photo;
        close.AddListener(viewer.Close);
        // Below the photo: a copy to the player's Pictures folder, and the notice of where it went.
        var export = kit.Button("Export_btn", root, "ui/button_ok", 0, 0, () => { });
        kit.Title("ExportText", export.gameObject, "To Pictures", 44, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#3f8f2a");
        kit.Anchor(export, Edge.Bottom, 130);
        var notice = kit.Box("ExportNotice", root, 940, 170, "#fff6fb", 0, 0, 40, "#f3b6d3");
        var noticeText = kit.Label("ExportNoticeText", notice.gameObject, "", 36, "#8a4fa3", 0, 0, 900, 150);
        kit.Anchor(notice, Edge.Bottom, 320);
        notice.gameObject.SetActive(false);
        var exporter = export.gameObject.AddComponent<PhotoExporter>();
        exporter.Viewer = viewer;
        exporter.Notice = notice.gameObject;
        exporter.NoticeText = noticeText;
        export.AddListener(() => PanelAnimations.ButtonSquash(export.gameObject));
        export.AddListener(exporter.Click);
        // A tap anywhere on the shade closes it too.
        root.AddComponent<Button>().AddListener(viewer.Close);
        var anywhere = root.GetComponent<Button>()!;
        kit.OnLayout(root, l =>
        {
            viewer.Room = new Vector2(l.Width - 120, l.Height - 560);
            anywhere.HitSize = new Vector2(l.Width, l.Height);
        });
        root.SetActive(false);
        return viewer;
    }

    private static DeleteConfirm Confirm(SceneKit kit, GameObject canvas)
    {
        var (panel, card) = kit.Panel("DeletePhoto", canvas, "DeleteCard", "Delete photo?");
        var confirm = panel.AddComponent<DeleteConfirm>();
        kit.Label("Ask", card, "This photo will be gone\nfor good.", 46, "#8a4fa3", 0, 80, 760, 170);
        var yes = kit.CardPill("Delete_Yes", card, "ui/button_pink", -190, -300, confirm.Yes);
        kit.Title("Text", yes.gameObject, "DELETE", 52, "#ffffff", 0, 6, 300).Outline = Rgba.Hex("#c2407e");
        var no = kit.CardPill("Delete_No", card, "ui/button_ok", 190, -300, confirm.No);
        kit.Title("Text", no.gameObject, "KEEP", 52, "#ffffff", 0, 6, 300).Outline = Rgba.Hex("#3f8f2a");
        kit.CloseButton(card, "Delete_Cross", confirm.No);
        return confirm;
    }
}

/// <summary>Lays out the cells of the gallery's page on screen and turns its pages with the arrows.</summary>
public sealed class GalleryPages : Component
{
    public Loading_Gallery Gallery = null!;
    public GameObject Empty = null!;
    public Button PrevButton = null!, NextButton = null!;
    public TextLabel PageLabel = null!;
    public float Spacing = 270;
    public int PerPage = 3;

    private readonly HashSet<photo_Index> shown = new();

    public int Page => Gallery.Page;
    public int PageCount => Gallery.PageCount;

    protected override void Awake() => Gallery.CellsChanged += Layout;

    protected override void OnEnable()
    {
        shown.Clear();
        Layout();
    }

    public void Next() => Turn(+1);

    public void Previous() => Turn(-1);

    private void Turn(int by)
    {
        var to = Math.Clamp(Page + by, 0, PageCount - 1);
        if (to == Page) return;
        shown.Clear();
        SoundManager.Instance?.ClickPlay();
        Gallery.ShowPage(to);
    }

    private void Layout()
    {
        var cells = Gallery.Cells;
        var page = Page;
        var onPage = cells.Count;
        var grown = 0;
        shown.RemoveWhere(c => c.gameObject.IsDestroyed);
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i].gameObject;
            cell.SetActive(true);
            cell.LocalPosition = new Vector3((i - (onPage - 1) / 2f) * Spacing, 0, 0);
            if (shown.Add(cells[i]))
            {
                // Each new cell grows in after the one before it.
                cell.LocalScale = Vector3.Zero;
                Tweens.Scale(cell, 0.8f, 0.35f).SetEase(Ease.OutBack).SetDelay(0.08f * grown++);
            }
        }
        var any = Gallery.Photos.Count > 0;
        Empty.SetActive(!any);
        var many = Gallery.Photos.Count > PerPage;
        PrevButton.gameObject.SetActive(many);
        NextButton.gameObject.SetActive(many);
        PrevButton.Interactable = page > 0;
        NextButton.Interactable = page < PageCount - 1;
        Dim(PrevButton, page > 0);
        Dim(NextButton, page < PageCount - 1);
        PageLabel.Text = many ? $"{page + 1} / {PageCount}" : "";
    }

    private static void Dim(Button button, bool on)
    {
        if (button.gameObject.GetComponent<Image>() is { } image) image.Color = on ? Rgba.White : Rgba.White.WithAlpha(0.35f);
    }

    protected override void Update()
    {
        // The empty notice shows once the last photo that could not be read has left the list.
        if (Empty.ActiveSelf == Gallery.Photos.Count > 0) Layout();
    }
}

/// <summary>Asks before a photo is deleted.</summary>
public sealed class DeleteConfirm : Component
{
    private photo_Index? asked;

    public void Ask(photo_Index cell)
    {
        if (gameObject.ActiveSelf) return;
        asked = cell;
        PanelAnimations.OpenPanel(null, gameObject);
    }

    public void Yes()
    {
        var cell = asked;
        asked = null;
        if (cell != null && !cell.gameObject.IsDestroyed) cell.OnCheckDelete();
        PanelAnimations.ClosePanel(null, gameObject);
    }

    public void No()
    {
        asked = null;
        PanelAnimations.ClosePanel(null, gameObject);
    }
}

/// <summary>
/// A gallery cell's card around a photo wider than it is tall (one taken in a landscape window): the card
/// takes the photo's height, so the photo does not float in the middle of a tall card; the delete button
/// keeps to its corner.
/// </summary>
public sealed class CardAroundPhoto : Component
{
    /// <summary>The white edge around the photo.</summary>
    public const float Border = 14f;

    public Image Card = null!;
    public Image Photo = null!;
    public GameObject Delete = null!;
    public Sprite TallSprite = null!;
    /// <summary>A card of another size.</summary>
    public Func<Vector2, Sprite> CardOfSize = null!;

    private Vector2 wrapped = new(-1);

    protected override void Update()
    {
        var tall = GalleryPanel.CellCard;
        var shown = Photo.Size * Photo.gameObject.LocalScale.X * (Photo.gameObject.Parent?.LocalScale.X ?? 1f);
        var size = Photo.Sprite != null && shown.X > shown.Y ? new Vector2(tall.X, MathF.Ceiling(shown.Y + 2 * Border)) : tall;
        if (size == wrapped) return;
        wrapped = size;
        Card.Sprite = size == tall ? TallSprite : CardOfSize(size);
        Card.Size = size;
        Delete.LocalPosition = new Vector3(size.X / 2 - 30, size.Y / 2 - 30, 0);
    }
}
