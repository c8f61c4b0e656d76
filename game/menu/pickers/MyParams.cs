using CakeGame.Engine;

namespace CakeGame;

/// <summary>A picker spinner's settings beside the widget's own: the cell tints and base colours.</summary>
public class SpinnerParams
{
    /// <summary>Tint cross-faded onto the middle cell's picture.</summary>
    public Color selectedColor = Color.White;
    /// <summary>Tint of the other cells (a little dimmer, so the choice stands out).</summary>
    public Color nonSelectedColor = new(214, 214, 222);
    public Color selectedColorBg = Color.White;
    public Color nonSelectedColorBG = Color.White;
    /// <summary>The cell template (root with a button and the picker's item component).</summary>
    public Prefab? itemPrefab;
    /// <summary>The configured item count: one per choice.</summary>
    public int itemCount = 5;
}

/// <summary>The cake-type spinner's settings.</summary>
public sealed class MyParams : SpinnerParams;
