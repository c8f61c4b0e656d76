/*
 * Runs the booth's two captures as coroutines that hide the interface, wait, read the picture and
 * bring the interface back. Entering the booth goes from ClickShowScrenshot through ClickSaveCake
 * to TakeSnapshotSaveCake, which snapshots the marked area and stores the cake's record. The
 * camera button goes through TakeSnapshot and CompleteFlash to the save popup, where Save and
 * Share both use the picture held in textureScreen. RaiseCounter numbers the pictures, and Write
 * sends them to a worker and reports failure with a notice.
 */
namespace CakeGame;

// The booth's captures: entering the booth stores the cake, the camera button takes screenshots.
public sealed partial class TakeScreenShot
{
    // ------------------------------------------------------------------ entering the booth
    /// <summary>The entry button: shows the booth panel and stores the cake, once.</summary>
    public void ClickShowScrenshot()
    {
        if (Input.touchCount >= 2) return; // a second finger is a pinch, not a press
        if (_entered)
        {
            Debug.Log("Booth: the cake is already being stored");
            return;
        }
        _entered = true;
        // One cake, one record, one snapshot: the button is dead from its first press.
        if (btShowTakeScrenshot) btShowTakeScrenshot!.interactable = false;
        Debug.Log("Booth: entered; storing the cake");
        // Switched on before the canvas is hidden, so the booth's buttons are there when the
        // canvas comes back.
        if (screnshotUI) screnshotUI!.SetActive(true);
        ClickSaveCake();
        if (btShowTakeScrenshot) Invoke(DestroyEntryButton, 1f);
    }

    private void DestroyEntryButton()
    {
        // Tested again because the button may have gone during the second since the Invoke.
        if (btShowTakeScrenshot) Destroy(btShowTakeScrenshot!.gameObject);
    }

    /// <summary>
    /// Clears the scene for the snapshot: backgrounds, effects and the listed objects go off here,
    /// and TakeSnapshotSaveCake turns them on again. Whatever is added to one side must be added to
    /// the other.
    /// </summary>
    public void ClickSaveCake()
    {
        this.PostEvent(EventID.OnSaveCake);
        // Looked up while still active and then kept, because the search would not find it once it
        // is switched off.
        Bgs ??= FindObjectOfType<Background_Manager>()?.gameObject;
        if (Bgs) Bgs!.SetActive(false);
        if (Effects) Effects!.SetActive(false);
        foreach (var go in hideWhileCapturing) if (go) go.SetActive(false);
        ClickTakeScrenshotSaveCake();
        BakingManagers.Play(s => s.clickTakeScrenshot);
    }

    public void ClickTakeScrenshotSaveCake()
    {
        if (canvas) canvas!.SetActive(false);
        // The overlay is optional: without it a warning is logged and the cake is still stored.
        if (Prefab.Exists(canvasSavingCakePrefab))
        {
            canvasSavingCake = Instantiate(Content.LoadTemplate(canvasSavingCakePrefab));
            canvasSavingCake.transform.position = Vector3.Zero;
        }
        else Debug.LogWarning($"Booth: no saving overlay '{canvasSavingCakePrefab}'");
        // The coroutine belongs to this component, so its object must stay active while the canvas
        // is off.
        StartCoroutine(TakeSnapshotSaveCake());
    }

    public IEnumerator<object?> TakeSnapshotSaveCake()
    {
        // Lets the frame in which things were hidden finish before the camera is touched.
        yield return WaitForEndOfFrame.Instance;
        // Must come before the capture, because CaptureRect projects the markers through the
        // camera as it then stands. The wait that follows gives the zoom time to settle.
        BoothHooks.ZoomMax(camera);
        yield return new WaitForSeconds(waitTime);
        yield return WaitForEndOfFrame.Instance;
        var shot = CaptureCakeArea();
        // The number is raised and flushed before the file is written: it is never given twice.
        int n = RaiseCounter(MyConstant.keyNumberScrenshotSaveCake, store.SaveCakeTaken);
        // A failed capture only skips the picture: the number is used up and the cake's record is
        // still stored below.
        if (shot is not null)
        {
            textureScreen = shot;
            Write("Saved-cake snapshot " + n, store.SaveCake(Invariant(n)), shot);
        }
        // Set before SavePlateCake, so the plate already knows its snapshot number when the record
        // is made.
        if (plateCake) plateCake!.indexSaveScrenshot = n;
        if (cutAndCatchCakeManager) cutAndCatchCakeManager!.SavePlateCake();
        else Debug.LogError("Booth: no cut-and-catch manager; the cake's record is not stored");
        isCakeStored = true;
        Debug.Log($"Booth: cake stored with snapshot {n}");
        if (canvas) canvas!.SetActive(true);
        if (Bgs) Bgs!.SetActive(true);
        foreach (var go in hideWhileCapturing) if (go) go.SetActive(true);
        // Brings the effects back switched on: the toggle is called only when they are off, since
        // calling it otherwise would turn them off.
        if (!isOnEffect) ClickOnOffEffect();
        if (Effects) Effects!.SetActive(true);
        this.PostEvent(EventID.OnSaveCakeSuccess);
        Invoke(HideAnimSaving, 0.5f);
    }

