using CakeGame.Engine;

namespace CakeGame;

/// <summary>The two house pictures that follow the house level in use.</summary>
public enum TypeHouseUI { Bakery = 0, Minigame = 1 }

/// <summary>
/// A house picture of the hub showing the level in use, from its own sprite lists by the stored
/// index (at start and on every purchase), with the mini-game house's two flag decorations.
/// </summary>
public sealed class ItemHouseUI : Component
{
    public const int Levels = 4;

    public TypeHouseUI typeItemHouse;
    public Image? image;
    public List<Sprite?> bakerySprites = new(), minigameSprites = new();
    public int indexBakery, indexMinigame;
    /// <summary>Shown on mini-game houses 0 and 1 only.</summary>
    public GameObject? flag1, flag2;

    protected override void Start()
    {
        image = GetComponent<Image>();
        indexBakery = ReadIndex(MyConstant.keyBakeryHouseIndexNow);
        indexMinigame = ReadIndex(MyConstant.keyMinigameHouseIndexNow);
        Show(typeItemHouse == TypeHouseUI.Bakery ? indexBakery : indexMinigame);
    }

    /// <summary>The stored house index, clamped to the four levels (with a log line when it is not one).</summary>
    public static int ReadIndex(string key)
    {
        int i = StoredValues.ReadInt(key);
        if (i is >= 0 and < Levels) return i;
        int clamped = Math.Clamp(i, 0, Levels - 1);
        Debug.LogWarning($"Hub: stored house index {key} = {i} is not a house level; showing level {clamped}");
        return clamped;
    }

    /// <summary>Shows house level <paramref name="index"/> and sets both flags (on or off).</summary>
    public void Show(int index)
    {
        image ??= GetComponent<Image>();
        var sprites = typeItemHouse == TypeHouseUI.Bakery ? bakerySprites : minigameSprites;
        if (typeItemHouse == TypeHouseUI.Bakery) indexBakery = index; else indexMinigame = index;
        if (index >= 0 && index < sprites.Count && sprites[index] is { } s)
        {
            if (image) image!.sprite = s;
        }
        else Debug.LogWarning($"Hub: no picture for {typeItemHouse} house {index}; the picture stays");
        if (typeItemHouse != TypeHouseUI.Minigame) return;
        if (flag1) flag1!.SetActive(index == 0);
        if (flag2) flag2!.SetActive(index == 1);
    }
}
