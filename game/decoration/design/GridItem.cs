namespace CakeGame;

/// <summary>A grid cell and its kind; an <see cref="ItemDecoration"/> let go over it takes the kind's picture.</summary>
public sealed class GridItem : Component
{
    public TypeGrid typeGrid;
}
