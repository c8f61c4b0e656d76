namespace CakeGame;

/// <summary>The item just bought, shown big.</summary>
public sealed class PopupNotifiBuyItemSuccess : PopupBase
{
    public Image? imageItem;

    protected override void Start()
    {
        if (imageItem && imageItem!.sprite is null) imageItem.gameObject.SetActive(false);
        base.Start();
    }
}
