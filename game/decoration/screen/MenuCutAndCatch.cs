/*
 * Carries the decoration screen through its phases with events, button handlers and timed
 * callbacks. Start wires these up, and the event that the slices have reached the plate starts the
 * score tally, whose end reveals Continue. ClickContinue moves the camera, and the end of that
 * move shows the tools. Two shared values steer the design phase: numberActionDesign decides
 * whether Finish may show, and the state of designCakeManager blocks a second Finish.
 * ClickFinishDesign hands over to the booth; Home appears after a delay, and only once the cake is
 * stored.
 */
namespace CakeGame;

/// <summary>
/// The decoration screen's controller in "CutAndCatchCake": once the slices lie on the plate it runs the
/// tally; Continue takes the camera to the table and shows the tools; the stamp tab opens the catalogue;
/// Finish ends the design and Home leaves for the hub.
/// </summary>
public sealed partial class MenuCutAndCatch : Component
{
    public GameObject? panelTools;
    public GameObject? changeBgEffects;
    public GameObject? rainEffect;
    public GameObject? menuEditDrawImage;
    public GameObject? stampTypes;
    public ToggleItemStamp?[] btStamps = Array.Empty<ToggleItemStamp?>();
    /// <summary>
    /// The position in this array is the category's TypeToggleStamp value, so the order matters.
    /// btStamps is matched by each toggle's typeToggleStamp instead and may be in any order.
    /// </summary>
    public RectTransform?[] scrollViewStamps = Array.Empty<RectTransform?>();
    public RectTransform? toolStampsPanel;
    public Camera? camera;
    public DesignCakeManager? designCakeManager;
    public Canvas? canvas;
    public Canvas? canvasStamp;
    /// <summary>
    /// Overwritten by ClickContinue with the table position of the current cake type.
    /// </summary>
    public Vector3 positionCameraWhenCompleteAll;
    public Button? btFinishDesign;
    public Button? btHome;
    public GameObject? panelScrenshot;
    public Image? imageIconChooseTypeStamp;
    /// <summary>
    /// The panel rests at plus this x when open and at minus this x when closed.
    /// </summary>
    public float anchorXShowToolStampPanel = 120f;
    public float timeMove = 0.25f;
    public GameObject? checkPosCakeShort, checkPosCakeCircle, checkPosCakeWedding, checkPosCake3Floor;
    public GameObject? platecheckPosCakeShort, platecheckPosCakeCircle, platecheckPosCakeWedding, platecheckPosCake3Floor;
    /// <summary>
    /// Counts design actions upwards; the code here only asks whether it is above 0.
    /// </summary>
    public int numberActionDesign;
    public PlateCake? plateCake;
    public bool isShowStamp;
    public GameObject? draw, cameraDraw;

    public const string NameCanvasStamp = "CanvasStamp";
    public const string TemplateFireworks = "Prefabs/FireworksEndMakeCake";
    /// <summary>
    /// x, z and zoom are the same for each cake type; only y differs and comes from TableOf.
    /// </summary>
    public const float TableX = 56.58f, TableZ = -20f, TableSize = 4.9f, CameraMoveSeconds = 2f;
    public const float HomeDelay = 4f;
    /// <summary>Anchored x of an open category list and where it slides in from.</summary>
    public const float ListShownX = 350f, ListStartX = 90f, ListY = -70f;

    /// <summary>
    /// The delegates are kept because removal needs the same instances that were registered; a new
    /// lambda in OnDestroy would not match.
    /// </summary>
    private Action<object?>? _onHandOver, _onClickItemDraw;

    protected override void Start()
    {
        // Multi-touch stays on: the pinch and twist of a stamp and the camera's pinch need the second finger.
        camera ??= Camera.main;
        StartCamera();
        // The camera has to be resolved by now, since the manager takes it over when it has none
        // of its own.
        if (designCakeManager && designCakeManager!.camera is null) designCakeManager.camera = camera;
        _onHandOver = _ => OnFinishMoveSliceCakeToPlate();
        // A payload that is not a GameObject becomes null here, which OnClickItemDraw ignores.
        _onClickItemDraw = p => OnClickItemDraw(p as GameObject);
        this.RegisterListener(EventID.OnFinishMoveSliceCakeToPlate, _onHandOver);
        this.RegisterListener(EventID.OnClickItemDraw, _onClickItemDraw);
        btContinue?.onClick.AddListener(ClickContinue);
        btFinishDesign?.onClick.AddListener(ClickFinishDesign);
        btHome?.onClick.AddListener(ClickHome);
        btRestart?.onClick.AddListener(RestartScene);
        StoredValues.SetIntIfAbsent(MyConstant.keyFirstTimePlayMakeCake, 1);
        if (rainEffect) rainEffect!.SetActive(Gm is { } gm && gm && gm.weather == Weather.Rain);
        canvasStamp ??= GameObject.Find(NameCanvasStamp)?.GetComponent<Canvas>();
        StartDrawing();
        StartBooth();
    }

