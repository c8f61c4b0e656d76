namespace CakeGame;

/// <summary>What a plate list item puts under the cake.</summary>
public enum TypeItemPlate { Plate = 0, FootPlate = 1, VipPlate = 2 }

/// <summary>
/// The plate list as shipped. Its order is frozen: an item's position is the suffix of its unlock key
/// ("keyUnlockPlateItem" + position), so a bought plate stays bought only while it keeps its place.
/// New items go at the end.
/// </summary>
public static class PlateCatalogue
{
    public const string PlateFolder = "UI/Orlo/plate/", FootFolder = "UI/Orlo/cakestand/", VipFolder = "UI/Orlo/cakestand/vip/";
    public const string KeyUnlockPlateItem = "keyUnlockPlateItem";

    public readonly record struct Entry(string name, TypeItemPlate type, int price, bool free);

    public static readonly Entry[] Items =
    {
        new("plate", TypeItemPlate.Plate, 0, true),
        new("plate_pink", TypeItemPlate.Plate, 0, true),
        new("plate_mint", TypeItemPlate.Plate, 0, true),
        new("plate_yellow", TypeItemPlate.Plate, 20, false),
        new("plate_purple", TypeItemPlate.Plate, 20, false),
        new("plate_orange", TypeItemPlate.Plate, 30, false),
        new("plate_green", TypeItemPlate.Plate, 30, false),
        new("plate_gold", TypeItemPlate.Plate, 50, false),
        new("stand_1", TypeItemPlate.FootPlate, 0, true),
        new("stand_mint", TypeItemPlate.FootPlate, 0, true),
        new("stand_blue", TypeItemPlate.FootPlate, 40, false),
        new("stand_wood", TypeItemPlate.FootPlate, 40, false),
        new("stand_2", TypeItemPlate.VipPlate, 3, false),
        new("vip_rose", TypeItemPlate.VipPlate, 5, false),
    };

    public static string FolderOf(TypeItemPlate type) => type switch
    {
        TypeItemPlate.FootPlate => FootFolder,
        TypeItemPlate.VipPlate => VipFolder,
        _ => PlateFolder,
    };

    /// <summary>
    /// The sprite a saved cake names for a plate or stand: looked up among that folder's own sprites, so a
    /// name can never reach outside it; an unknown or empty name gives the folder's default, logged.
    /// </summary>
    public static Sprite? Find(TypeItemPlate type, string? name)
    {
        var folder = FolderOf(type);
        var all = Content.LoadAll<Sprite>(folder);
        foreach (var s in all)
            if (s.name == name) return s;
        var fallback = DefaultName(type);
        Debug.LogWarning($"Plates: no {type} sprite named '{name}' in '{folder}': showing '{fallback}'");
        foreach (var s in all)
            if (s.name == fallback) return s;
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first item of a kind is what the plate shows before anything is chosen.</summary>
    public static string DefaultName(TypeItemPlate type)
    {
        foreach (var e in Items)
            if (e.type == type) return e.name;
        return "";
    }
}
