using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Shows the background of the current theme (<see cref="Gamemanager.weather"/>) in the image on its
/// object, or else in its sprite renderer, and follows each theme change.
/// </summary>
public sealed class BackgroundImage : Component
{
    public Image? image;
    /// <summary>One background per <see cref="Weather"/> value, indexed by the value; set on the scene object.</summary>
    public Sprite?[] spritesBg = Array.Empty<Sprite?>();

    private SpriteRenderer? _spriteRenderer;
    private Action<object?>? _onChange;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image is null) _spriteRenderer = GetComponent<SpriteRenderer>();
        _onChange = _ => ShowBackground();
        this.RegisterListener(EventID.OnChangeBackground, _onChange);
        ShowBackground();
    }

    protected override void OnDestroy()
    {
        // The bus outlives this object when it goes before its scene does.
        if (_onChange is not null) this.RemoveListener(EventID.OnChangeBackground, _onChange);
    }

    /// <summary>The background of the current theme, or null when none is set for it.</summary>
    public Sprite? GetBgSprite()
    {
        var gm = Gamemanager.instance;
        var weather = gm == null ? Weather.Pink : gm.weather;
        int i = (int)weather;
        return i >= 0 && i < spritesBg.Length ? spritesBg[i] : null;
    }

    private void ShowBackground()
    {
        var sprite = GetBgSprite();
        if (sprite is null)
        {
            // Keep whatever the scene drew rather than a blank background.
            Debug.LogWarning($"No background sprite for the theme on '{name}'; keeping the current one");
            return;
        }
        if (image) image!.sprite = sprite;
        else if (_spriteRenderer) _spriteRenderer!.sprite = sprite;
        else Debug.LogWarning($"'{name}' has neither an image nor a sprite renderer to show its background in");
    }
}
