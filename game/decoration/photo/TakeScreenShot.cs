namespace CakeGame;

/// <summary>Where the booth's pictures go: the file store, or a fake in tests. Called on the main thread;
/// the writes it hands out run on a worker.</summary>
public interface IBoothPictureStore
{
    SaveSystem.PictureWrite? Screenshot(string name);
    SaveSystem.PictureWrite? SaveCake(string name);
    bool ScreenshotTaken(int n);
    bool SaveCakeTaken(int n);
}

/// <summary>The file store in the data folder.</summary>
public sealed class FileStorePictures : IBoothPictureStore
{
    public static readonly FileStorePictures Instance = new();
    public SaveSystem.PictureWrite? Screenshot(string name) => SaveSystem.PrepareScrenshot(name);
    public SaveSystem.PictureWrite? SaveCake(string name) => SaveSystem.PrepareScrenshot_SaveCake(name);
    public bool ScreenshotTaken(int n) => SaveSystem.ScrenshotNumberTaken(n);
    public bool SaveCakeTaken(int n) => SaveSystem.SaveCakeNumberTaken(n);
}

/// <summary>
/// The photo booth of the decoration screen. It picks the table backdrop when the plate is reached;
/// after Finish its entry button stores the cake (a transparent snapshot of the plate and the saved-cake
/// record); then the player changes backdrops and effects, zooms and takes screenshots to save and share.
/// Pictures are encoded and written on a worker; the flash and the preview never wait for them.
/// </summary>
public sealed partial class TakeScreenShot : Component, ITableBackdrop
{
    public enum ImageFilterMode { Nearest = 0, Biliner = 1, Average = 2 }

    public float waitTime = 1.31f;
    public float waitTimeTakeScrenshot = 0.31f;
    public Camera? camera;
    public float minSizeCamera = 2.5f;
    public float maxSizeCamera = 5f;
    /// <summary>The last capture (screenshot or saved-cake capture); saving never changes it.</summary>
    public Texture? textureScreen;
    /// <summary>The booth's own interface, hidden during captures.</summary>
    public GameObject? canvas;
    public GameObject? canvasSavingCake;
    public string canvasSavingCakePrefab = PhotoBooth.TemplateSavingOverlay;
    public GameObject? screnshotUI;
    public bool isOnEffect = true;
    public Color colorOffEffect = new(176, 176, 190);
    public Sprite? spriteOnEffect, spriteOffEffect;
    public Image? imageIconOnOffEffect;
    public Button? btTakeScrenshot, btTakeVideo, btChangeBg, btChangeEffect, btOnOffEffect, btSave, btClose, btSaveGif, btCloseGif, btShowTakeScrenshot, btShare;
    public Image? imageScrenshot;
    public Scrollbar? scrollbarZoom;
    public GameObject? popupSaveScrenshot, popupSaveGif;
    /// <summary>The table objects, one per backdrop index; only the current one is active.</summary>
    public List<GameObject> checkTables = new();
    public int indexBG;
    public GameObject? gifRecordUI;
    public GifRecordManager? gifRecordManager;
    /// <summary>Markers of the capture area: [0] its lower-left corner, [1] a point on its right edge, [2] one on its top edge.</summary>
    public List<Transform> posCheckTakeScrenshotSaveCakes = new();
    public PlateCake? plateCake;
    public CutAndCatchCakeManager? cutAndCatchCakeManager;
    public Image? flashTakeScrenshot, flashTakeGif;
    public GameObject? flashEffect;
    public float scaleImageScrenshot = 1f;
    public float scale;
    public GameObject? Bgs;
    public GameObject? Effects;
    public EffectManager? effectManager;
    /// <summary>Scenery hidden with <see cref="Bgs"/> while the cake is captured (the sky on the camera).</summary>
    public List<GameObject> hideWhileCapturing = new();
    public Image? bgSaving;
    public GameObject? animSaving;
    public bool hideAnimSavingAble;
    public Random random = new();
    public IBoothPictureStore store = FileStorePictures.Instance;

    /// <summary>The backdrop of a player's very first cake.</summary>
    public const int FirstCakeBackdrop = 4;
    public const string TemplateCompleteVideo = "Prefabs/effect_CompleteVideo";
    /// <summary>The share message: our own words.</summary>
    public const string ShareTitle = "My cake", ShareMessage = "Look at the cake I made!";

    /// <summary>The effect shown; <see cref="EffectManager"/> owns it.</summary>
    public int indexEffect => effectManager is { } e && e ? e.index : 0;

    /// <summary>True once the cake's record is stored (the entry ran to its end).</summary>
    public bool isCakeStored { get; private set; }
    /// <summary>Screenshot and snapshot writes still running on the worker.</summary>
    public int pendingWrites { get; private set; }

    private bool _entered;
    private int _screenshotRun;