    protected override void OnDestroy()
    {
        // The fields are still null if the object is destroyed before Start has run.
        if (_onHandOver is not null) this.RemoveListener(EventID.OnFinishMoveSliceCakeToPlate, _onHandOver);
        if (_onClickItemDraw is not null) this.RemoveListener(EventID.OnClickItemDraw, _onClickItemDraw);
        StopDrawing();
        StopBooth();
    }

    /// <summary>
    /// Lets the tab and Finish handlers ignore a press that is part of a two-finger gesture.
    /// </summary>
    private static bool TwoFingers => Input.touchCount >= 2;
    private static TypeCake CakeType => BakingManagers.CakeType;

    // ------------------------------------------------------------------ Continue
    /// <summary>Where the camera looks over the table for a cake type, and the type's two marker groups.</summary>
    public (float y, GameObject? onCake, GameObject? onPlate) TableOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort => (-9.4f, checkPosCakeShort, platecheckPosCakeShort),
        TypeCake.CakeRotund => (-9.4f, checkPosCakeCircle, platecheckPosCakeCircle),
        TypeCake.Cake3Floor => (-9f, checkPosCake3Floor, platecheckPosCake3Floor),
        TypeCake.CakeWedding => (-7.8f, checkPosCakeWedding, platecheckPosCakeWedding),
        _ => (-9.4f, null, null),
    };

    public void ClickContinue()
    {
        if (btContinue) btContinue!.interactable = false; // one press: a second would start a second camera move
        Debug.Log("Decoration: Continue");
        VeskoAdvertising.ShowInterstitialAd("show_ads_making_to_deco");
        if (popupTotalScore) popupTotalScore!.SetActive(false);
        TutorialDesign.Advance(0);
        // Covers design actions already counted before Continue was pressed.
        if (numberActionDesign > 0 && btFinishDesign) btFinishDesign!.gameObject.SetActive(true);
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
        var (y, onCake, onPlate) = TableOf(CakeType);
        // A wedding cake, for example, gives (56.58, -7.8, -20).
        positionCameraWhenCompleteAll = new Vector3(TableX, y, TableZ);
        if (onPlate) onPlate!.SetActive(true);
        if (onCake) onCake!.SetActive(true);
        // The zones of the type became active just now.
        designCakeManager?.GetCheckAddStamps();
        if (camera is { } cam && cam)
        {
            // The plate's own camera moves end here: the table move owns the camera now.
            DOTween.Kill(cam);
            cam.DOOrthoSize(TableSize, CameraMoveSeconds).Forget();
            // Killing by camera above ends the tweens that target the camera; those on its
            // transform have a different target and need their own kill.
            cam.transform.DOKill();
            // Zoom and move run side by side for the same time, and only the move carries the
            // callback, so the tools appear once.
            cam.transform.DOMove(positionCameraWhenCompleteAll, CameraMoveSeconds).OnComplete(OnCompleteMoveCamera).Forget();
        }
        else OnCompleteMoveCamera();
        BakingManagers.Play(s => s.click);
        BakingManagers.Analytics("cake_" + CakeType + "_deco_5");
        if (BakingManagers.Sound is { } sound) sound.PlayBgSound(sound.clipBgDesignCake, 0.5f);
    }

    public void OnCompleteMoveCamera()
    {
        Debug.Log("Decoration: the tools are shown");
        if (panelTools) panelTools!.SetActive(true);
        if (changeBgEffects) changeBgEffects!.SetActive(true);
        if (cameraHandler) cameraHandler!.OnTableReached();
        Invoke(AddFireWork, 1f);
    }

    public void AddFireWork()
    {
        // The fireworks are optional: with no such template the screen goes on without them.
        if (!Prefab.Exists(TemplateFireworks)) return;
        var fx = Instantiate(Content.LoadTemplate(TemplateFireworks));
        fx.transform.localScale = Vector3.One;
    }

    // ------------------------------------------------------------------ the stamp tab
    public void ClickBtStamp()
    {
        if (TwoFingers) return;
        // Runs on opening and on closing alike, before the tab's state changes.
        LeaveBodyTools();
        isShowStamp = !isShowStamp;
        if (toolStampsPanel is null) return;
        toolStampsPanel.DOKill();
        if (isShowStamp)
        {
            // Also clears isShowPlate, so the next press on the plate tab opens it rather than
            // closing a list that is already hidden.
            HidePlateList();
            toolStampsPanel.anchoredPosition = new Vector2(-anchorXShowToolStampPanel, -70);
            if (stampTypes) stampTypes!.SetActive(true);
            toolStampsPanel.DOAnchorPosX(anchorXShowToolStampPanel, timeMove).Forget();
            FindObjectOfType<ToolStampIcon>()?.ShowScrollbarWhenOnScroll();
            this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
            designCakeManager?.StartEditStamp();
            TutorialDesign.Advance(1);
            Debug.Log("Stamps: the stamp tab is open");
        }
        else
        {
            toolStampsPanel.DOAnchorPosX(-anchorXShowToolStampPanel, timeMove).Forget();
            // Closing the tab also turns off the category toggles that are still selected.
            foreach (var t in btStamps)
                if (t && t!.selected) t.OnValueChange(false);
        }
    }

    /// <summary>Opens or closes the list of category <paramref name="index"/> (a <see cref="TypeToggleStamp"/> value).</summary>
    public void ClickBtStamp(int index, bool isShow)
    {
        // Rejects an index outside the array, an empty slot and a destroyed list, and otherwise
        // binds the entry to list for the rest of the method.
        if (index < 0 || index >= scrollViewStamps.Length || scrollViewStamps[index] is not { } list || !list)
        {
            Debug.LogWarning($"Stamps: no list for category {index}");
            return;
        }
        // A slide still running from an earlier press would fight the new one over the same
        // position.
        list.DOKill();
        if (!isShow)
        {
            // The list stays active and only moves out to x = -350; it is deactivated when another
            // category opens.
            list.DOAnchorPosX(-ListShownX, timeMove).SetEase(Ease.OutSine).Forget();
            return;
        }
        if (imageIconChooseTypeStamp) imageIconChooseTypeStamp!.gameObject.SetActive(false);
        // The other lists vanish at once, without a slide, so that two never overlap while this
        // one moves from 90 to 350.
        foreach (var other in scrollViewStamps)
            if (other && !ReferenceEquals(other, list)) other!.gameObject.SetActive(false);
        list.anchoredPosition = new Vector2(ListStartX, ListY);
        list.gameObject.SetActive(true);
        list.DOAnchorPosX(ListShownX, timeMove).SetEase(Ease.OutSine).Forget();
        Debug.Log($"Stamps: category {index} open");
        // Only one category is open: the others' toggles turn off.
        foreach (var t in btStamps)
            if (t && t!.selected && (int)t.typeToggleStamp != index) t.OnValueChange(false);
    }

    // ------------------------------------------------------------------ design actions
    public void UpdateNumberActionDesign()
    {
        numberActionDesign++;
        // The state check keeps Finish from coming back after the design has ended. With no
        // manager the state compares as different, so the button may still show.
        if (CheckShowBtnFinish() && btFinishDesign && designCakeManager?.state != StateDesignCake.FinishDesign) btFinishDesign!.gameObject.SetActive(true);
    }

    public bool CheckShowBtnFinish() => numberActionDesign > 0;

    public void OnClickItemDraw(GameObject? obj)
    {
        // Null is a regular payload: ClickPlate and CloseEditStampMenu post it. Returning here
        // keeps such a post from opening the edit menu or counting as a design action.
        if (obj is null || !obj) return;
        if (menuEditDrawImage) menuEditDrawImage!.SetActive(true);
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.EditImage);
        UpdateNumberActionDesign();
    }

    // ------------------------------------------------------------------ Finish and Home
    public void ClickFinishDesign()
    {
        // A second finger is a pinch, not a press; a second press after Finish counts nothing again.
        if (TwoFingers) return;
        if (designCakeManager is { } dm && dm && dm.state == StateDesignCake.FinishDesign) return;
        TutorialDesign.Advance(4);
        Increment(MyConstant.keyNumberTutorial);
        if (cameraHandler) cameraHandler!.ResetZoom();
        HandOverToBooth();
        if (panelScrenshot) panelScrenshot!.SetActive(true);
        // Entries may be null, because a missing reference yields null through ?. and the loop
        // skips it.
        foreach (var go in new[] { panelTools, stampTypes, menuEditDrawImage, btFinishDesign?.gameObject, scrollPlate?.gameObject, bodyCakes, toolColorBodyCake?.gameObject, colorPickerMenu?.gameObject, bgColorDraw?.gameObject })
            if (go) go!.SetActive(false);
        // From here on the check at the top turns further presses away, so the counters rise once
        // per design.
        designCakeManager?.SetState(StateDesignCake.FinishDesign);
        Debug.Log("Decoration: Finish");
        int made = Increment(MyConstant.keyNumberMakeSuccessCake);
        // Written after both counters have been raised, so one save covers the two.
        PlayerPrefs.Save();
        BakingManagers.Analytics("cake_made_" + made);
        BakingManagers.Analytics("cake_made_" + (RunCake?.levelComplete ?? LevelComplete.Bad));
        // Only the delay is fixed; ShowBtHome still decides whether the cake is stored.
        Invoke(ShowBtHome, HomeDelay);
        // A mini-game's top menu left in this scene would cover the photo.
        if (MiniGame_TopMenuManager.instance is { } top && top && ReferenceEquals(top.gameObject.scene, gameObject.scene))
            top.gameObject.SetActive(false);
        BakingManagers.Play(s => s.click);
        if (BakingManagers.Sound is { } sound) sound.PlayBgSound(sound.clipBGTakeScrenshot, 1f);
        BakingManagers.Analytics("cake_" + CakeType + "_finish");
    }

    /// <summary>Adds 1 to a stored counter (1 when absent) and returns the new value.</summary>
    private static int Increment(string key)
    {
        int v = StoredValues.IsIntAbsent(key) ? 1 : StoredValues.ReadInt(key) + 1;
        PlayerPrefs.SetInt(key, v);
        return v;
    }

    /// <summary>
    /// The flag is set before the check, so even when the method returns early it stays on record
    /// that the delay is over. Restart is shown together with Home and therefore waits for the same
    /// condition.
    /// </summary>
    public void ShowBtHome()
    {
        // The cake cannot be lost: Home waits until the booth has stored it.
        _homeDue = true;
        if (!CakeStored)
        {
            Debug.Log("Decoration: Home waits for the cake to be stored");
            return;
        }
        if (btHome) btHome!.gameObject.SetActive(true);
        if (btRestart) btRestart!.gameObject.SetActive(true);
        Debug.Log("Decoration: Home shown");
    }

    public void ClickHome()
    {
        // One press is enough: a second would clear the screen and request the menu scene again.
        if (btHome) btHome!.interactable = false;
        Debug.Log("Decoration: Home pressed");
        DestroyObjectGoHome();
        BakingManagers.Play(s => s.click);
        ScaffoldCards.GoTo(MyConstant.sceneMainMenu);
    }

    /// <summary>Clears the screen before the hub loads: the interface, the placed stamps, the plate, the drawing.</summary>
    public void DestroyObjectGoHome()
    {
        // Only the children of the two canvases are destroyed; the canvases themselves stay.
        foreach (var c in new[] { canvas, canvasStamp })
        {
            if (c is null || !c) continue;
            // Counting down keeps the remaining indices valid even if a child leaves the list as
            // soon as it is destroyed.
            for (int i = c.transform.childCount - 1; i >= 0; i--) Destroy(c.transform.GetChild(i).gameObject);
        }
        // Looks the plate up in the scene when none was assigned; if none is found, the loop below
        // skips it.
        plateCake ??= FindObjectOfType<PlateCake>();
        foreach (var go in new[] { plateCake?.gameObject, draw, cameraDraw, rainEffect })
            if (go is not null && go) Destroy(go);
    }

    public void ShowIconTypeStamp() { }
}
