/*
 * Builds the photo booth's whole object tree in code and hands the finished pieces to the fields
 * of TakeScreenShot, which then runs the booth. AddTo registers two templates, and Build creates
 * the panel, save popup, flashes, GIF panel, capture markers and effects for one cake. Build works
 * in order: booth.canvas is set first because BuildGifPanel passes it on, and the markers read the
 * plate's position as it is at that moment. Nearly all of the interface is built switched off and
 * is revealed later by the booth's own steps.
 */
namespace CakeGame;

/// <summary>
/// The content of the photo booth in "CutAndCatchCake": the booth panel with its entry button and round
/// buttons, the zoom bar, the save popup with its preview frame, the flashes, the decorative effects over
/// the table, the capture markers around the plate and the saving overlay. Layout in reference pixels
/// (1920x1080): the buttons hug the right edge, the zoom bar the left, the cake stays in the middle.
/// </summary>
public static class PhotoBooth
{
    /// <summary>
    /// Joined directly to sprite names, so the closing slash is needed.
    /// </summary>
    public const string Art = "UI/Booth/";
    public const string TemplateSavingOverlay = "Prefabs/CanvasSavingCake";
    public const string TermGifFailed = "booth_gif_failed";
    public const string TermSaving = "booth_saving", TermSaveFailed = "booth_save_failed", TermShared = "booth_shared", TermShareFailed = "booth_share_failed";
    /// <summary>
    /// A higher order draws on top: the flash covers the GIF panel, and the saving overlay covers
    /// both.
    /// </summary>
    public const int GifCanvasOrder = 40, FlashCanvasOrder = 60, SavingCanvasOrder = 80;
    /// <summary>Button sizes before the popup's pop-in scales (0.573 and 0.7137) shrink them.</summary>
    public const float PopupButtonSize = 260f;

    /// <summary>
    /// Dark brown for the booth's texts, given as 0 to 255 channels.
    /// </summary>
    private static readonly Color Ink = new(91, 58, 55);

    /// <summary>A friendly notice on screen (the popup manager's), or the log when there is none.</summary>
    public static void Notice(string text)
    {
        // Two tests: the pattern rules out null, and the object's own truth test rules out a
        // manager that has already been destroyed.
        if (PopupManager.instance is { } popups && popups) popups.OnShowPopupNotifi(text);
        else Debug.LogWarning("Booth: no popup manager for the notice: " + text);
    }

    /// <summary>
    /// Registers the two build methods under the names the booth asks for later; CompleteFlash
    /// loads TemplateCompleteVideo this way. Without the registration the booth goes on but skips
    /// the effect.
    /// </summary>
    public static void AddTo(GameDefinition game)
    {
        game.Template(TemplateSavingOverlay, BuildSavingOverlay);
        game.Template(TakeScreenShot.TemplateCompleteVideo, BuildCompleteEffect);
    }

