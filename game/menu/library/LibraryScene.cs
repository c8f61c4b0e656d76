/*
 * Builds the library's whole object tree under the hub's card and wires it into one MenuLibrary,
 * which Build returns. GridPanel makes the scrolling panel for both tabs, and each panel gets its
 * own adapter that fills the grid with data. The two cell makers are handed over as functions for
 * the grids to call, and both start from CellRoot. The cell holders find their views by object
 * name in CollectViews, so "Picture", "BorderLight", "Stickers/0" or "Stars/0" must keep the same
 * names and nesting here. Both detail views are built once, left inactive, and reused for each
 * opened picture.
 */
namespace CakeGame;

/// <summary>
/// The content of the hub's library popup: two tabs (camera and film) beside a recycling grid each, the
/// screenshot cell (photo frame, selection border, grade sticker, five stars), the GIF cell, the two detail
/// views and the empty-library picture. Reference pixels on the 1640x900 card.
/// </summary>
public static class LibraryScene
{
    /// <summary>
    /// Ends in a slash because names are appended directly: Art + "cell_frame" gives
    /// "UI/Library/cell_frame".
    /// </summary>
    public const string Art = "UI/Library/";
    // At most three rows show at once (plus one kept ready): twelve cells, one pooled thumbnail each.
    public static readonly Vector2 CellSize = new(440, 290), Viewport = new(1440, 640);

    /// <summary>
    /// The index is the grade's number: ScreenshotCell names sticker i "i", and ShowMarks activates
    /// the one equal to (int)grade. Grade 2 therefore shows "sticker_great", and reordering this
    /// array would put wrong stickers on pictures.
    /// </summary>
    private static readonly string[] s_grades = { "sticker_bad", "sticker_good", "sticker_great", "sticker_perfect" };

    /// <summary>
    /// The caller owns the close button and passes it in, because MenuLibrary hides it while a
    /// screenshot is open. MenuLibrary.Start attaches its handlers with null-conditional calls, so
    /// a button field still unset by then gets no handler and raises no error.
    /// </summary>
    public static MenuLibrary Build(Transform card, Button btCloseLibrary)
    {
        var lib = card.gameObject.AddComponent<MenuLibrary>();
        lib.btCloseLibrary = btCloseLibrary;
        lib.brokenPicture = Content.LoadSprite(Art + "broken_picture");
        lib.btShowScrenshot = Tab(card, "btShowScrenshot", "button_round_green", "icon_camera", 250);
        lib.btShowVideo = Tab(card, "btShowVideo", "button_round_red", "icon_video", 60);

        var (shots, shotGrid, shotEmpty) = GridPanel(card, "screnshotPanel");
        var adapter = shots.gameObject.AddComponent<BasicGridAdapter>();
        adapter.grid = shotGrid;
        adapter.emptyPicture = shotEmpty;
        adapter.brokenPicture = lib.brokenPicture;
        // The adapter's grid has to be set before this call, since UseCells does nothing without
        // one. It wraps ScreenshotCell so that each new cell also receives a thumbnail pool slot.
        adapter.UseCells(ScreenshotCell);
        lib.screnshotPanel = shots.gameObject;
        lib.grid = adapter;

        var (gifs, gifGrid, gifEmpty) = GridPanel(card, "videoPanel");
        var gifAdapter = gifs.gameObject.AddComponent<BasicGridAdapterGif>();
        gifAdapter.grid = gifGrid;
        gifAdapter.emptyPicture = gifEmpty;
        gifAdapter.brokenPicture = lib.brokenPicture;
        // GIF cells go to the grid without a wrapper: each holder keeps its own still texture, so
        // no pool slot is needed.
        gifGrid.createCell = GifCell;
        // The screenshot tab is the one showing at first; ClickShowGif activates this panel and
        // has its adapter load the files on the first visit.
        gifs.gameObject.SetActive(false);
        lib.videoPanel = gifs.gameObject;
        lib.gridGif = gifAdapter;

        BuildShotDetail(lib, card);
        BuildGifDetail(lib, card);
        return lib;
    }

