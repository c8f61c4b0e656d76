/*
 * Clickable UI controls: a button that raises an event, and a two-state toggle that a group can
 * make exclusive. Pointer clicks count only while the control is active and interactable; setting
 * a toggle from code skips that check. Both ways of changing a toggle end in Set, which may be
 * refused by the group's rule, then stores the state, turns the other members off and raises the
 * toggle's own event last.
 */
namespace CakeGame.Engine;

/// <summary>A control that runs <see cref="onClick"/> when pressed and released on it (no drag in between).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UnityEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    private bool IsActive() => isActiveAndEnabled;

    /// <summary>Clicks from code (a keyboard shortcut, a tutorial), as a tap would.</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>A switch. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UnityEvent<bool> { }

    private bool _isOn;
    private ToggleGroup? _group;

    public ToggleEvent onValueChanged { get; set; } = new();
    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // Joining while on turns the other members off, with their events, but raises none for
            // this toggle.
            if (_group is not null) { _group.Register(this); if (_isOn) _group.NotifyToggleOn(this); }
        }
    }

    public bool isOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // In a group that allows no "none", the one that is on stays on until another goes on.
        if (!value && _group is { allowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        // Stored before the group is told, because the others may go off only if IsOnlyOn finds
        // another one on. With A on and B clicked, B is already on when A is asked, so A goes off
        // and its event comes before B's.
        _isOn = value;
        ShowGraphic();
        if (value) _group?.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic.gameObject) graphic.gameObject.SetActive(_isOn);
    }

    /// <summary>
    /// Assigning graphic does not refresh it, so the state set before the first frame is shown
    /// here.
    /// </summary>
    protected internal override void Start() => ShowGraphic();

    protected internal override void OnDestroy() => _group?.Unregister(this);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();
    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.isOn) return false;
        return true;
    }

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Walks a copy, since a handler run by these changes may add or remove members.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    /// <summary>
    /// Evaluated lazily over the live list, so changing membership while enumerating throws.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, or the last toggle still on would refuse to go off.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        allowSwitchOff = old;
    }
}
