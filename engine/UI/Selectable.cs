/*
 * Derives one state from the interactable flag, the groups above and the pointer flags, and shows
 * it on the control. The pointer handlers, the interactable setter, OnEnable and OnDisable change
 * their flags first and then call Refresh, which reads the resulting state and either starts a
 * tint fade or sets the scale. A fade is only started there; Update moves it on each frame through
 * ApplyTint until its duration has passed.
 */
namespace CakeGame.Engine;

/// <summary>The four tints of a control by state; the graphic's colour is its own colour times the state's.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    /// <summary>
    /// A multiplier of zero or less counts as 1, and a fade duration of zero or less applies the
    /// tint at once.
    /// </summary>
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(245, 245, 245),
        pressedColor = new Color(200, 200, 200),
        selectedColor = new Color(245, 245, 245),
        disabledColor = new Color(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: interactable state (its own flag and every <see cref="CanvasGroup"/> above),
/// pointer-inside and pressed states, and the feedback: a colour tint of <see cref="targetGraphic"/>,
/// or a scale of the control while pressed. Feedback runs on real time (menus work while paused).
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None = 0, ColorTint = 1, Scale = 4 }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private Vector3 _baseScale = Vector3.One;
    /// <summary>
    /// The resting scale is read once, at the first Scale refresh. Reading it again while pressed
    /// would compound the shrink: 0.9, then 0.81.
    /// </summary>
    private bool _baseScaleKnown;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintTime, _tintDuration;
    /// <summary>
    /// The state last applied; Refresh compares against it so that repeated events do not restart a
    /// running fade.
    /// </summary>
    private SelectionState _shown = SelectionState.Normal;

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic { get; set; }
    /// <summary>Scale of the control while pressed (Scale transition).</summary>
    public float pressedScale { get; set; } = 0.9f;

    public bool interactable
    {
        get => _interactable;
        // Dropping the press keeps the control from returning as Pressed when it is enabled again.
        // The pointer-inside flag stays, so it can return as Highlighted.
        set { if (_interactable == value) return; _interactable = value; if (!value) { isPointerDown = false; } Refresh(instant: false); }
    }

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        // A graphic assigned before waking is kept; otherwise the object's own is looked up.
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>
    /// Instant also gets past the same-state check in Refresh, so the tint is applied even when the
    /// state is still the initial Normal.
    /// </summary>
    protected internal override void OnEnable() => Refresh(instant: true);

    protected internal override void OnDisable()
    {
        // Both flags must be cleared before Refresh, which derives the state from them.
        isPointerDown = false;
        isPointerInside = false;
        Refresh(instant: true);
    }

    /// <summary>
    /// The first match wins: a held control stays Pressed when the pointer slides off it, and
    /// Disabled overrides both pointer flags.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Unlike the press, the release has no interactable check, so a press cannot stay stuck if
        // the control was blocked meanwhile.
        isPointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Refresh(instant: false);
    }

    private void Refresh(bool instant)
    {
        // Properties can be set before the component is on an object; there is nothing to show
        // yet.
        if (gameObject is null) return;
        var state = currentSelectionState;
        if (state == _shown && !instant) return;
        _shown = state;
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic is null) return;
                var cb = colors;
                var tint = state switch
                {
                    SelectionState.Disabled => cb.disabledColor,
                    SelectionState.Pressed => cb.pressedColor,
                    SelectionState.Highlighted => cb.highlightedColor,
                    _ => cb.normalColor,
                };
                // Starting from the tint now on the graphic lets an interrupted fade turn without
                // a jump.
                _tintFrom = targetGraphic.stateTint;
                _tintTo = Multiply(tint, cb.colorMultiplier <= 0 ? 1 : cb.colorMultiplier);
                _tintDuration = instant ? 0 : Math.Max(0, cb.fadeDuration);
                _tintTime = 0;
                // With no duration the target is applied here, since Update skips such fades;
                // otherwise the fade begins at its start colour.
                ApplyTint(_tintDuration <= 0 ? 1 : 0);
                break;
            case Transition.Scale:
                if (!_baseScaleKnown) { _baseScale = transform.localScale; _baseScaleKnown = true; }
                transform.localScale = state == SelectionState.Pressed ? _baseScale * pressedScale : _baseScale;
                break;
        }
    }

    // The tint is kept apart from the graphic's own colour, so fades and recolouring by the game combine with it.
    private void ApplyTint(float u)
    {
        if (targetGraphic is null) return;
        targetGraphic.stateTint = Color.Lerp(_tintFrom, _tintTo, Math.Clamp(u, 0, 1));
    }

    protected internal override void Update()
    {
        if (transition != Transition.ColorTint || _tintDuration <= 0 || _tintTime >= _tintDuration) return;
        // The last step may overshoot the duration; ApplyTint clamps the share to 1, so the fade
        // ends exactly on its target.
        _tintTime += Time.unscaledDeltaTime;
        ApplyTint(_tintTime / _tintDuration);
    }

    /// <summary>
    /// Scales alpha too, drops fractions and caps at 255: with k 1.5, 200 becomes 255 and an alpha
    /// of 128 becomes 192.
    /// </summary>
    private static Color Multiply(Color c, float k) =>
        k == 1 ? c : new Color(Math.Min(255, (int)(c.R * k)), Math.Min(255, (int)(c.G * k)), Math.Min(255, (int)(c.B * k)), Math.Min(255, (int)(c.A * k)));
}