    /// <summary>
    /// Both tabs share one x and differ only in y: 250 and 60 with faces 150 high leave a gap of 40
    /// between them.
    /// </summary>
    private static Button Tab(Transform card, string name, string face, string icon, float y)
    {
        var b = UI.CreateButton(card, name, "UI/Common/" + face, new Vector2(150, 150));
        b.rectTransform.anchoredPosition = new Vector2(-730, y);
        var look = UI.CreateImage(b.transform, "icon", PhotoBooth.Art + icon, new Vector2(90, 90));
        look.rectTransform.anchoredPosition = new Vector2(0, 4);
        // The icon lies over the button's face, so it must let presses through to the button.
        look.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// The empty picture is a sibling of the viewport, not a child of the content, so it neither
    /// scrolls nor is clipped by the mask. Deactivating the returned panel hides the list and the
    /// empty picture together.
    /// </summary>
    private static (RectTransform panel, RecyclingGrid grid, GameObject empty) GridPanel(Transform card, string name)
    {
        var panel = UI.CreateObject(name, card, Viewport);
        panel.anchoredPosition = new Vector2(80, -50);
        var view = UI.CreateObject("viewport", panel.transform);
        UI.Stretch(view);
        view.gameObject.AddComponent<RectMask2D>();
        var hit = view.gameObject.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0); // the whole view takes the drag, between cells too
        var content = UI.CreateObject("content", view.transform);
        // Anchored to the viewport's top edge over its full width, with the pivot at the top, so
        // added height extends downwards and the first row stays at the top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        var grid = view.gameObject.AddComponent<RecyclingGrid>();
        grid.scroll = scroll;
        // Three columns need 3 x 440 + 2 x 30 = 1380 of the viewport's 1440, which leaves room for
        // a padding of 20 on either side; a fourth column would need 1850. Changing the cell size
        // or spacing can change the column count, and with it the number of cells alive against
        // the thumbnail pool.
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(30, 30);
        grid.padding = 20;
        var empty = UI.CreateImage(panel.transform, "emptyLibrary", Art + "empty_library");
        empty.raycastTarget = false;
        // Hidden until the adapter has listed its files and knows whether Data is empty.
        empty.gameObject.SetActive(false);
        return (panel, grid, empty.gameObject);
    }

    private static (RectTransform root, RectTransform views, Button button) CellRoot(RectTransform parent, string name)
    {
        var root = UI.CreateObject(name, parent.transform, CellSize);
        var face = root.gameObject.AddComponent<Image>();
        // Invisible, but it is the surface that takes the press for the button; the images above
        // it all have raycastTarget off so that they don't block it.
        face.color = new Color(0, 0, 0, 0);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var views = UI.CreateObject("Views", root.transform);
        UI.Stretch(views);
        UI.CreateImage(views.transform, "Frame", Art + "cell_frame").raycastTarget = false;
        // Starts without a sprite because the adapter's Bind sets it for each item; 400 x 225 is a
        // 16:9 area.
        var picture = UI.CreateImage(views.transform, "Picture", (Sprite?)null, new Vector2(400, 225));
        picture.rectTransform.anchoredPosition = new Vector2(0, 4);
        picture.raycastTarget = false;
        return (root, views, button);
    }

    private static MyGridItemViewsHolder ScreenshotCell(RectTransform parent)
    {
        var (root, views, button) = CellRoot(parent, "ScreenshotCell");
        var border = UI.CreateImage(views.transform, "BorderLight", Art + "cell_border");
        border.raycastTarget = false;
        // The border is switched in two places: Bind sets it when a cell takes an item,
        // ItemScrenshotView when a press selects one.
        border.gameObject.SetActive(false);
        var stickers = UI.CreateObject("Stickers", views.transform, new Vector2(110, 110));
        stickers.anchoredPosition = new Vector2(160, 90);
        // All four stickers lie on the same spot and ShowMarks leaves only one active, so a reused
        // cell changes grade without loading a sprite.
        for (int i = 0; i < 4; i++)
        {
            var s = UI.CreateImage(stickers.transform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "UI/Orlo/LevelComplete/" + s_grades[i], new Vector2(110, 110));
            s.raycastTarget = false;
        }
        var stars = UI.CreateObject("Stars", views.transform, new Vector2(250, 46));
        stars.anchoredPosition = new Vector2(0, -112);
        for (int i = 0; i < 5; i++)
        {
            var s = UI.CreateImage(stars.transform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "UI/Common/star_filled", new Vector2(46, 46));
            // The five stars sit at x = -100, -50, 0, 50 and 100, each 46 wide with a gap of 4.
            // ShowMarks activates those with an index below the count, so three stars fill the
            // places from -100 to 0 and the row stays left-aligned.
            s.rectTransform.anchoredPosition = new Vector2(-100 + i * 50, 0);
            s.raycastTarget = false;
        }
        // One holder is shared by the grid and both components below. Bind changes its item when
        // the cell is reused, so a press and the border follow whichever picture the cell shows at
        // that moment.
        var cell = new MyGridItemViewsHolder { root = root, views = views };
        var item = root.gameObject.AddComponent<ItemScrenshot>();
        item.myGridItemViewsHolder = cell;
        root.gameObject.AddComponent<ItemScrenshotView>().myGridItemViewsHolder = cell;
        button.onClick.AddListener(item.Click);
        return cell;
    }

    private static MyGridItemViewsHolderGif GifCell(RectTransform parent)
    {
        var (root, views, button) = CellRoot(parent, "GifCell");
        // The player has to sit on the root, where CollectViews looks it up with GetComponent.
        // ItemGif holds the same player, so its press posts the path that Bind loaded last.
        var player = root.gameObject.AddComponent<GifPlayer>();
        var item = root.gameObject.AddComponent<ItemGif>();
        item.gifPlayerImage = player;
        button.onClick.AddListener(item.Click);
        return new MyGridItemViewsHolderGif { root = root, views = views };
    }