    /// <summary>The capture rectangle of the three markers in screen pixels (lower-left origin), clamped to the screen.</summary>
    public Rect CaptureRect()
    {
        // With no camera, fewer than three markers or a destroyed one, the result is an empty
        // rectangle, which CaptureCakeArea treats as "no picture".
        if (camera is null || !camera || posCheckTakeScrenshotSaveCakes.Count < 3 || posCheckTakeScrenshotSaveCakes.Take(3).Any(t => !t.Alive()))
            return new Rect(0, 0, 0, 0);
        var p0 = camera.WorldToScreenPoint(posCheckTakeScrenshotSaveCakes[0].position);
        // Only X is used from this marker and only Y from the next; together with the first they
        // give the two opposite corners.
        var p1 = camera.WorldToScreenPoint(posCheckTakeScrenshotSaveCakes[1].position);
        var p2 = camera.WorldToScreenPoint(posCheckTakeScrenshotSaveCakes[2].position);
        float x0 = MathF.Round(p0.X), y0 = MathF.Round(p0.Y);
        float x1 = MathF.Round(p1.X), y1 = MathF.Round(p2.Y);
        float w = Screen.width, h = Screen.height;
        // On a 1920 x 1080 screen, corners (-40, 100) and (1500, 1200) give x 0, y 100, width
        // 1500, height 980. The second corner is clamped from the first one upwards, so width and
        // height can't be negative; an area wholly off screen comes out empty.
        float cx0 = Math.Clamp(x0, 0, w), cy0 = Math.Clamp(y0, 0, h);
        float cx1 = Math.Clamp(x1, cx0, w), cy1 = Math.Clamp(y1, cy0, h);
        return new Rect(cx0, cy0, cx1 - cx0, cy1 - cy0);
    }

    private Texture? CaptureCakeArea()
    {
        var r = CaptureRect();
        if (r.width < 1 || r.height < 1)
        {
            Debug.LogWarning($"Booth: the capture area is empty on screen ({r}); the cake is stored without its snapshot");
            return null;
        }
        // The camera can't be null here, because CaptureRect returns an empty area without one.
        var tex = TransparentCapture.Capture(camera!, r);
        if (tex is null) Debug.LogWarning("Booth: the snapshot could not be taken; the cake is stored without it");
        return tex;
    }

    /// <summary>Reads, raises and flushes a counter, moving past numbers whose files already exist (a reset store).</summary>
    private static int RaiseCounter(string key, Func<int, bool> taken)
    {
        // With 4 stored and pictures 5 and 6 already present, this gives 7 and stores 7. The
        // loop's upper bound stops the search from running past the largest int.
        int n = StoredValues.ReadInt(key) + 1;
        int start = n;
        while (taken(n) && n < int.MaxValue) n++;
        if (n != start) Debug.LogWarning($"Booth: pictures numbered {start} to {n - 1} already exist; '{key}' moves on to {n}");
        PlayerPrefs.SetInt(key, n);
        PlayerPrefs.Save();
        return n;
    }

