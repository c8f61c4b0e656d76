namespace CakeGame;

/// <summary>
/// The booth's GIF recording: the panel opens recording at once; pause, resume, stop (the record button
/// too, also while paused) and cancel; at the stop the preview plays back and forth at once while the GIF
/// is encoded and saved on a worker; once saved it is copied to the album and the player keeps it (Save:
/// both copies stay) or throws it away (Delete: both go). Every callback runs on the main thread.
/// </summary>
public sealed class GifRecordManager : Component
{
    public bool m_PingPongPreview = true;
    /// <summary>The booth's own interface, shown again when the recording panel closes.</summary>
    public GameObject? canvas;
    public GameObject? recordPanel, previewPanel;
    /// <summary>Shows the preview frames.</summary>
    public Image? m_RawImage;
    public Button? btSave, btDelete;
    public Button? btn_ShowGifPanel, btn_PauseRecord, btn_ResumeRecord, btn_SaveRecord, btn_CancelRecord, btn_Close;
    public Slider? sld_Progress;
    public Image? progressFill;
    public Text? text_Progress;
    public Text? text_PathAndroid;
    public bool isFullProgress;
    public string pathFile = "";
    public string androidNativeSavePath = "";
    public int counter;
    public float nextBubbleMessageTime;
    public GifRecorder? recorder;
    public GifPlayer? player;
    /// <summary>Replaces the user's pictures folder (tests).</summary>
    public string? picturesRoot;

    public static readonly Color Green = new(142, 214, 122), White = Color.White, Blue = new(136, 200, 250), Red = new(255, 138, 128);
    public const float Debounce = 2f;

    private Texture? _refTexture2d;
    private bool _recording;

    public static GifRecordManager? Instance { get; private set; }

    private bool _bound;

    protected override void Start() => Bind();

    // Bound at the first opening or start, whichever comes first: the panel opens before its first frame.
    private void Bind()
    {
        Instance = this;
        if (_bound) return;
        _bound = true;
        btSave?.onClick.AddListener(ClickSave);
        btDelete?.onClick.AddListener(ClickDelete);
        btn_ShowGifPanel?.onClick.AddListener(ShowGIFPanel);
        btn_PauseRecord?.onClick.AddListener(PauseRecord);
        btn_ResumeRecord?.onClick.AddListener(ResumeRecord);
        btn_SaveRecord?.onClick.AddListener(StopAndSaveRecord);
        btn_CancelRecord?.onClick.AddListener(CancelRecord);
        btn_Close?.onClick.AddListener(ClosePanel);
        if (player) player!.onFrame = OnPreviewFrame;
        if (recorder)
        {
            recorder!.onProgress = UpdateRecordOrSaveProgress;
            recorder.onMaxDuration = () =>
            {
                Debug.Log("GIF: the longest recording is reached; saving");
                StopAndSaveRecord();
            };
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The panel was opened (the booth's video button): it records at once.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        Bind();
        if (recordPanel) recordPanel!.SetActive(true);
        if (previewPanel) previewPanel!.SetActive(false);
        nextBubbleMessageTime = 0;
        ShowGIFPanel();
    }

    private GifRecorderState State => recorder is { } r && r ? r.State : GifRecorderState.Stopped;

    /// <summary>The record button: starts a recording; while recording or paused it stops and saves (at most once every 2 s).</summary>
    public void ShowGIFPanel()
    {
        if (sld_Progress) sld_Progress!.gameObject.SetActive(true);
        SetShown(btSave, false);
        SetShown(btDelete, false);
        if (!_recording)
        {
            if (recorder is null || !recorder) { Debug.LogWarning("GIF: no recorder in the booth"); return; }
            _recording = true;
            nextBubbleMessageTime = Time.time + Debounce;
            SetGifProgressColor(Green);
            UpdateRecordOrSaveProgress(0);
            SetShown(btn_SaveRecord, true);
            SetShown(btn_CancelRecord, true);
            SetShown(btn_PauseRecord, true);
            SetShown(btn_ResumeRecord, false);
            recorder.Record();
            Debug.Log("GIF: recording started");
            return;
        }
        if (Time.time < nextBubbleMessageTime) return; // a second press straight after: nothing
        nextBubbleMessageTime = Time.time + Debounce;
        if (State is GifRecorderState.Recording or GifRecorderState.Paused) StopAndSaveRecord();
    }

    public void PauseRecord()
    {
        Debug.Log("GIF: pause recording");
        recorder?.Pause();
        SetShown(btn_PauseRecord, false);
        SetShown(btn_ResumeRecord, true);
    }

    public void ResumeRecord()
    {
        Debug.Log("GIF: resume recording");
        recorder?.Resume();
        SetShown(btn_PauseRecord, true);
        SetShown(btn_ResumeRecord, false);
    }

    public void CancelRecord()
    {
        Debug.Log("GIF: cancel recording");
        recorder?.Stop();
        _recording = false;
        SetShown(btn_SaveRecord, false);
        SetShown(btn_CancelRecord, false);
        ResetProgress();
        ClosePanel();
    }

    /// <summary>Stops, shows the preview at once and saves the GIF on a worker.</summary>
    public void StopAndSaveRecord()
    {
        if (recorder is not { } r || !r || !_recording || State is not (GifRecorderState.Recording or GifRecorderState.Paused)) return;
        _recording = false;
        Debug.Log("GIF: making the GIF");
        var frames = r.Frames();
        int w = r.Width, h = r.Height, delay = Math.Max(1, 100 / Math.Max(1, r.framesPerSecond));
        var folder = GifFiles.SyncFolderKey();
        SaveSystem.Init();
        int n = NextNumber();
        r.StopAndSave(SaveSystem.DataFolder, folder, n.ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => Debug.Log("GIF: frames taken; encoding"),
            UpdateRecordOrSaveProgress, OnFileSaved, OnSaveFailed);
        ShowPreview(frames, w, h, delay);
        SetShown(btn_SaveRecord, false);
        SetShown(btn_CancelRecord, false);
        SetShown(btn_PauseRecord, false);
        SetShown(btn_ResumeRecord, false);
    }

    /// <summary>"keyNumberGif" raised and flushed before the file is written, moving past files that exist.</summary>
    private static int NextNumber()
    {
        int n = StoredValues.ReadInt(MyConstant.keyNumberGif) + 1;
        while (File.Exists(Path.Combine(SaveSystem.SAVE_FOLDER_GIF, n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".gif"))) n++;
        PlayerPrefs.SetInt(MyConstant.keyNumberGif, n);
        PlayerPrefs.Save();
        return n;
    }

    private void ShowPreview(List<Color[]> frames, int w, int h, int delay)
    {
        if (recordPanel) recordPanel!.SetActive(false);
        if (previewPanel) previewPanel!.SetActive(true);
        if (text_PathAndroid) text_PathAndroid!.text = "";
        BakingManagers.Play(s => s.finishTakeVideo);
        if (player is { } p && p) p.SetFrames(frames, w, h, delay);
    }

    /// <summary>The preview's frames: a ping-pong turns the list round each time it is back at the first one.</summary>
    private void OnPreviewFrame(int index, GifFrame frame)
    {
        if (player is not { } p || !p) return;
        if (m_PingPongPreview && index == 0 && p.FrameList.Count > 1)
        {
            p.ReverseFrames();
            frame = p.FrameList[0];
        }
        _refTexture2d ??= new Texture(1, 1) { name = "GifPreview" };
        p.CopyFrameTo(frame, _refTexture2d);
        if (m_RawImage is { } img && img)
        {
            if (img.sprite is null || img.sprite.texture != _refTexture2d || img.sprite.rect.width != _refTexture2d.width)
                img.sprite = Sprite.Create(_refTexture2d, new Vector2(0.5f, 0.5f), 100f, "GifPreview");
        }
    }

    private void OnFileSaved(string path)
    {
        pathFile = path;
        Debug.Log("GIF: saved " + path);
        UpdateRecordOrSaveProgress(1);
        if (sld_Progress) sld_Progress!.SetValueWithoutNotify(1); // the bar ends full when the file is there
        androidNativeSavePath = GifFiles.CopyToAlbum(path, picturesRoot) ?? "";
        if (text_PathAndroid) text_PathAndroid!.text = androidNativeSavePath;
        if (sld_Progress) sld_Progress!.gameObject.SetActive(false);
        SetShown(btSave, true);
        SetShown(btDelete, true);
    }

    private void OnSaveFailed(string why)
    {
        Debug.LogError("GIF: not saved: " + why);
        SetGifProgressColor(Red);
        PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermGifFailed));
        SetShown(btDelete, false);
        SetShown(btSave, true); // Save closes the panel; nothing is kept
    }