    private static void BuildShotDetail(MenuLibrary lib, Transform card)
    {
        var detail = UI.CreateObject("popupDetailScrenshot", card, new Vector2(1920, 1080));
        // The dim layer takes raycasts so that presses beside the picture don't reach the grid
        // underneath.
        UI.CreateBackdrop(detail.transform, "dim", 0.6f).raycastTarget = true;
        var view = UI.CreateObject("picture", detail.transform, new Vector2(1920, 1080));
        // Clips the picture to the 1920 x 1080 view, since the zoom slider can scale it well
        // beyond that.
        view.gameObject.AddComponent<RectMask2D>();
        var img = UI.CreateImage(view.transform, "imageDetailScrenshot", (Sprite?)null);
        img.raycastTarget = false;
        lib.imageDetailScrenshot = img;
        // The buttons and the slider share a group of their own, so MenuLibrary can fold them in
        // and out by scaling x without touching the picture.
        var group = UI.CreateObject("grButtonDetailScrenshot", detail.transform, new Vector2(1920, 1080));
        lib.btCloseDetailScrenshot = UI.CreateButton(group.transform, "btCloseDetailScrenshot", "UI/Common/button_close", new Vector2(130, 130));
        lib.btCloseDetailScrenshot.rectTransform.anchoredPosition = new Vector2(860, 440);
        lib.btDeleteScrenshot = Round(group.transform, "btDeleteScrenshot", "button_round_red", "icon_bin", new Vector2(560, -420));
        lib.btShareScrenshot = Round(group.transform, "btShareScrenshot", "button_round_green", "icon_share", new Vector2(780, -420));
        var track = UI.CreateImage(group.transform, "zoom", Art + "slider_track");
        track.rectTransform.anchoredPosition = new Vector2(-500, -430);
        var area = UI.CreateObject("handleArea", track.transform);
        UI.Stretch(area, 20);
        var handle = UI.CreateImage(area.transform, "handle", PhotoBooth.Art + "zoom_handle", new Vector2(110, 110));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        var zoom = track.gameObject.AddComponent<ScrollBarScrenshotZoom>();
        zoom.scrollbar = slider;
        // The slider scales the same image that ClickOpenScrenshot scales on opening, so whichever
        // ran last decides the size.
        zoom.imageScrenshotDetail = img;
        lib.grButtonDetailScrenshot = group.transform;
        detail.gameObject.SetActive(false);
        lib.popupDetailScrenshot = detail.gameObject;
    }

    private static void BuildGifDetail(MenuLibrary lib, Transform card)
    {
        var detail = UI.CreateObject("popupDetailVideo", card, new Vector2(1920, 1080));
        UI.CreateBackdrop(detail.transform, "dim", 0.6f).raycastTarget = true;
        var frame = UI.CreateImage(detail.transform, "frame", PhotoBooth.Art + "photo_frame");
        // The picture is a child of the frame and shrinks with it: 1655 x 931 shows at about 1324
        // x 745.
        frame.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        frame.raycastTarget = false;
        var img = UI.CreateImage(frame.transform, "imageDetailVideo", (Sprite?)null, new Vector2(1655, 931));
        img.raycastTarget = false;
        lib.imageDetailVideo = img;
        // This player is separate from the cells' players, which hold only a first frame;
        // MenuLibrary.Start gives it the handler that draws its frames into the image above.
        lib.detailPlayer = detail.gameObject.AddComponent<GifPlayer>();
        lib.btCloseDetailVideo = UI.CreateButton(detail.transform, "btCloseDetailVideo", "UI/Common/button_close", new Vector2(130, 130));
        lib.btCloseDetailVideo.rectTransform.anchoredPosition = new Vector2(860, 440);
        lib.btDeleteVideo = Round(detail.transform, "btDeleteVideo", "button_round_red", "icon_bin", new Vector2(0, -430));
        detail.gameObject.SetActive(false);
        lib.popupDetailVideo = detail.gameObject;
    }

    /// <summary>
    /// Unlike Tab, the caller gives both coordinates, relative to the parent, which is the button
    /// group for screenshots and the detail itself for GIFs.
    /// </summary>
    private static Button Round(Transform parent, string name, string face, string icon, Vector2 at)
    {
        var b = UI.CreateButton(parent, name, "UI/Common/" + face, new Vector2(170, 170));
        b.rectTransform.anchoredPosition = at;
        var look = UI.CreateImage(b.transform, "icon", PhotoBooth.Art + icon, new Vector2(100, 100));
        look.rectTransform.anchoredPosition = new Vector2(0, 4);
        look.raycastTarget = false;
        return b;
    }
}