    /// <summary>
    /// Keeps numbers in picture names independent of the player's locale.
    /// </summary>
    private static string Invariant(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Encodes and writes a picture on a worker; a failure becomes a friendly notice, the booth goes on.</summary>
    private void Write(string what, SaveSystem.PictureWrite? write, Texture picture, Action? written = null)
    {
        // A null writer means the store did not accept the name; the player is told and nothing is
        // queued.
        if (write is null)
        {
            Debug.LogWarning($"Booth: {what} refused by the file store");
            CouldNotSave();
            return;
        }
        // Copies the pixels before the worker starts, so it works on its own array and not on the
        // texture.
        var pixels = picture.TopDownPixels.ToArray();
        int w = picture.width, h = picture.height;
        // Counts writes under way. It is raised before the work is queued and lowered in both
        // callbacks, so each way of ending must keep its decrement.
        pendingWrites++;
        Worker.Run(what, () => write(pixels, w, h), error =>
        {
            pendingWrites--;
            // The writer reports failure by returning an error; null means the picture was
            // written.
            if (error is null)
            {
                Debug.Log($"Booth: {what} saved");
                written?.Invoke();
                return;
            }
            Debug.LogError($"Booth: {what} not saved: {error}");
            CouldNotSave();
        }, _ =>
        {
            pendingWrites--;
            CouldNotSave();
        });
    }

    private static void CouldNotSave() => PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermSaveFailed));

    // ------------------------------------------------------------------ screenshots
    public void ClickTakeScrenshot()
    {
        BakingManagers.Play(s => s.clickTakeScrenshot);
        // Keeps the booth's buttons out of the picture; TakeSnapshot turns the canvas on again.
        if (canvas) canvas!.SetActive(false);
        StartCoroutine(TakeSnapshot());
        BakingManagers.Analytics(CakeEvent("_deco_btn_screnshot"));
        BoothHooks.HideHand();
    }

    public IEnumerator<object?> TakeSnapshot()
    {
        // Each press takes a new number. If a second press comes during the wait, run 1 wakes to
        // find 2 and ends without touching the canvas, and run 2 takes the picture and restores
        // it.
        int run = ++_screenshotRun;
        yield return new WaitForSeconds(waitTimeTakeScrenshot);
        yield return WaitForEndOfFrame.Instance;
        if (run != _screenshotRun) yield break; // a later press took over
        var shot = ScreenCapture.CaptureOpaqueScreenshot();
        // Restored before the null check, so a failed read does not leave the player without
        // buttons.
        if (canvas) canvas!.SetActive(true);
        if (shot is null)
        {
            Debug.LogWarning("Booth: the screen could not be read; no screenshot");
            yield break;
        }
        textureScreen = shot;
        Debug.Log($"Booth: screenshot taken ({shot.width}x{shot.height})");
        if (flashTakeScrenshot is { } flash && flash)
        {
            flash.gameObject.SetActive(true);
            // Stops a fade left from an earlier shot before starting a new one; the end of this
            // fade is what calls CompleteFlash.
            flash.DOKill();
            flash.DOFade(1f, 0.5f).SetEase(Ease.OutBounce).OnComplete(CompleteFlash).Forget();
        }
        // Brings the picture to 1655 wide whatever the screen: with scaleImageScrenshot at 1, a
        // 2560 wide shot is scaled by about 0.646. The Max guards against dividing by zero.
        scale = scaleImageScrenshot * 1655f / Math.Max(1, Screen.width);
        if (imageScrenshot is { } preview && preview)
        {
            preview.sprite = Sprite.Create(shot, new Rect(0, 0, shot.width, shot.height), new Vector2(0.5f, 0.5f), 100f);
            preview.SetNativeSize();
            preview.transform.localScale = new Vector3(scale, scale, 1);
            var c = preview.color;
            // Keeps the colour but makes the preview invisible until CompleteFlash fades it in.
            preview.color = new Color(c.R, c.G, c.B, (byte)0);
        }
        if (btSave) btSave!.transform.localScale = Vector3.Zero;
        if (btShare) btShare!.transform.localScale = Vector3.Zero;
        // With no flash there is no fade to end, so the next step is called directly and the popup
        // still opens.
        if (flashTakeScrenshot is null || !flashTakeScrenshot) CompleteFlash();
    }

    public void CompleteFlash()
    {
        BakingManagers.Play(s => s.finishTakeScrenshot);
        if (flashTakeScrenshot is { } flash && flash)
        {
            flash.gameObject.SetActive(false);
            // Back to transparent, so the next shot's fade starts from nothing.
            flash.color = new Color(255, 255, 255, 0);
        }
        if (popupSaveScrenshot) popupSaveScrenshot!.SetActive(true);
        if (flashEffect) flashEffect!.SetActive(false);
        if (btShare) btShare!.transform.localScale = Vector3.Zero;
        if (imageScrenshot is { } preview && preview)
        {
            preview.DOKill();
            preview.DOFade(1f, 1f).SetEase(Ease.OutBack).OnComplete(CompleteShowScrenshotImage).Forget();
        }
        else CompleteShowScrenshotImage();
        // The sparkles are an extra: they are skipped when the template or the booth's interface
        // is missing.
        if (Prefab.Exists(TemplateCompleteVideo) && screnshotUI)
        {
            var fx = Instantiate(Content.LoadTemplate(TemplateCompleteVideo), screnshotUI!.transform);
            fx.transform.localScale = Vector3.One;
            fx.transform.localPosition = Vector3.One;
        }
    }

    public void CompleteShowScrenshotImage()
    {
        // Share pops in a quarter of a second after the preview is shown, Save a quarter after
        // that.
        Invoke(ShowBtShare, 0.25f);
        Invoke(ShowBtSave, 0.5f);
    }

    public void ShowBtShare()
    {
        if (btShare is not { } b || !b) return;
        // Ends the endless pulse left from an earlier picture, which would otherwise fight the new
        // pop-in over the scale.
        b.transform.DOKill();
        b.transform.DOScale(0.7137f, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            // After the pop-in the button pulses between 0.7137 and 0.6137. It is tested again
            // because it may have been destroyed during the half second.
            if (b) b.transform.DOScale(0.6137f, 0.5f).SetLoops(-1, LoopType.Yoyo).Forget();
        }).Forget();
    }

    public void ShowBtSave()
    {
        // Pops in once and then rests, unlike Share.
        if (btSave is { } b && b) b.transform.DOScale(0.573f, 0.5f).SetEase(Ease.OutBack).Forget();
    }

    /// <summary>Save: the screenshot and its thumbnail, named counter_grade_stars, written on a worker.</summary>
    public void ClickSave()
    {
        // Only queues the write, so the popup closes at once; a failure shows up later as a
        // notice.
        SaveScreenshot();
        if (popupSaveScrenshot) popupSaveScrenshot!.SetActive(false);
        BakingManagers.Play(s => s.closePopup);
    }

    public IEnumerator<object?> SaveTest()
    {
        yield return new WaitForSeconds(0.2f);
        SaveScreenshot();
    }

    /// <summary>The screenshot name: counter, grade (0 Bad to 3 Perfect) and stars joined by "_".</summary>
    public static string ScreenshotName(int n, LevelComplete grade, int stars) => $"{Invariant(n)}_{Invariant((int)grade)}_{Invariant(stars)}";

    private void SaveScreenshot()
    {
        if (textureScreen is not { } shot || !shot)
        {
            Debug.LogWarning("Booth: no screenshot to save");
            return;
        }
        // Uses its own counter, separate from the one for stored cakes.
        int n = RaiseCounter(MyConstant.keyNumberScrenshot, store.ScreenshotTaken);
        // Picture 12 with grade 3 and 5 stars becomes "12_3_5"; with no current cake it falls back
        // to Bad and 0 stars, "12_0_0".
        var name = ScreenshotName(n, RunCake?.levelComplete ?? LevelComplete.Bad, RunCake?.star ?? 0);
        // The picture handed over stays whole: Share afterwards still sends the full screenshot.
        Write("Screenshot " + name, store.Screenshot(name), shot);
    }

    public void ClickClosePopupSave()
    {
        // Closes without saving; textureScreen keeps the last picture.
        if (popupSaveScrenshot) popupSaveScrenshot!.SetActive(false);
        BakingManagers.Play(s => s.closePopup);
    }

    /// <summary>Share: the full last screenshot goes to the share folder; the screen says where it is.</summary>
    public void ClickShare()
    {
        BakingManagers.Play(s => s.click);
        if (textureScreen is not { } shot || !shot)
        {
            Debug.LogWarning("Booth: no screenshot to share");
            return;
        }
        var share = SocialShare_Manager.instance;
        if (share is null || !share)
        {
            Debug.LogWarning("Booth: no share manager; nothing shared");
            PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermShareFailed));
            return;
        }
        // The pixels are copied here and encoded to PNG on the worker, so the encoding doesn't
        // hold up the game.
        var pixels = shot.TopDownPixels.ToArray();
        int w = shot.width, h = shot.height;
        Worker.Run("Encoding the shared picture", () => ImageCodec.EncodePng(pixels, w, h), png =>
        {
            // The manager may have been destroyed while the picture was being encoded; then the
            // share ends without a notice.
            if (!share) return;
            share.SharePng(png, ShareTitle, ShareMessage);
            PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermShared).Replace("@FOLDER@", share.ShareFolder, StringComparison.Ordinal));
        }, _ => PhotoBooth.Notice(LanguageTexts.GetValue(PhotoBooth.TermShareFailed)));
    }
}
