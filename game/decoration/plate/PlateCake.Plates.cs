namespace CakeGame;

/// <summary>The plate side of the decoration: choosing a plate, a foot stand or the VIP stand, and the change feedback.</summary>
public sealed partial class PlateCake
{
    public const string TemplateEffectChange = "Prefabs/effectChangeBodyCake";
    /// <summary>How much a changed plate or stand squeezes in its punch.</summary>
    public const float PunchChange = -0.025f;
    public const float EffectSeconds = 4f, EffectGate = 0.5f;

    private Action<object?>? _onPlateItem;

    private void StartPlates()
    {
        menuCutAndCatch ??= FindObjectOfType<MenuCutAndCatch>();
        _onPlateItem = p => { if (p is GameObject go && go && go.GetComponent<ItemPlate>() is { } item) OnClickPlateUIItem(item); };
        this.RegisterListener(EventID.OnClickPlateUIItem, _onPlateItem);
    }

    private void StopPlates()
    {
        if (_onPlateItem is not null) this.RemoveListener(EventID.OnClickPlateUIItem, _onPlateItem);
    }

    /// <summary>Puts the item's plate or stand under the cake; choosing what is already there still counts as a design action.</summary>
    public void OnClickPlateUIItem(ItemPlate item)
    {
        var sprite = item.image?.sprite;
        if (sprite is null) return;
        isSetPlate = true;
        bool wedding = CurrentCake?.typeCake == TypeCake.CakeWedding;
        switch (item.type)
        {
            case TypeItemPlate.VipPlate:
                Put(vip, sprite);
                Show(vip, true);
                Show(foot, false);
                Show(plate, false);
                showFootVip = true;
                break;
            case TypeItemPlate.FootPlate:
                Put(foot, sprite);
                Show(vip, false);
                Show(plate, true);
                Show(foot, true);
                showFootVip = false;
                break;
            default:
                Put(plate, sprite);
                Show(vip, false);
                Show(plate, true);
                if (wedding) Show(foot, true);
                showFootVip = false;
                break;
        }
        Debug.Log($"Plates: '{sprite.name}' ({item.type}) under the cake");
        menuCutAndCatch ??= FindObjectOfType<MenuCutAndCatch>();
        menuCutAndCatch?.UpdateNumberActionDesign();
        BakingManagers.Analytics("Item_use_" + sprite.name);
    }

    private void Put(SpriteRenderer? r, Sprite sprite)
    {
        if (r is null || !r) return;
        if (r.sprite?.name != sprite.name) PunchScale(r.transform, PunchChange);
        r.sprite = sprite;
    }

    private static void Show(SpriteRenderer? r, bool on)
    {
        if (r is not null && r) r.gameObject.SetActive(on);
    }

    public void PunchScale(Transform item, float detal)
    {
        // A punch still running ends at its rest scale first, so quick changes never leave the plate squeezed.
        DOTween.Kill(item, true);
        item.DOPunchScale(new Vector3(detal, detal, detal), 0.5f, 10, 1f).SetEase(Ease.InSine).Forget();
        AddEffect(item);
    }

    /// <summary>One change effect per half second, however many changes come in that time.</summary>
    public void AddEffect(Transform parent)
    {
        if (!addEffectAble) return;
        addEffectAble = false;
        if (Prefab.Exists(TemplateEffectChange))
        {
            var fx = Instantiate(Content.LoadTemplate(TemplateEffectChange));
            fx.transform.SetParent(parent, false);
            fx.transform.localPosition = new Vector3(0, 0, -3);
            Destroy(fx, EffectSeconds);
        }
        Invoke(SetAddEffectAble, EffectGate);
    }

    public void SetAddEffectAble() => addEffectAble = true;
}
