/*
 * Runs as a chain of tween callbacks: Start finds the sprite and begins the growth, whose end
 * starts the shake, rise and fade, and the fade's end destroys the object.
 */
namespace CakeGame;

/// <summary>The burst over the right egg: it grows, wobbles up and fades away, then removes itself.</summary>
public sealed class EffectChooseRight : Component
{
    private SpriteRenderer? _sprite;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        Show();
    }

    public void Show() => transform.DOScale(4f, 0.25f).SetEase(Ease.OutCubic).OnComplete(CompleteScale).Forget();

    public void CompleteScale()
    {
        transform.DOShakeRotation(0.5f, 40f, 5, 10f, true).Forget();
        // The target is an absolute local height, not an offset from the starting one.
        transform.DOLocalMoveY(3f, 0.5f).SetEase(Ease.OutCubic).Forget();
        // The fade lasts 0.5 s like the shake and rise, so destruction waits for them; without a
        // sprite it comes at once.
        if (_sprite is { } sr && sr) DOTween.ToAlpha(() => sr.color, c => sr.color = c, 0f, 0.5f).SetTarget(sr).SetEase(Ease.OutCubic).OnComplete(CompleteFade).Forget();
        else CompleteFade();
    }

    public void CompleteFade() => Destroy(gameObject);
}
