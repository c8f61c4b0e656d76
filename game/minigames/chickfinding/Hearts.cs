namespace CakeGame;

/// <summary>Shows the probe's health as one picture of a row of hearts (0 to 7).</summary>
public sealed class Hearts : Component
{
    public Sprite?[] heartSprites = Array.Empty<Sprite?>();
    public Image? heartUI;
    public EggClick? lost;

    protected override void Update()
    {
        if (!heartUI || lost is null || !lost || heartSprites.Length == 0) return;
        // Health outside the pictures shows the nearest one.
        var s = heartSprites[Math.Clamp(lost.curhealth, 0, heartSprites.Length - 1)];
        if (!ReferenceEquals(heartUI!.sprite, s)) heartUI.sprite = s;
    }
}
