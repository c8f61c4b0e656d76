namespace CakeGame;

/// <summary>What picks the decoration table's backdrop when the plate comes into view (the photo booth).</summary>
public interface ITableBackdrop
{
    void ChangeBGFirtTime();
}
