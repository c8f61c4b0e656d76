namespace CakeGame;

/// <summary>
/// One pattern picture of a floor: it sparkles and bounces when it appears, when its floor is selected for
/// colour and when a pattern is applied to its floor.
/// </summary>
public sealed class BodyCakeSprite : Component
{
    public bool isSelect;
    public SpriteRenderer? spriteRenderer;
    public TypeBodyColorCake typeBodyColorCake;
    public Vector3 scaleBegin;
    public GameObject? effect;
    public bool scalePunchAble = true;

    public const string TemplateEffect = "Prefabs/effectChangeBodyCake";
    public const float EffectSeconds = 4f;
    private static readonly Vector3 s_punch = new(-0.025f, -0.025f, 0.05f);

    private Action<object?>? _onSelect, _onSetBody;

    // Hidden patterns hear their floor's events too: they listen from waking, not from their first showing.
    protected override void Awake()
    {
        scaleBegin = transform.localScale;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        _onSelect = p => OnSelectBodyColorCake(p as BodyCakeColor);
        _onSetBody = p => OnSetBodyCake(p as ItemBodyCake);
        this.RegisterListener(EventID.OnSelectBodyColorCake, _onSelect);
        this.RegisterListener(EventID.OnSetBodyCake, _onSetBody);
    }

    protected override void OnDestroy()
    {
        if (_onSelect is not null) this.RemoveListener(EventID.OnSelectBodyColorCake, _onSelect);
        if (_onSetBody is not null) this.RemoveListener(EventID.OnSetBodyCake, _onSetBody);
    }

    protected override void OnEnable()
    {
        AddEffect();
        PunchScale();
    }

    public void AddEffect()
    {
        if (effect is not null && effect) effect.SetActive(true);
        else if (Prefab.Exists(TemplateEffect))
        {
            effect = Instantiate(Content.LoadTemplate(TemplateEffect), transform);
            effect.transform.localPosition = new Vector3(0, 0, -3);
        }
        CancelInvoke(HideEffect);
        Invoke(HideEffect, EffectSeconds);
    }

    public void HideEffect()
    {
        if (effect is not null && effect) effect.SetActive(false);
    }

    public void PunchScale()
    {
        if (!scalePunchAble || !gameObject.activeInHierarchy) return;
        scalePunchAble = false;
        transform.DOKill();
        transform.localScale = scaleBegin;
        transform.DOPunchScale(s_punch, 0.5f, 10, 1f).SetEase(Ease.InSine).OnComplete(CompleteScale).Forget();
    }

    public void CompleteScale()
    {
        scalePunchAble = true;
        transform.localScale = scaleBegin;
    }

    /// <summary>The selected look: a bounce; otherwise the picture's own size at once.</summary>
    public void SetMaterial(bool select)
    {
        if (select) { PunchScale(); return; }
        if (scalePunchAble) transform.localScale = scaleBegin;
    }

    public void OnSelectBodyColorCake(BodyCakeColor? part)
    {
        isSelect = part is not null && part.typeBodyColorCake == typeBodyColorCake;
        SetMaterial(isSelect);
    }

    public void OnSetBodyCake(ItemBodyCake? item)
    {
        if (item is null || !gameObject.activeInHierarchy) return;
        if (BodyFloors.ColorOf(item.typeBodyCake, BakingManagers.CakeType) == typeBodyColorCake) PunchScale();
    }
}
