/*
 * Runs the library's tabs, its two detail views and their delete and share buttons. A pressed cell
 * posts an event with its holder or GIF player; the handlers registered in Start remember it and
 * open the matching detail. Delete and share then work on that remembered state, so an open has to
 * come first. A deleted screenshot is announced by an event that BasicGridAdapter answers by
 * dropping the item, while a deleted GIF is removed by calling its adapter directly.
 * ScrollBarScrenshotZoom works beside this on the opened screenshot's scale alone.
 */
namespace CakeGame;

/// <summary>
/// The hub's picture library: a tab of screenshots and a tab of GIFs on recycling grids; a press selects a
/// screenshot and opens it large with a zoom slider, delete and share; a GIF opens large, playing, with
/// delete. A picture that cannot be read opens as the "broken picture" with its delete button.
/// </summary>
public sealed class MenuLibrary : Component
{
    public GameObject? screnshotPanel, videoPanel, popupDetailScrenshot, popupDetailVideo;
    public Button? btShowScrenshot, btShowVideo, btCloseLibrary, btDeleteScrenshot, btCloseDetailScrenshot, btShareScrenshot, btDeleteVideo, btCloseDetailVideo, btOpen;
    public Image? imageDetailScrenshot;
    public Image? imageDetailVideo;
    public GifPlayer? detailPlayer;
    public Transform? grButtonDetailScrenshot;
    /// <summary>
    /// Written when a screenshot opens, read by delete and share, and emptied after a delete; an
    /// empty path is skipped when deleting.
    /// </summary>
    public string pathScrenshotImage = "", pathScrenshotThumb = "";
    /// <summary>
    /// The pressed cell's player, not detailPlayer; DeleteGif takes the file's path from it.
    /// </summary>
    public GifPlayer? gifItemShow;
    public MyGridItemViewsHolder? myGridItemViewsHolder;
    public Sprite? spriteScrenshot;
    public Sprite? brokenPicture;
    public BasicGridAdapter? grid;
    public BasicGridAdapterGif? gridGif;
    public float f1 = 1800, f2;

    public const string ShareMessage = "Look at the cake I made!";

    /// <summary>
    /// Kept in fields because OnDestroy has to pass RemoveListener the same delegates that Start
    /// registered.
    /// </summary>
    private Action<object?>? _onClickShot, _onClickGif;
    /// <summary>
    /// Created at the first frame, then reused for every later frame and GIF.
    /// </summary>
    private Texture? _detailTexture;

    protected override void Start()
    {
        btShowScrenshot?.onClick.AddListener(ClickShowScrenshot);
        btShowVideo?.onClick.AddListener(ClickShowGif);
        btCloseDetailScrenshot?.onClick.AddListener(CloseDetailScrenshot);
        btDeleteScrenshot?.onClick.AddListener(DeleteScrenshot);
        btShareScrenshot?.onClick.AddListener(ClickShareScrenshot);
        btCloseDetailVideo?.onClick.AddListener(CloseDetailGif);
        btDeleteVideo?.onClick.AddListener(DeleteGif);
        btOpen?.onClick.AddListener(ClickOpenScrenshot);
        _onClickShot = p => { if (p is MyGridItemViewsHolder cell) Select(cell); };
        _onClickGif = p => { if (p is GifPlayer player) OnClickItemGif(player); };
        this.RegisterListener(EventID.OnClickItemScrenshot, _onClickShot);
        this.RegisterListener(EventID.OnClickItemGif, _onClickGif);
        if (detailPlayer) detailPlayer!.onFrame = (_, frame) =>
        {
            _detailTexture ??= new Texture(1, 1) { name = "GifDetail" };
            detailPlayer.CopyFrameTo(frame, _detailTexture);
            // A new sprite is needed only when the image shows something else, as after
            // OnClickItemGif clears it; otherwise the existing sprite already shows the texture
            // just written.
            if (imageDetailVideo && imageDetailVideo!.sprite?.texture != _detailTexture)
                imageDetailVideo.sprite = Sprite.Create(_detailTexture, new Vector2(0.5f, 0.5f), 100f, "GifDetail");
        };
    }

    protected override void OnDestroy()
    {
        if (_onClickShot is not null) this.RemoveListener(EventID.OnClickItemScrenshot, _onClickShot);
        if (_onClickGif is not null) this.RemoveListener(EventID.OnClickItemGif, _onClickGif);
    }

