/*
 * Runs the drawing mode from opening to the finished item on the cake. OnClickColorPicker shows
 * the panel and posts the Drawing state, and IsDrawing then lets Close and Done act. ClickDone
 * reads the painted layer back, finds its box with PaintedBox, closes the mode, and copies the box
 * into a texture of its own for MakeDrawing. The read-back has to come before the close, because
 * closing posts OnClearColor. Brush changes run through tweens: ResetTool sends the brushes to
 * rest, the chosen one slides out, and its completion callback shows the size slider.
 */
namespace CakeGame;

/// <summary>
/// The drawing mode of the decoration screen: a full-screen panel over the table with the painting
/// canvas, the paint colours, three brushes with a size slider, undo and redo, Clear, Close and Done. Done
/// crops what was painted to its bounding box and puts it on the cake as a placed drawing, selected for
/// editing like a stamp.
/// </summary>
public sealed partial class MenuCutAndCatch
{
    public Button? btCloseColorPicker, btDone, btClearColor, btEraser, btPenInk, btPencil;
    public RectTransform? colorPickerMenu;
    public SpriteRenderer? bgColorDraw;
    public SpriteRenderer? bgDraw;
    public GameObject? paintGraft;
    public RectTransform? sliderScale;
    public PaintingCanvas? canvasController;
    public List<Image> sliderChildImages = new();
    public Texture? texture;
    public Texture? textureCrop;
    /// <summary>
    /// The minimums start huge and the maximums at 0, so the first painted point replaces the
    /// minimums and raises the maximums as needed.
    /// </summary>
    public int xMin = NoBox, yMin = NoBox, xMax, yMax;
    public GameObject? mobilePaintObj;
    public TypeBrush typeBrush = TypeBrush.Ink;
    public int w, h;
    public Color[]? pix;
    public Sprite? sprite;
    public RectToCanvasPosition? rectToCanvasPosition;

    public const int NoBox = 99999;
    /// <summary>Alpha (0..255) a pixel must pass to count as painted: 0.05 of full.</summary>
    public const int PaintedAlpha = 13;
    /// <summary>
    /// Starting scale of a placed drawing; its zoom limits are worked out from it in MakeDrawing.
    /// </summary>
    public const float DrawScale = 0.6f;
    /// <summary>Anchored x of a brush at rest in its tray and when chosen (it slides out towards the paper).</summary>
    public const float PenRestX = -150f, PenChosenX = -215f, EraserRestX = -164f, EraserChosenX = -224f;
    /// <summary>Anchored x of the size slider, beside the chosen brush.</summary>
    public const float SliderX = -370f;

    /// <summary>
    /// Kept in a field because StopDrawing must pass the same delegate to RemoveListener that was
    /// registered.
    /// </summary>
    private Action<object?>? _onHideSlider;

    private void StartDrawing()
    {
        typeBrush = TypeBrush.Ink;
        _onHideSlider = _ => HideSliceScale();
        this.RegisterListener(EventID.OnHideSliderScale, _onHideSlider);
        btCloseColorPicker?.onClick.AddListener(OnClickCloseColorPicker);
        btDone?.onClick.AddListener(ClickDone);
        btEraser?.onClick.AddListener(ClickEraser);
        btPenInk?.onClick.AddListener(ClickPenInk);
        btPencil?.onClick.AddListener(ClickPencil);
        btClearColor?.onClick.AddListener(ClickClearColor);
        if (colorPickerMenu) colorPickerMenu!.gameObject.SetActive(false);
    }

    private void StopDrawing()
    {
        if (_onHideSlider is not null) this.RemoveListener(EventID.OnHideSliderScale, _onHideSlider);
    }

    /// <summary>
    /// False without a manager, in which case Close and Done do nothing.
    /// </summary>
    private bool IsDrawing => designCakeManager is { } dm && dm && dm.state == StateDesignCake.Drawing;

    // ------------------------------------------------------------------ the draw tab
    /// <summary>The draw tab's own press; the mode itself opens when the tab lights up (<see cref="ToggleItem"/>).</summary>
    public void ClickDrawColor()
    {
        if (TwoFingers) return;
        // Clearing the flags makes the next press on any of these tools count as an opening one.
        isShowStamp = isShowBodyCake = isShowToolColorBodyCake = isShowPlate = false;
        if (toolColorBodyCake) toolColorBodyCake!.gameObject.SetActive(false);
        groupBodyColorCake?.HideBoxcollider2d();
        Slide(toolColorBodyCake, -anchorXToolColorBodyCake);
        TutorialDesign.instance?.HideHand();
    }