    private static Cake? RunCake => BakingManagers.Manager?.cake;
    private static string CakeEvent(string suffix) => "cake_" + (RunCake?.typeCake ?? TypeCake.CakeShort) + suffix;

    private Action<object?>? _onExitRecorder;

    protected override void Start()
    {
        camera ??= Camera.main;
        effectManager ??= FindObjectOfType<EffectManager>();
        plateCake ??= FindObjectOfType<PlateCake>();
        cutAndCatchCakeManager ??= FindObjectOfType<CutAndCatchCakeManager>();
        if (camera && camera!.GetComponent<CameraCutAndCatch>() is { bg: { } sky } && sky) hideWhileCapturing.Add(sky.gameObject);
        btTakeScrenshot?.onClick.AddListener(ClickTakeScrenshot);
        btSave?.onClick.AddListener(ClickSave);
        btClose?.onClick.AddListener(ClickClosePopupSave);
        btChangeBg?.onClick.AddListener(ClickChangeBG);
        btChangeEffect?.onClick.AddListener(ClickChangeEffect);
        btOnOffEffect?.onClick.AddListener(ClickOnOffEffect);
        btTakeVideo?.onClick.AddListener(ClickTakeVideo);
        btSaveGif?.onClick.AddListener(SaveGif);
        btCloseGif?.onClick.AddListener(CloseGif);
        btShare?.onClick.AddListener(ClickShare);
        btShowTakeScrenshot?.onClick.AddListener(ClickShowScrenshot);
        scrollbarZoom?.onValueChanged.AddListener(ScrollbarCallback);
        indexBG = checkTables.Count == 0 ? 0 : random.Next(checkTables.Count);
        ChangeEffect();
        _onExitRecorder = _ => OnExitPopupRecoder();
        this.RegisterListener(EventID.OnExitPopupRecoder, _onExitRecorder);
    }

    protected override void OnDestroy()
    {
        if (_onExitRecorder is not null) this.RemoveListener(EventID.OnExitPopupRecoder, _onExitRecorder);
    }

    // ------------------------------------------------------------------ backdrops
    /// <summary>Picks the first backdrop when the plate is reached: the next one, or the first-cake backdrop on the player's first cake.</summary>
    public void ChangeBGFirtTime()
    {
        if (checkTables.Count == 0)
        {
            Debug.LogWarning("The photo booth has no tables: no backdrop to pick");
            return;
        }
        indexBG = (indexBG + 1) % checkTables.Count;
        if (StoredValues.ReadInt(MyConstant.keyFirstTimePlayMakeCake) == 1) indexBG = FirstCakeBackdrop;
        ShowBackdrop();
    }

    public void ClickChangeBG()
    {
        ChangeBG();
        BakingManagers.Play(s => s.clickChangeBg);
    }

    public void ChangeBG()
    {
        if (checkTables.Count == 0)
        {
            Debug.LogWarning("The photo booth has no tables: no backdrop to change");
            return;
        }
        indexBG = (indexBG + 1) % checkTables.Count;
        ShowBackdrop();
    }

    private void ShowBackdrop()
    {
        if (indexBG >= checkTables.Count)
        {
            Debug.LogWarning($"Backdrop {indexBG} is missing ({checkTables.Count} tables); using the last one");
            indexBG = checkTables.Count - 1;
        }
        for (int i = 0; i < checkTables.Count; i++)
            if (checkTables[i]) checkTables[i].SetActive(i == indexBG);
        this.PostEvent(EventID.OnChangeBG, indexBG);
        BakingManagers.Analytics(CakeEvent("_deco_btn_changeBG"));
    }

    // ------------------------------------------------------------------ effects
    public void ChangeEffect()
    {
        if (!isOnEffect) return;
        this.PostEvent(EventID.OnChangeEffect);
        BakingManagers.Analytics(CakeEvent("_deco_btn_changeEffect"));
    }

    public void ClickChangeEffect()
    {
        ChangeEffect();
        BakingManagers.Play(s => s.clickChangeEffect);
    }

    public void ClickOnOffEffect()
    {
        this.PostEvent(EventID.OnClickOnOffEffect);
        isOnEffect = !isOnEffect;
        if (imageIconOnOffEffect) imageIconOnOffEffect!.sprite = isOnEffect ? spriteOnEffect : spriteOffEffect;
        if (btChangeEffect && btChangeEffect!.targetGraphic is { } g && g) g.color = isOnEffect ? Color.White : colorOffEffect;
        BakingManagers.Analytics(CakeEvent(isOnEffect ? "_deco_btn_On_Effect" : "_deco_btn_Off_Effect"));
        BakingManagers.Play(s => s.click);
    }

    public void TurnOffEffect()
    {
        if (isOnEffect) ClickOnOffEffect();
    }