    public void UpdateRecordOrSaveProgress(float progress)
    {
        progress = Math.Min(progress, 1f);
        if (progress < 0.95f && sld_Progress) sld_Progress!.SetValueWithoutNotify(progress);
        if (text_Progress) text_Progress!.text = (int)(progress * 100) + " %";
    }

    public void SetGifProgressColor(Color color)
    {
        if (progressFill) progressFill!.color = color;
    }

    private void ResetProgress()
    {
        UpdateRecordOrSaveProgress(0);
        if (sld_Progress) sld_Progress!.SetValueWithoutNotify(0);
        SetGifProgressColor(White);
    }

    /// <summary>Save: the GIF stays in the game's folder (the library lists it) and in the album.</summary>
    public void ClickSave()
    {
        Debug.Log("GIF: kept " + pathFile);
        BakingManagers.Play(s => s.closePopup);
        ClosePanel();
    }

    /// <summary>Delete: the GIF goes from the game's folder and from the album.</summary>
    public void ClickDelete()
    {
        GifFiles.DeleteGuarded(pathFile, SaveSystem.SAVE_FOLDER_GIF);
        GifFiles.DeleteGuarded(androidNativeSavePath, GifFiles.AlbumFolder(picturesRoot));
        pathFile = androidNativeSavePath = "";
        BakingManagers.Play(s => s.closePopup);
        ClosePanel();
    }

    /// <summary>Back to the booth: the panel hides and the booth shows its buttons again.</summary>
    public void ClosePanel()
    {
        if (_recording) { recorder?.Stop(); _recording = false; }
        if (player) player!.SetFrames(Array.Empty<Color[]>(), 1, 1, 10);
        ResetProgress();
        this.PostEvent(EventID.OnExitPopupRecoder);
    }

    public void AddCounter()
    {
        counter = counter >= 9 ? 0 : counter + 1;
    }

    private static void SetShown(Button? b, bool shown)
    {
        if (b) b!.gameObject.SetActive(shown);
    }
}