    private void Select(MyGridItemViewsHolder cell)
    {
        myGridItemViewsHolder = cell;
        // Recorded before opening, so that Bind can draw the border again when the selected
        // picture scrolls back into view in another cell.
        if (grid) grid!.selected = cell.item;
        ClickOpenScrenshot();
    }

    public void ClickShowScrenshot()
    {
        if (screnshotPanel) screnshotPanel!.SetActive(true);
        if (videoPanel) videoPanel!.SetActive(false);
        BakingManagers.Play(s => s.click);
    }

    public void ClickShowGif()
    {
        if (screnshotPanel) screnshotPanel!.SetActive(false);
        if (videoPanel) videoPanel!.SetActive(true);
        // The folder is read on the first visit only; later visits show the same list, less the
        // items removed since.
        if (gridGif && !gridGif!.isLoaded) gridGif.Load();
        BakingManagers.Play(s => s.click);
    }

    /// <summary>The detail's scale: 1.14 on screens narrower than 1.4:1, else the picture fitted to 1800 wide.</summary>
    public static float DetailScale(float screenWidth, float screenHeight, float pictureWidth) =>
        screenWidth / screenHeight < 1.4f ? 1.14f : 1800f / Math.Max(1f, pictureWidth);

    public void ClickOpenScrenshot()
    {
        // The holder's item can be null as well as the holder, because the grid clears it when the
        // cell is recycled; either way nothing opens and another sound plays.
        if (myGridItemViewsHolder is not { item: { } item })
        {
            BakingManagers.Play(s => s.clickCanNotItem);
            Debug.Log("Library: nothing selected to open");
            return;
        }
        if (btCloseLibrary) btCloseLibrary!.gameObject.SetActive(false);
        if (popupDetailScrenshot) popupDetailScrenshot!.SetActive(true);
        if (grButtonDetailScrenshot is not null)
        {
            // Starts folded to zero width, so the buttons unfold sideways on each opening.
            grButtonDetailScrenshot!.localScale = new Vector3(0, 1, 1);
            grButtonDetailScrenshot.DOScale(Vector3.One, 0.75f).SetEase(Ease.OutCubic).Forget();
        }
        // Both paths are set before the load, so a picture that cannot be shown can still be
        // deleted.
        pathScrenshotImage = item.pathFileFull;
        pathScrenshotThumb = item.pathFileThumb;
        Debug.Log("Library: opened " + Path.GetFileName(pathScrenshotImage));
        spriteScrenshot = SaveSystem.LoadSpriteScrenshot(pathScrenshotImage);
        if (spriteScrenshot is null) Debug.LogWarning($"Library: '{Path.GetFileName(pathScrenshotImage)}' cannot be shown; the placeholder opens");
        if (imageDetailScrenshot is { } img && img)
        {
            img.sprite = spriteScrenshot ?? brokenPicture;
            // Must follow the sprite assignment, since the native size is that of the current
            // sprite; the scale below is computed against it.
            img.SetNativeSize();
            f2 = img.sprite?.rect.width ?? 1;
            // A 1920-wide picture on a 1920 x 1080 screen (ratio 1.78) gets 1800 / 1920 = 0.9375,
            // the same as the zoom slider's minScale. The placeholder keeps scale 1.
            float s = spriteScrenshot is null ? 1f : DetailScale(Screen.width, Screen.height, f2);
            img.transform.localScale = new Vector3(s, s, 1);
        }
        BakingManagers.Play(s => s.click);
    }

    /// <summary>
    /// Only hides the detail: the selection and the paths stay, so the border remains and
    /// ClickOpenScrenshot can open the same picture again.
    /// </summary>
    public void CloseDetailScrenshot()
    {
        if (popupDetailScrenshot) popupDetailScrenshot!.SetActive(false);
        BakingManagers.Play(s => s.closePopup);
        grButtonDetailScrenshot?.DOScale(new Vector3(0, 1, 1), 0.5f).Forget();
        if (btCloseLibrary) btCloseLibrary!.gameObject.SetActive(true);
    }

