namespace CakeGame;

/// <summary>The camera of the cut-and-catch step: shows the theme's sky behind everything and takes its start place.</summary>
public sealed class CameraCutAndCatch : Component
{
    /// <summary>The backdrop renderer that shows the background of the current theme.</summary>
    public SpriteRenderer? bg;
    public Transform? positionBegin;
    /// <summary>One sky per <see cref="Weather"/> value, indexed by the value.</summary>
    public Sprite?[] themeBackgrounds = Array.Empty<Sprite?>();

    protected override void Start()
    {
        if (bg && GetBgSprite() is { } sprite) bg!.sprite = sprite;
        Invoke(() => { if (positionBegin.Alive()) transform.position = positionBegin!.position; }, 0.05f);
    }

    /// <summary>The background of the current theme; null when none is set for it.</summary>
    public Sprite? GetBgSprite()
    {
        var weather = BakingManagers.Manager?.weather ?? Weather.Pink;
        int i = (int)weather;
        return i >= 0 && i < themeBackgrounds.Length ? themeBackgrounds[i] : null;
    }
}