    /// <summary>Fills <paramref name="booth"/> with the booth's interface and scene objects beside the decoration screen.</summary>
    public static void Build(TakeScreenShot booth, MenuCutAndCatch menu, PlateCake plate, TypeCake type)
    {
        // The menu must already have its canvas; without one the next line throws.
        var canvas = menu.canvas!;
        booth.canvas = canvas.gameObject;
        booth.plateCake = plate;
        menu.takeScreenShot = booth;

        // The booth panel: the entry button first, the booth's own buttons once the cake is stored.
        var panel = UI.CreateObject("panelScrenshot", canvas.transform);
        // The panel fills the canvas, so buttons anchored to its edges follow the screen's edges.
        UI.Stretch(panel);
        // The entry button hangs on the panel and not on screnshotUI, so it can show alone while
        // the booth's other buttons are still hidden.
        var enter = UI.CreateButton(panel.transform, "btShowTakeScrenshot", Art + "button_enter");
        // The anchor is the middle of the right edge and the offset runs inward: on the 1920 wide
        // reference the button sits at x = 1700.
        Place(enter.rectTransform, new Vector2(1, 0.5f), new Vector2(-220, 0));
        booth.btShowTakeScrenshot = enter;

        var ui = UI.CreateObject("screnshotUI", panel.transform);
        UI.Stretch(ui);
        booth.screnshotUI = ui.gameObject;
        var right = new Vector2(1, 0.5f);
        booth.btTakeScrenshot = RoundButton(ui.transform, "btTakeScrenshot", "button_round_green", "icon_camera", 200, right, new Vector2(-150, 220));
        booth.btChangeBg = RoundButton(ui.transform, "btChangeBg", "button_round_blue", "icon_backdrop", 160, right, new Vector2(-150, 40));
        booth.btChangeEffect = RoundButton(ui.transform, "btChangeEffect", "button_round_yellow", "icon_effect", 160, right, new Vector2(-150, -130));
        booth.btOnOffEffect = RoundButton(ui.transform, "btOnOffEffect", "button_round_orange", "icon_effect_on", 160, right, new Vector2(-150, -300));
        // Finds the image by the name "icon" that RoundButton gives it; if that name changes, this
        // quietly becomes null and the on/off picture can't be swapped.
        booth.imageIconOnOffEffect = booth.btOnOffEffect.transform.Find("icon")?.gameObject.GetComponent<Image>();
        booth.spriteOnEffect = Content.LoadSprite(Art + "icon_effect_on");
        booth.spriteOffEffect = Content.LoadSprite(Art + "icon_effect_off");
        booth.btTakeVideo = RoundButton(ui.transform, "btTakeVideo", "button_round_red", "icon_video", 160, right, new Vector2(-330, 220));
        booth.scrollbarZoom = ZoomBar(ui.transform);
        // Both levels are switched off separately: showing the panel must reveal just the entry
        // button, and ClickShowScrenshot turns this inner part on.
        ui.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        menu.panelScrenshot = panel.gameObject;

        // Created after the panel on the same canvas, so the popup draws over the booth's buttons
        // and disappears with them when the canvas is hidden for a capture.
        BuildSavePopup(booth, canvas.transform);

        // Flashes on their own canvas: the GIF flash shows while the booth's canvas is hidden.
        var flashes = UI.CreateCanvas("CanvasBoothFlash", RenderMode.ScreenSpaceOverlay, null, FlashCanvasOrder);
        booth.flashTakeScrenshot = Flash(flashes.transform, "flashTakeScrenshot");
        booth.flashTakeGif = Flash(flashes.transform, "flashTakeGif");

        // Must follow the assignment of booth.canvas above, which the GIF manager receives a copy
        // of.
        BuildGifPanel(booth);
        // The markers are placed once from the plate's present position; moving the plate
        // afterwards does not move them.
        booth.posCheckTakeScrenshotSaveCakes = Markers(booth.transform, plate, type);
        BuildEffects(booth, menu, type);
    }