    /// <summary>Deletes both files of the open screenshot (only inside the screenshot folders) and its own item.</summary>
    public void DeleteScrenshot()
    {
        grButtonDetailScrenshot?.DOScale(new Vector3(0, 1, 1), 0.5f).Forget();
        if (popupDetailScrenshot) popupDetailScrenshot!.SetActive(false);
        if (btCloseLibrary) btCloseLibrary!.gameObject.SetActive(true);
        // Each file is paired with the one folder it may be deleted from, so a refused or empty
        // path skips only that file and the loop goes on to the other.
        foreach (var (path, folder) in new[] { (pathScrenshotImage, SaveSystem.SAVE_FOLDER_Screnshot), (pathScrenshotThumb, SaveSystem.SAVE_FOLDER_Screnshot_Thumbs) })
        {
            if (string.IsNullOrEmpty(path)) continue;
            // Full paths are compared, so ".." parts are resolved first, and the parent must equal
            // the folder exactly: a file in a subfolder is refused too.
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(folder), StringComparison.Ordinal))
            {
                Debug.LogWarning($"Library: refused to delete '{path}' (not in the screenshot folders)");
                continue;
            }
            SaveSystem.DeleteFile(path);
        }
        Debug.Log("Library: deleted " + Path.GetFileName(pathScrenshotImage));
        // Posted before the selection is cleared, because the adapter finds the item to drop
        // through this cell.
        if (myGridItemViewsHolder is { } cell) this.PostEvent(EventID.OnDeleteFileScrenshot, cell);
        myGridItemViewsHolder = null;
        if (grid) grid!.selected = null;
        pathScrenshotImage = pathScrenshotThumb = "";
        BakingManagers.Play(s => s.click);
    }

    /// <summary>Share: the open screenshot's file goes to the share folder with our own words.</summary>
    public void ClickShareScrenshot()
    {
        var share = SocialShare_Manager.instance;
        // A missing or destroyed share manager gives a failure notice instead of an exception.
        if (share is null || !share) PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermShareFailed));
        else
        {
            share.ShareImage(pathScrenshotImage, ShareMessage);
            PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermShared).Replace("@FOLDER@", share.ShareFolder, StringComparison.Ordinal));
        }
        BakingManagers.Play(s => s.click);
    }

    public void OnClickItemGif(GifPlayer player)
    {
        gifItemShow = player;
        Debug.Log("Library: GIF opened " + Path.GetFileName(player.Path));
        if (popupDetailVideo) popupDetailVideo!.SetActive(true);
        // Cleared so that the last frame of the previous GIF doesn't show while this one loads.
        if (imageDetailVideo) imageDetailVideo!.sprite = null;
        // Loaded again from the path without the cells' limit of one frame, because the cell's
        // player has only the still.
        detailPlayer?.Load(player.Path, null, ok =>
        {
            if (!ok && imageDetailVideo) imageDetailVideo!.sprite = brokenPicture;
        });
        // Set on each opening because CloseDetailGif turns it off.
        if (detailPlayer) detailPlayer!.playing = true;
        BakingManagers.Play(s => s.click);
    }

    public void CloseDetailGif()
    {
        if (popupDetailVideo) popupDetailVideo!.SetActive(false);
        if (detailPlayer) detailPlayer!.playing = false;
        BakingManagers.Play(s => s.closePopup);
    }

    /// <summary>Deletes the open GIF from the game's GIF folder (guarded) and its item from the grid.</summary>
    public void DeleteGif()
    {
        if (popupDetailVideo) popupDetailVideo!.SetActive(false);
        if (gifItemShow is { } p && p)
        {
            // The path is read once, so the file and the grid item, which RemoveItem finds by
            // equal path, are sure to match.
            var path = p.Path;
            GifFiles.DeleteGuarded(path, SaveSystem.SAVE_FOLDER_GIF);
            gridGif?.RemoveItem(path);
        }
        gifItemShow = null;
        BakingManagers.Play(s => s.click);
    }
}

/// <summary>The detail's zoom slider: the picture's scale is <see cref="minScale"/> + <see cref="detalScale"/> x the value.</summary>
public sealed class ScrollBarScrenshotZoom : Component
{
    public Slider? scrollbar;
    public Image? imageScrenshotDetail;
    /// <summary>
    /// With these numbers a slider value of 0 gives 0.9375, 0.5 gives 1.6875 and 1 gives 2.4375.
    /// </summary>
    public float minScale = 0.9375f, detalScale = 1.5f, scale;

    protected override void Start() => scrollbar?.onValueChanged.AddListener(OnValueChanged);

    public void OnValueChanged(float value)
    {
        // Computed from the value alone, not from the current scale, so repeated moves don't add
        // up and the opening scale is replaced at the first change.
        scale = minScale + detalScale * value;
        if (imageScrenshotDetail) imageScrenshotDetail!.transform.localScale = new Vector3(scale, scale, 1);
        Debug.Log($"Library: zoom {value:0.00}");
    }
}
