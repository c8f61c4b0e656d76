using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// A picker panel's glue for its spinners: orders them by the last character of their names, gives
/// each the configured item count (never fewer than <see cref="PickerSpinner.MIN_ITEMS"/>) and flicks
/// them all, the later ones slowing down sooner.
/// </summary>
public abstract class SpinnersSceneEntry<TSpinner> : Component where TSpinner : PickerSpinner
{
    public const float FlickSpeed = 5000f;
    public const float FirstDeceleration = 0.865f, LastDeceleration = 0.43f;

    /// <summary>The spinners it drives (set by the scene; ordered when it starts).</summary>
    public List<TSpinner> spinners = new();
    /// <summary>The item count each spinner gets.</summary>
    public int itemCount = 5;

    protected override void Start()
    {
        spinners = spinners.Where(s => s).OrderBy(s => s.name.Length == 0 ? '\0' : s.name[^1]).ToList();
        foreach (var s in spinners) s.itemCount = Math.Max(itemCount, PickerSpinner.MIN_ITEMS);
    }

    /// <summary>Whether a spinner takes commands now (a picker that has started a game holds still).</summary>
    protected virtual bool Takes(TSpinner s) => s;

    /// <summary>Flicks every spinner forwards (<paramref name="isNext"/>) or backwards.</summary>
    public void ClickItemTypeCake(bool isNext)
    {
        int n = spinners.Count;
        for (int j = 0; j < n; j++)
        {
            var s = spinners[j];
            if (!Takes(s)) continue;
            s.decelerationRate = n == 1 ? FirstDeceleration : MathHelper.Lerp(FirstDeceleration, LastDeceleration, (float)j / (n - 1));
            s.velocity = isNext ? FlickSpeed : -FlickSpeed;
            s.updateAble = true;
        }
    }

    /// <summary>The arrow buttons: every spinner glides one item along.</summary>
    public void ClickStepTypeCake(bool isNext)
    {
        foreach (var s in spinners)
        {
            if (!Takes(s)) continue;
            s.updateAble = true;
            s.SmoothScrollTo(((s.centeredIndex + (isNext ? 1 : -1)) % s.itemCount + s.itemCount) % s.itemCount);
        }
    }
}