    // ------------------------------------------------------------------ zoom
    /// <summary>The zoom bar: 0 is the widest view (size 5), 1 the closest (2.5).</summary>
    public void ScrollbarCallback(float value)
    {
        if (camera is { } cam && cam) cam.orthographicSize = maxSizeCamera - minSizeCamera * value;
    }

    public void BeginDragScrollBarZoom() { }

    // ------------------------------------------------------------------ small bindings
    public static void HideObj(GameObject? obj)
    {
        if (obj is not null && obj) obj.SetActive(false);
    }

    /// <summary>Plays <paramref name="ani"/> once on track 0 of a named animation.</summary>
    public static void PlayAnim(SkeletonGraphic? anim, string ani)
    {
        if (anim is null || !anim || anim.AnimationState is not { } state) return;
        state.ClearTrack(0);
        state.Play(0, ani, false);
    }

    public void ShowAnimSaving()
    {
        if (bgSaving) bgSaving!.gameObject.SetActive(true);
    }

    public void CompleteShowAnimSaving() => hideAnimSavingAble = true;

    /// <summary>Removes the saving overlay.</summary>
    public void HideAnimSaving()
    {
        if (canvasSavingCake) Destroy(canvasSavingCake!);
        canvasSavingCake = null;
    }

    // ------------------------------------------------------------------ GIF entry
    public void ClickTakeVideo()
    {
        BakingManagers.Play(s => s.clickTakeVideo);
        if (canvas) canvas!.SetActive(false);
        BakingManagers.Analytics(CakeEvent("_deco_btn_record"));
        if (flashTakeGif is { } flash && flash)
        {
            flash.gameObject.SetActive(true);
            flash.DOKill();
            flash.DOFade(1f, 0.5f).SetEase(Ease.OutBounce).OnComplete(CompleteFlashGif).Forget();
        }
        else CompleteFlashGif();
    }

    private void CompleteFlashGif()
    {
        if (flashTakeGif is { } flash && flash)
        {
            flash.gameObject.SetActive(false);
            flash.color = new Color(255, 255, 255, 0);
        }
        if (gifRecordUI) gifRecordUI!.SetActive(true);
        if (gifRecordManager) gifRecordManager!.Open();
        BakingManagers.Play(s => s.waitTakeVideo);
    }

    public void OnExitPopupRecoder()
    {
        if (canvas) canvas!.SetActive(true);
        if (gifRecordUI) gifRecordUI!.SetActive(false);
    }

    // ------------------------------------------------------------------ the ten-frame GIF (offered; the game records through the GIF panel)
    public List<Texture> listTexScrenshot = new();
    public int numberImageInGif = 10;
    public int numberImageInGifNow;
    public float timeTakeScrenshotGif = 0.1f;
    /// <summary>The encoded ten-frame GIF.</summary>
    public byte[]? gif;
    public GifPlayer? gifPreview;

    /// <summary>Takes <see cref="numberImageInGifNow"/> half-size frames 0.1 s apart, then builds the GIF and shows its popup.</summary>
    public IEnumerator<object?> TakeScrenshotGif()
    {
        while (numberImageInGifNow > 0)
        {
            yield return new WaitForSeconds(timeTakeScrenshotGif);
            numberImageInGifNow--;
            var frame = ScreenCapture.CaptureOpaqueScreenshot();
            if (frame is null) Debug.LogWarning("Booth: a GIF frame could not be read");
            else listTexScrenshot.Add(ResizeTexture(frame, ImageFilterMode.Average, 0.5f));
            if (numberImageInGifNow > 0) continue;
            if (listTexScrenshot.Count == 0) yield break;
            int w = listTexScrenshot[0].width, h = listTexScrenshot[0].height;
            var frames = listTexScrenshot.Select(t => t.TopDownPixels.ToArray()).ToList();
            gif = GifCodec.Encode(frames, w, h, frames.Select(_ => 10).ToArray(), new GifEncoderOptions { Disposal = GifDisposal.RestoreBackground });
            if (gifPreview) gifPreview!.SetFrames(frames, w, h, 10);
            if (popupSaveGif) popupSaveGif!.SetActive(true);
        }
    }

    /// <summary>Saves the ten-frame GIF as the next "keyNumberGif" in the GIF folder.</summary>
    public void SaveGif()
    {
        if (popupSaveGif) popupSaveGif!.SetActive(false);
        if (gif is null) { Debug.LogWarning("Booth: no GIF to save"); return; }
        int n = StoredValues.ReadInt(MyConstant.keyNumberGif) + 1;
        PlayerPrefs.SetInt(MyConstant.keyNumberGif, n);
        PlayerPrefs.Save();
        if (SaveSystem.SaveGif(gif, n.ToString(System.Globalization.CultureInfo.InvariantCulture)) is null) PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermGifFailed));
    }

    public void CloseGif()
    {
        if (screnshotUI) screnshotUI!.SetActive(true);
    }
}
