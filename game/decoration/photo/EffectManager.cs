namespace CakeGame;

/// <summary>
/// Shows one of the booth's decorative effects. It alone owns the effect index: the first one is drawn
/// when it wakes and its listeners are up from then on, so the booth's start-up change lands the same
/// way whichever of the two starts first.
/// </summary>
public sealed class EffectManager : Component
{
    public List<GameObject> Effects = new();
    public int index;
    public bool isOnEffect = true;
    public Random random = new();

    private Action<object?>? _onChange, _onOnOff;

    protected override void Awake()
    {
        index = Effects.Count == 0 ? 0 : random.Next(Effects.Count);
        _onChange = _ => ChangeEffect();
        _onOnOff = _ => OnClickOnOffEffect();
        this.RegisterListener(EventID.OnChangeEffect, _onChange);
        this.RegisterListener(EventID.OnClickOnOffEffect, _onOnOff);
    }

    protected override void Start() => Show();

    protected override void OnDestroy()
    {
        if (_onChange is not null) this.RemoveListener(EventID.OnChangeEffect, _onChange);
        if (_onOnOff is not null) this.RemoveListener(EventID.OnClickOnOffEffect, _onOnOff);
    }

    /// <summary>Draws a new first effect (tests seed <see cref="random"/> first).</summary>
    public void Reseed(Random r)
    {
        random = r;
        index = Effects.Count == 0 ? 0 : random.Next(Effects.Count);
        Show();
    }

    public void ChangeEffect()
    {
        if (BoothHooks.Hints is { index: 3 } hints) hints.HideHand();
        if (Effects.Count == 0) return;
        index = (index + 1) % Effects.Count;
        Show();
    }

    public void OnClickOnOffEffect()
    {
        isOnEffect = !isOnEffect;
        Show();
    }

    public void TurnOffEffect()
    {
        if (isOnEffect) OnClickOnOffEffect();
    }

    private void Show()
    {
        for (int i = 0; i < Effects.Count; i++)
            if (Effects[i]) Effects[i].SetActive(isOnEffect && i == index);
    }
}