    /// <summary>
    /// Puts both anchors on one point, so the element keeps its own size instead of stretching, and
    /// its position becomes an offset from that point of the parent.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 at)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = at;
    }

    /// <summary>A round button of the common art with an icon on its face.</summary>
    private static Button RoundButton(Transform parent, string name, string face, string icon, float size, Vector2 anchor, Vector2 at)
    {
        // The face comes from the common art and the icon from the booth's. A size of 200 gives an
        // icon of 120, raised by 6.
        var b = UI.CreateButton(parent, name, "UI/Common/" + face, new Vector2(size, size));
        Place(b.rectTransform, anchor, at);
        var look = UI.CreateImage(b.transform, "icon", Art + icon, new Vector2(size * 0.6f, size * 0.6f));
        look.rectTransform.anchoredPosition = new Vector2(0, size * 0.03f); // the face sits above the lip
        // The icon lets the pointer through, so a press on it lands on the button face.
        look.raycastTarget = false;
        return b;
    }

    private static Scrollbar ZoomBar(Transform parent)
    {
        // The track carries the Scrollbar, and the handle lives in a padded area inside it so that
        // it stays within the track's border at both ends.
        var track = UI.CreateImage(parent, "scrollbarZoom", Art + "zoom_track", new Vector2(72, 520));
        Place(track.rectTransform, new Vector2(0, 0.5f), new Vector2(110, -20));
        var area = UI.CreateObject("handleArea", track.transform);
        UI.Stretch(area, 6);
        var handle = UI.CreateImage(area.transform, "handle", Art + "zoom_handle");
        var bar = track.gameObject.AddComponent<Scrollbar>();
        // Value 0 is at the bottom and 1 at the top.
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;
        // The handle takes a fifth of its area's length; the bar sets the handle's anchors from
        // this and the value.
        bar.size = 0.2f;
        // Sets the start value without raising the change event, so building the bar does not zoom
        // the camera.
        bar.SetValueWithoutNotify(0);
        // Must be on the same object as the Scrollbar, since its OnEndDrag looks the bar up with
        // GetComponent.
        track.gameObject.AddComponent<ScrollBarZoomCamera>();
        return bar;
    }

    private static void BuildSavePopup(TakeScreenShot booth, Transform canvas)
    {
        var popup = UI.CreateObject("popupSaveScrenshot", canvas, new Vector2(1920, 1080));
        // The dimmed backdrop takes the pointer, so the booth's buttons underneath can't be
        // pressed while the popup is open.
        UI.CreateBackdrop(popup.transform, "dim", 0.45f).raycastTarget = true;
        var frame = UI.CreateImage(popup.transform, "frame", Art + "photo_frame");
        frame.raycastTarget = false;
        // Has no sprite yet; TakeSnapshot supplies the picture, its size and its scale after each
        // shot.
        var preview = UI.CreateImage(frame.transform, "imageScrenshot", (Sprite?)null);
        preview.raycastTarget = false;
        booth.imageScrenshot = preview;
        // Built large because the pop-in leaves the buttons smaller: Save ends at 260 x 0.573,
        // about 149, and Share at 260 x 0.7137, about 186.
        var save = RoundButton(popup.transform, "btSave", "button_round_orange", "icon_save", PopupButtonSize, new Vector2(0.5f, 0.5f), new Vector2(-260, -420));
        var share = RoundButton(popup.transform, "btShare", "button_round_green", "icon_share", PopupButtonSize, new Vector2(0.5f, 0.5f), new Vector2(260, -420));
        var close = UI.CreateButton(popup.transform, "btClose", "UI/Common/button_close", new Vector2(130, 130));
        close.rectTransform.anchoredPosition = new Vector2(830, 440);
        (booth.btSave, booth.btShare, booth.btClose) = (save, share, close);
        // Stays hidden until CompleteFlash opens it.
        popup.gameObject.SetActive(false);
        booth.popupSaveScrenshot = popup.gameObject;
    }

    /// <summary>The GIF recording panel on its own canvas (the booth's is hidden while it shows): the record
    /// controls along the bottom, then the preview with Save and Delete.</summary>
    private static void BuildGifPanel(TakeScreenShot booth)
    {
        var canvas = UI.CreateCanvas("CanvasGifRecord", RenderMode.ScreenSpaceOverlay, null, GifCanvasOrder);
        // Everything of the GIF panel hangs under this one root, which is what booth.gifRecordUI
        // switches on and off.
        var root = UI.CreateObject("gifRecordUI", canvas.transform);
        UI.Stretch(root);
        var m = root.gameObject.AddComponent<GifRecordManager>();
        m.recorder = root.gameObject.AddComponent<GifRecorder>();
        m.player = root.gameObject.AddComponent<GifPlayer>();
        // Copies the reference, so booth.canvas must be set before this method runs.
        m.canvas = booth.canvas;

        // Progress along the top.
        var bar = UI.CreateImage(root.transform, "sld_Progress", "UI/Common/progress_frame");
        Place(bar.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -90));
        bar.raycastTarget = false;
        var fillArea = UI.CreateObject("fillArea", bar.transform);
        // The padding of 12 keeps the fill inside the frame's border.
        UI.Stretch(fillArea, 12);
        var fill = UI.CreateImage(fillArea.transform, "fill", "UI/Common/progress_fill");
        UI.Stretch(fill.rectTransform); // the slider sets its anchors; no size of its own on top
        fill.raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // The slider only displays progress; the player can't drag it.
        slider.interactable = false;
        m.sld_Progress = slider;
        m.progressFill = fill;
        var percent = UI.CreateText(bar.transform, "text_Progress", "0 %", 44, Ink, TextAnchor.MiddleCenter, new Vector2(300, 80));
        percent.rectTransform.anchoredPosition = new Vector2(0, -80);
        percent.raycastTarget = false;
        m.text_Progress = percent;

        // The record controls.
        var rec = UI.CreateObject("recordPanel", root.transform);
        UI.Stretch(rec);
        var bottom = new Vector2(0.5f, 0);
        // The controls share the middle of the bottom edge as anchor: Stop in the centre, Pause or
        // Resume 240 to the left, Cancel 240 to the right.
        m.btn_ShowGifPanel = RoundButton(rec.transform, "btn_ShowGifPanel", "button_round_red", "icon_stop", 200, bottom, new Vector2(0, 150));
        m.btn_PauseRecord = RoundButton(rec.transform, "btn_PauseRecord", "button_round_blue", "icon_pause", 160, bottom, new Vector2(-240, 140));
        // Lies exactly on Pause because the two take turns; recording starts unpaused, so Resume
        // is hidden on the next line.
        m.btn_ResumeRecord = RoundButton(rec.transform, "btn_ResumeRecord", "button_round_green", "icon_resume", 160, bottom, new Vector2(-240, 140));
        m.btn_ResumeRecord.gameObject.SetActive(false);
        m.btn_CancelRecord = UI.CreateButton(rec.transform, "btn_CancelRecord", "UI/Common/button_close", new Vector2(150, 150));
        Place(m.btn_CancelRecord.rectTransform, bottom, new Vector2(240, 140));
        var dot = UI.CreateImage(rec.transform, "recording", Art + "icon_record", new Vector2(90, 90));
        Place(dot.rectTransform, new Vector2(0, 1), new Vector2(90, -90));
        dot.raycastTarget = false;
        // An endless pulse between full size and 0.8. SetUpdate(true) runs it on unscaled time, so
        // it keeps moving even when the game's time is stopped.
        dot.transform.DOScale(0.8f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).Forget();
        m.recordPanel = rec.gameObject;

        // The preview, playing back and forth while the file is made.
        var preview = UI.CreateObject("previewPanel", root.transform, new Vector2(1920, 1080));
        UI.CreateBackdrop(preview.transform, "dim", 0.45f).raycastTarget = true;
        var frame = UI.CreateImage(preview.transform, "frame", Art + "photo_frame");
        // The scale also applies to the view inside: 1655 x 931 shows at about 1324 x 745, which
        // leaves room for the path text and the buttons.
        frame.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        frame.raycastTarget = false;
        var view = UI.CreateImage(frame.transform, "m_RawImage", (Sprite?)null, new Vector2(1655, 931));
        view.raycastTarget = false;
        m.m_RawImage = view;
        var path = UI.CreateText(preview.transform, "text_PathAndroid", "", 28, Ink, TextAnchor.MiddleCenter, new Vector2(1500, 50));
        path.rectTransform.anchoredPosition = new Vector2(0, 430);
        path.raycastTarget = false;
        m.text_PathAndroid = path;
        m.btSave = RoundButton(preview.transform, "btSave", "button_round_green", "icon_save", 180, new Vector2(0.5f, 0.5f), new Vector2(-200, -420));
        m.btDelete = RoundButton(preview.transform, "btDelete", "button_round_red", "icon_bin", 180, new Vector2(0.5f, 0.5f), new Vector2(200, -420));
        // Save and Delete are hidden apart from the preview panel, so the preview can show before
        // there is anything to save or delete.
        m.btSave.gameObject.SetActive(false);
        m.btDelete.gameObject.SetActive(false);
        preview.gameObject.SetActive(false);
        m.previewPanel = preview.gameObject;

        // Sits on the root and not on either panel, so it stays within reach both while recording
        // and in the preview.
        m.btn_Close = UI.CreateButton(root.transform, "btClose", "UI/Common/button_close", new Vector2(130, 130));
        Place(m.btn_Close.rectTransform, new Vector2(1, 1), new Vector2(-110, -110));
        // Switched off last. The inner states remain as set above, so turning the root on shows
        // the record controls and not the preview.
        root.gameObject.SetActive(false);
        booth.gifRecordUI = root.gameObject;
        booth.gifRecordManager = m;
    }

    /// <summary>
    /// A white sheet over the whole screen that starts fully transparent; the booth fades its alpha
    /// in and CompleteFlash sets it back to zero.
    /// </summary>
    private static Image Flash(Transform parent, string name)
    {
        var flash = UI.CreateImage(parent, name, (Sprite?)null, null, new Color(255, 255, 255, 0));
        // The negative padding lets the sheet reach 5 past each edge, so no strip of the screen
        // stays uncovered.
        UI.Stretch(flash.rectTransform, -5);
        // The flash must not swallow presses while it is active.
        flash.raycastTarget = false;
        flash.gameObject.SetActive(false);
        return flash;
    }

    /// <summary>The capture area around the plate: from below the plate (and stand) to above the tallest topper.</summary>
    private static List<Transform> Markers(Transform parent, PlateCake plate, TypeCake type)
    {
        // The height comes from the plate in the scene, the horizontal centre from the scene's
        // constant.
        float plateY = plate.transform.position.Y, x = CutAndCatchCakeScene.PlateX;
        float cake = 0;
        // Each floor adds its Height / 100 times its scale: a height of 150 at scale 0.8 adds 1.2
        // world units.
        foreach (var (kind, s) in CutAndCatchCakeScene.FloorsOf(type)) cake += kind.Height / 100f * s;
        // For a plate at y = -2 with 1.2 of cake the area runs from -2.6 to 1.4 and is 8.4 wide. A
        // wedding cake starts at -4.2 instead, to take in the stand.
        float bottom = plateY - (type == TypeCake.CakeWedding ? 2.2f : 0.6f), top = plateY + cake + 2.2f, half = 4.2f;
        var list = new List<Transform>();
        // The order is a contract with CaptureRect, which reads by index: the first marker gives
        // the left and bottom edges, the second the right edge, the third the top.
        foreach (var (name, at) in new[] { ("posCaptureLowerLeft", new Vector3(x - half, bottom, 0)), ("posCaptureRight", new Vector3(x + half, bottom, 0)), ("posCaptureTop", new Vector3(x - half, top, 0)) })
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            // The world position is set after the parent, so the booth's own offset does not shift
            // the marker.
            t.position = at;
            list.Add(t);
        }
        return list;
    }

    // ------------------------------------------------------------------ effects
    private static void BuildEffects(TakeScreenShot booth, MenuCutAndCatch menu, TypeCake type)
    {
        // Stands at the top of the scene and not under the canvas, so hiding the canvas does not
        // hide the effects; ClickSaveCake switches them off itself.
        var root = new GameObject("Effects");
        root.transform.position = new Vector3(MenuCutAndCatch.TableX, menu.TableOf(type).y, 0);
        var manager = root.AddComponent<EffectManager>();
        // Add a new effect here, before the loop and the random draw below; otherwise it would
        // start switched on and be missing from the draw.
        manager.Effects.Add(Confetti(root.transform));
        manager.Effects.Add(Hearts(root.transform));
        manager.Effects.Add(Bubbles(root.transform));
        manager.Effects.Add(Sparkles(root.transform));
        foreach (var e in manager.Effects) e.SetActive(false);
        // Four effects give an index from 0 to 3.
        manager.index = manager.random.Next(manager.Effects.Count); // its wake ran before the list was filled
        booth.Effects = root;
        booth.effectManager = manager;
    }

    /// <summary>
    /// Holds the settings common to the looping table effects; each caller then sets its own rate,
    /// shape, speed and life on the emitter it gets back.
    /// </summary>
    private static ParticleEmitter Emitter(Transform parent, string name, Vector3 local, string sprite)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var e = go.AddComponent<ParticleEmitter>();
        e.looping = true;
        e.duration = 2f;
        e.spritePath = sprite;
        e.sortingOrder = 50;
        // Limits the live particles. Confetti at 22 a second living about 6 seconds would reach
        // some 132, so this limit holds it back; hearts reach only about 42.
        e.maxParticles = 90;
        go.AddComponent<ParticleRenderer>();
        return e;
    }

    /// <summary>
    /// Falls from above the table: the angle points down and gravity speeds the pieces up.
    /// </summary>
    private static GameObject Confetti(Transform root)
    {
        var e = Emitter(root, "effectConfetti", new Vector3(0, 5.6f, 0), Art + "effect_confetti");
        e.rateOverTime = 22;
        e.shapeRadius = 8.5f;
        e.angle = -90;
        e.spread = 25;
        e.speed = new Vector2(0.6f, 1.4f);
        e.gravity = new Vector2(0, -0.8f);
        e.lifetime = new Vector2(5f, 7f);
        e.startSize = new Vector2(0.22f, 0.34f);
        e.angularSpeed = new Vector2(-240, 240);
        // No fade is needed: even the slowest piece drops about 13 units in its shortest life of 5
        // seconds, far below the height at which hearts and bubbles start.
        e.fadeOut = false;
        e.startColor = new Color(255, 179, 201);
        e.endColor = new Color(136, 200, 250);
        return e.gameObject;
    }

    /// <summary>
    /// Rises from below the table with no gravity set: 0.8 to 1.5 units a second for 6 to 8 seconds
    /// carries a heart 4.8 to 12 units up.
    /// </summary>
    private static GameObject Hearts(Transform root)
    {
        var e = Emitter(root, "effectHearts", new Vector3(0, -5.4f, 0), Art + "effect_heart");
        e.rateOverTime = 6;
        e.shapeRadius = 8f;
        e.angle = 90;
        e.spread = 15;
        e.speed = new Vector2(0.8f, 1.5f);
        e.lifetime = new Vector2(6f, 8f);
        e.startSize = new Vector2(0.35f, 0.6f);
        e.angularSpeed = new Vector2(-30, 30);
        return e.gameObject;
    }

    private static GameObject Bubbles(Transform root)
    {
        var e = Emitter(root, "effectBubbles", new Vector3(0, -5.4f, 0), Art + "effect_bubble");
        e.rateOverTime = 8;
        e.shapeRadius = 8f;
        e.angle = 90;
        e.spread = 20;
        e.speed = new Vector2(0.6f, 1.3f);
        e.lifetime = new Vector2(6f, 9f);
        e.startSize = new Vector2(0.3f, 0.8f);
        // Bubbles grow as they rise: one that starts at 0.8 ends at 1.04.
        e.endSizeFactor = 1.3f;
        return e.gameObject;
    }

    /// <summary>
    /// Twinkles close to where each sparkle is born: at most 0.3 units a second for 2.2 seconds, a
    /// drift of 0.66. Its sprite comes from the decoration screen's art, not the booth's.
    /// </summary>
    private static GameObject Sparkles(Transform root)
    {
        var e = Emitter(root, "effectSparkles", new Vector3(0, 0.5f, 0), DecorationScreen.Art + "effect_sparkle_1");
        e.rateOverTime = 14;
        e.shapeRadius = 5.5f;
        e.angle = 90;
        e.spread = 180;
        e.speed = new Vector2(0.05f, 0.3f);
        e.lifetime = new Vector2(1.2f, 2.2f);
        e.startSize = new Vector2(0.2f, 0.45f);
        e.angularSpeed = new Vector2(-90, 90);
        return e.gameObject;
    }

    // ------------------------------------------------------------------ templates
    /// <summary>"Prefabs/CanvasSavingCake": an overlay canvas with a bobbing cake and "Saving"; the capture leaves it out.</summary>
    public static GameObject BuildSavingOverlay()
    {
        var canvas = UI.CreateCanvas("CanvasSavingCake", RenderMode.ScreenSpaceOverlay, null, SavingCanvasOrder);
        // An alpha of 235 out of 255 leaves the scene faintly visible behind the overlay.
        var bg = UI.CreateImage(canvas.transform, "bgSaving", (Sprite?)null, null, new Color(255, 240, 246, 235));
        UI.Stretch(bg.rectTransform, -5);
        bg.raycastTarget = true; // nothing behind is pressed while the cake is stored
        var cake = UI.CreateImage(canvas.transform, "animSaving", Art + "saving_cake");
        cake.rectTransform.anchoredPosition = new Vector2(0, 60);
        cake.raycastTarget = false;
        // Runs on unscaled time, so the cake keeps bobbing if the game's time is stopped during
        // saving.
        cake.transform.DOScale(1.12f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true).Forget();
        // The text is looked up while the overlay is built, so it has the language in force at
        // that moment.
        var text = UI.CreateText(canvas.transform, "textSaving", LanguageTexts.GetValue(TermSaving), 64, Ink, TextAnchor.MiddleCenter, new Vector2(1400, 120));
        text.rectTransform.anchoredPosition = new Vector2(0, -150);
        text.raycastTarget = false;
        return canvas.gameObject;
    }

    /// <summary>"Prefabs/effect_CompleteVideo": a burst of sparkles over the booth when a picture is ready.</summary>
    public static GameObject BuildCompleteEffect()
    {
        // Has no parent of its own; CompleteFlash instantiates it under screnshotUI and resets its
        // scale there.
        var go = UI.CreateObject("effect_CompleteVideo", (Transform?)null, new Vector2(10, 10)).gameObject;
        var e = go.AddComponent<ParticleEmitter>();
        e.looping = false;
        e.duration = 0.3f;
        // No steady stream: all 40 sparkles come from the single burst at time 0.
        e.rateOverTime = 0;
        e.bursts.Add(new ParticleBurst(0, 40));
        e.worldSpace = false;
        e.lifetime = new Vector2(0.6f, 1.1f);
        // Speeds, gravity and sizes are in canvas units here, hence hundreds where the table
        // effects use values around one.
        e.speed = new Vector2(350f, 800f);
        e.spread = 180;
        e.gravity = new Vector2(0, -500f);
        e.startSize = new Vector2(40f, 80f);
        e.spritePath = DecorationScreen.Art + "effect_sparkle_2";
        go.AddComponent<UIParticles>();
        // Two seconds outlast the longest sparkle, 1.1 seconds after the burst, so nothing is cut
        // off and the object cleans itself up.
        go.AddComponent<SelfDestruct>().selfdestruct_in = 2f;
        return go;
    }
}