    // ------------------------------------------------------------------ opening and closing
    public void OnClickColorPicker()
    {
        // A second press while the mode is open would restart the opening animation, so it is
        // dropped.
        if (TwoFingers || IsDrawing) return;
        Input.simulateMouseWithTouches = true;
        // Close stays at zero size until the panel has finished growing; ChangeModeRenderCanvas
        // then pops it in.
        if (btCloseColorPicker) btCloseColorPicker!.transform.localScale = Vector3.Zero;
        if (colorPickerMenu is { } menu && menu)
        {
            menu.gameObject.SetActive(true);
            menu.transform.SetAsLastSibling();
            // Also drops a closing tween still under way, whose completion would otherwise switch
            // the reopened panel off.
            menu.transform.DOKill();
            menu.transform.localScale = Vector3.Zero;
            menu.transform.DOScale(1f, timeMove).SetEase(Ease.OutCubic).OnComplete(ChangeModeRenderCanvas).Forget();
        }
        // Closing brings back only the effects button, the tool panel and, under a condition,
        // Finish; the body, stamp and plate lists stay hidden until their own tools open them.
        foreach (var go in new[] { btFinishDesign?.gameObject, bodyCakes, stampTypes, scrollPlate?.gameObject, changeBgEffects, panelTools })
            Hide(go);
        if (bgDraw is { } paper && paper) { paper.gameObject.SetActive(true); paper.DOKill(); paper.DOFade(1f, 0.5f).SetEase(Ease.Linear).Forget(); }
        if (cameraDraw) cameraDraw!.SetActive(true);
        rectToCanvasPosition?.Apply(force: true);
        if (bgColorDraw is { } backdrop && backdrop)
        {
            backdrop.gameObject.SetActive(true);
            backdrop.DOKill();
            backdrop.DOFade(0.7f, timeMove).SetEase(Ease.Linear).Forget();
        }
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.Drawing);
        // Null stands for no placed drawing; Done posts the same event with the new item.
        this.PostEvent(EventID.OnClickItemDraw, null);
        Debug.Log("Drawing: open");
    }

    /// <summary>The panel has grown to full size: Close pops in. (The screen's canvas is an overlay throughout.)</summary>
    public void ChangeModeRenderCanvas()
    {
        if (btCloseColorPicker) btCloseColorPicker!.transform.DOScale(1f, 1f).SetEase(Ease.OutBack).Forget();
    }

    public void OnClickCloseColorPicker()
    {
        if (!IsDrawing) return;
        if (bgDraw is { } paper && paper) { paper.DOKill(); paper.DOFade(0f, 0.2f).SetEase(Ease.OutCubic).Forget(); }
        if (cameraDraw) cameraDraw!.SetActive(false);
        // Finish returns only if at least one design action has been counted.
        if (numberActionDesign > 0 && btFinishDesign) btFinishDesign!.gameObject.SetActive(true);
        if (colorPickerMenu is { } menu && menu)
        {
            menu.transform.DOKill();
            // The panel is switched off only after it has shrunk, or the animation would not be
            // seen.
            menu.transform.DOScale(0f, timeMove).SetEase(Ease.OutCubic).OnComplete(() => menu.gameObject.SetActive(false)).Forget();
        }
        if (changeBgEffects) changeBgEffects!.SetActive(true);
        if (panelTools) panelTools!.SetActive(true);
        designCakeManager?.SetState(StateDesignCake.None);
        // Listeners wipe the paint on this event, so anything worth keeping must have been read
        // back by now.
        this.PostEvent(EventID.OnClearColor);
        if (bgColorDraw is { } backdrop && backdrop) { backdrop.DOKill(); backdrop.DOFade(0f, timeMove).SetEase(Ease.Linear).Forget(); }
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
        // Every tab hears a press on no tab as "not me": the draw tab's glow goes off, the next press opens again.
        this.PostEvent(EventID.OnClickButtonTypeTool, null);
        BakingManagers.Play(s => s.click);
        Debug.Log("Drawing: closed");
    }

    // ------------------------------------------------------------------ brushes and the size slider
    public void ClickPenInk() => ClickBrush(TypeBrush.Ink);
    public void ClickPencil() => ClickBrush(TypeBrush.Pencil);
    public void ClickEraser() => ClickBrush(TypeBrush.Eraser);

    /// <summary>
    /// Any value other than Pencil or Eraser falls to the ink pen.
    /// </summary>
    private Button? ButtonOf(TypeBrush b) => b switch { TypeBrush.Pencil => btPencil, TypeBrush.Eraser => btEraser, _ => btPenInk };

    private void ClickBrush(TypeBrush b)
    {
        this.PostEvent(EventID.OnSwitchTypePen, b);
        // Must come before the slide below: it kills the tweens on all three brushes, which stops
        // an earlier choice from still completing but would equally stop the new slide.
        ResetTool();
        if (ButtonOf(b) is { } button && button)
        {
            var rt = button.rectTransform;
            rt.DOAnchorPosX(b == TypeBrush.Eraser ? EraserChosenX : PenChosenX, 0.5f).OnComplete(b switch
            {
                TypeBrush.Pencil => CompleteShowPenPencil,
                TypeBrush.Eraser => CompleteShowPenEraser,
                _ => CompleteShowPenInk,
            }).Forget();
        }
        // Has to be set before the half-second slide ends, because ShowSliderScale reads it to
        // decide which brushes get their caps back.
        typeBrush = b;
        BakingManagers.Play(s => s.click);
    }

    public void ResetTool()
    {
        HideSliceScale();
        foreach (var (b, x) in new[] { (btPenInk, PenRestX), (btPencil, PenRestX), (btEraser, EraserRestX) })
        {
            if (b is null || !b) continue;
            b.rectTransform.DOKill();
            b.rectTransform.DOAnchorPosX(x, timeMove).Forget();
        }
    }

    public void CompleteShowPenInk() => CompleteShow(TypeBrush.Ink);
    public void CompleteShowPenPencil() => CompleteShow(TypeBrush.Pencil);
    public void CompleteShowPenEraser() => CompleteShow(TypeBrush.Eraser);

    /// <summary>The chosen brush loses its cap (the eraser its sleeve) and the slider shows beside it.</summary>
    private void CompleteShow(TypeBrush b)
    {
        var button = ButtonOf(b);
        if (button is null || !button) return;
        // The eraser's sleeve is the button's own image, while a pen's cap is among its child
        // images, hence the two kinds of fade.
        if (b == TypeBrush.Eraser) FadeOwn(button, 0f, 0.5f);
        else FadeChildren(button, 0f, 0.5f);
        // The x is fixed and the y is taken from the chosen brush, so the slider sits level with
        // it.
        if (sliderScale) sliderScale!.anchoredPosition = new Vector2(SliderX, button.rectTransform.anchoredPosition.Y);
        ShowSliderScale();
    }

    public void ShowSliderScale()
    {
        if (sliderScale) sliderScale!.gameObject.SetActive(true);
        foreach (var img in sliderChildImages)
        {
            if (!img) continue;
            img.DOKill();
            // Starting from clear gives a full fade-in even when a fade-out was interrupted
            // halfway.
            img.alpha = 0;
            img.DOFade(1f, 0.5f).SetEase(Ease.Linear).Forget();
        }
        // The brushes not chosen get their caps (and the eraser its sleeve) back.
        if (typeBrush != TypeBrush.Ink) FadeChildren(btPenInk, 1f, 0.25f);
        if (typeBrush != TypeBrush.Pencil) FadeChildren(btPencil, 1f, 0.25f);
        // Killing the eraser image's running fade also drops the slider switch-off that
        // HideSliceScale hung on it. When the eraser is the chosen brush, the fade in CompleteShow
        // does the same.
        if (typeBrush != TypeBrush.Eraser) FadeOwn(btEraser, 1f, 0.25f);
    }

    /// <summary>
    /// Fades the slider out and puts the caps and the sleeve back on all brushes, the chosen one
    /// included. The slider object is switched off when the eraser's fade completes, or at once if
    /// there is no eraser image to wait for.
    /// </summary>
    public void HideSliceScale()
    {
        foreach (var img in sliderChildImages)
        {
            if (!img) continue;
            img.DOKill();
            img.DOFade(0f, 0.25f).SetEase(Ease.Linear).Forget();
        }
        FadeChildren(btPencil, 1f, 0.5f);
        FadeChildren(btPenInk, 1f, 0.5f);
        if (btEraser && btEraser!.image is { } eraser)
        {
            eraser.DOKill();
            eraser.DOFade(1f, 0.5f).SetEase(Ease.Linear).OnComplete(CompleteHideSliderScale).Forget();
        }
        else CompleteHideSliderScale();
    }

    public void CompleteHideSliderScale()
    {
        if (sliderScale) sliderScale!.gameObject.SetActive(false);
    }

    private static void FadeChildren(Button? b, float alpha, float seconds)
    {
        if (b is null || !b) return;
        for (int i = 0; i < b.transform.childCount; i++)
        {
            var child = b.transform.GetChild(i).gameObject;
            // Only direct children that are active and carry an Image are faded; deeper ones and
            // the button's own image are left alone.
            if (child is null || !child.activeSelf || child.GetComponent<Image>() is not { } img) continue;
            img.DOKill();
            img.DOFade(alpha, seconds).SetEase(Ease.Linear).Forget();
        }
    }

    private static void FadeOwn(Button? b, float alpha, float seconds)
    {
        if (b is null || !b || b.image is not { } img) return;
        img.DOKill();
        img.DOFade(alpha, seconds).SetEase(Ease.Linear).Forget();
    }

    /// <summary>
    /// Only announces the wish to clear; the mode stays open and the brush stays chosen.
    /// </summary>
    public void ClickClearColor()
    {
        this.PostEvent(EventID.OnClearColor);
        BakingManagers.Play(s => s.click);
    }

    // ------------------------------------------------------------------ Done
    public void ClickDone()
    {
        if (!IsDrawing) return;
        if (numberActionDesign > 0 && btFinishDesign) btFinishDesign!.gameObject.SetActive(true);
        mobilePaintObj = GameObject.Find(PaintingCanvas.ObjectName);
        // The canvas is looked up by object name first; the assigned controller serves when that
        // finds nothing.
        var painter = mobilePaintObj?.GetComponent<PaintingCanvas>() ?? canvasController;
        texture = painter?.ReadBack();
        try
        {
            if (texture is null) { Debug.LogWarning("Drawing: no painting canvas to read; nothing is made"); OnClickCloseColorPicker(); return; }
            // Scans the whole layer and overwrites any box gathered by OnUpdatePixelPointDraw.
            GetBoundSizeCropImage();
            // Both edges belong to the box, hence the + 1: xMin 10 and xMax 19 give a width of 10.
            // With nothing painted it is 0 - 99999 + 1 = -99998, which the size test below
            // catches.
            w = xMax - xMin + 1;
            h = yMax - yMin + 1;
            // Closes before the size test, so Done leaves the mode whether or not anything was
            // painted. The pixels are already in texture, out of reach of the clear that closing
            // posts.
            OnClickCloseColorPicker();
            if (w < 1 || h < 1) { Debug.Log("Drawing: Done with nothing painted; nothing is made"); return; }
            // GetPixels counts y from the bottom, as PaintedBox does, so the box can be passed on
            // unchanged.
            pix = texture.GetPixels(xMin, yMin, w, h);
            textureCrop = new Texture(w, h) { name = "drawing" };
            textureCrop.SetPixels(pix);
            textureCrop.Apply();
        }
        finally
        {
            // The read-back layer is let go of on every path, painted or not.
            if (texture is not null) Destroy(texture);
        }
        // Reached only with a filled crop, as the early returns above leave the method. The sprite
        // covers the whole crop, with its pivot in the centre and 100 pixels to a unit.
        sprite = Sprite.Create(textureCrop, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, "drawing");
        var item = MakeDrawing(sprite);
        if (menuEditDrawImage) menuEditDrawImage!.SetActive(true);
        // Posted once the item is fully set up, since the event hands it to listeners for
        // selection.
        this.PostEvent(EventID.OnClickItemDraw, item.gameObject);
        BakingManagers.Play(s => s.chooseItemBody);
        Debug.Log($"Drawing: Done; a {w}x{h} drawing is on the cake");
    }

    /// <summary>The painted box, inclusive, in texture pixels from the bottom-left (<see cref="NoBox"/> and 0 when nothing is painted).</summary>
    public void GetBoundSizeCropImage()
    {
        (xMin, yMin, xMax, yMax) = texture is null ? (NoBox, NoBox, 0, 0) : PaintedBox(texture);
    }

    /// <summary>The box (inclusive, pixels from the bottom-left) of every pixel whose alpha passes
    /// <see cref="PaintedAlpha"/>; (<see cref="NoBox"/>, <see cref="NoBox"/>, 0, 0) when none does. One pass over the rows.</summary>
    public static (int xMin, int yMin, int xMax, int yMax) PaintedBox(Texture layer)
    {
        // Each row is searched inwards from both ends, so the pixels between its outermost painted
        // ones are not read. The box then grows to take in the row's first and last hits.
        int x0 = NoBox, y0 = NoBox, x1 = 0, y1 = 0;
        var px = layer.TopDownPixels;
        int tw = layer.width, th = layer.height;
        for (int row = 0; row < th; row++)
        {
            var line = px.Slice(row * tw, tw);
            int first = -1, last = -1;
            for (int x = 0; x < tw; x++)
                if (line[x].A >= PaintedAlpha) { first = x; break; }
            if (first < 0) continue;
            // Stops at first, which is known to be painted, so last always gets a value.
            for (int x = tw - 1; x >= first; x--)
                if (line[x].A >= PaintedAlpha) { last = x; break; }
            // The rows run from the top but the box counts from the bottom. In a layer 4 high,
            // paint on rows 1 and 2 becomes y 2 and 1, so yMin is 1 and yMax is 2.
            int y = th - 1 - row;
            if (first < x0) x0 = first;
            if (last > x1) x1 = last;
            if (y < y0) y0 = y;
            if (y > y1) y1 = y;
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Widens the box by one point, with fractions cut off: from the starting values, (12.7, 8.2)
    /// gives xMin and xMax 12, yMin and yMax 8.
    /// </summary>
    public void OnUpdatePixelPointDraw(Vector2 pixelPoint)
    {
        int x = (int)pixelPoint.X, y = (int)pixelPoint.Y;
        xMin = Math.Min(xMin, x); xMax = Math.Max(xMax, x);
        yMin = Math.Min(yMin, y); yMax = Math.Max(yMax, y);
    }

    /// <summary>The new placed drawing on the stamp canvas: a clear touch area with the picture as its own child.</summary>
    public ItemDraw MakeDrawing(Sprite picture)
    {
        // Without a stamp canvas the drawing is made with no parent and placed at the origin.
        var parent = canvasStamp ? canvasStamp!.transform : null;
        var rt = UI.CreateObject("ItemDraw", parent);
        var go = rt.gameObject;
        var touchArea = go.AddComponent<Image>();
        touchArea.sprite = picture;
        touchArea.SetNativeSize();
        // Fully transparent but still a raycast target, so it takes the presses while the child
        // below shows the picture.
        touchArea.color = new Color(0, 0, 0, 0);
        var b = go.AddComponent<Button>();
        b.targetGraphic = touchArea;
        b.transition = Selectable.Transition.None;
        var item = go.AddComponent<ItemDraw>();
        item.typeStamp = TypeStamp.Draw;
        item.typePivot = TypePivot.Center;
        item.image = touchArea;
        item.designCakeManager = designCakeManager;
        go.transform.position = parent?.position ?? Vector3.Zero;
        go.transform.localScale = new Vector3(DrawScale, DrawScale, DrawScale);
        // The limits are half and one and a half times the starting scale: 0.3 and 0.9 for 0.6.
        item.maxZoomIn = DrawScale * 1.5f;
        item.minZoomOut = DrawScale * 0.5f;
        var shown = UI.CreateImage(go.transform, "imageStamp", picture);
        // Presses have to pass through the picture to the touch area, where the Button and
        // ItemDraw sit.
        shown.raycastTarget = false;
        shown.SetNativeSize();
        // First among the siblings means drawn first, so other children of the item appear over
        // the picture.
        shown.transform.SetAsFirstSibling();
        item.imageStamp = shown.gameObject;
        item.imageStampUI = shown;
        UpdateNumberActionDesign();
        return item;
    }
}
