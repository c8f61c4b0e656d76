using CakeGame.Engine;

namespace CakeGame;

/// <summary>The mini-game spinner's settings beside the widget's own: the cell tints and base colours.</summary>
public sealed class MyParamsMinigame
{
    public Color selectedColor = Color.White;
    /// <summary>Tint of the other cells (a little dimmer, so the choice stands out).</summary>
    public Color nonSelectedColor = new(214, 214, 222);
    public Color selectedColorBg = Color.White;
    public Color nonSelectedColorBG = Color.White;
    /// <summary>The cell template (root with a button and an <see cref="ItemTypeMinigame"/>).</summary>
    public Prefab? itemPrefab;
    /// <summary>The configured item count: one per mini-game.</summary>
    public int itemCount = 5;
}
