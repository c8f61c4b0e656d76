namespace CakeGame;

/// <summary>The pattern kind of a floor; <see cref="Circle"/> serves the rotund cake and the three-floor cake's circle floor.</summary>
public enum TypeBodyCake { WeddingFloor1 = 0, WeddingFloor2 = 1, Circle = 2, Short = 3, Flat = 4, Cilynder = 5 }

/// <summary>The colour kind of a floor: one per floor of every cake type.</summary>
public enum TypeBodyColorCake { Short = 0, Circle = 1, Wedding1 = 2, Wedding2 = 3, Cilynder = 4, Circle3Floor = 5, Flat = 6 }

/// <summary>
/// The floors of the four cake types in one table: which pattern and colour kind each has, its art folder,
/// the floor of the cut it dresses and the depth of its pattern layer.
/// </summary>
public static class BodyFloors
{
    public sealed record Floor(TypeCake Cake, TypeBodyColorCake Color, TypeBodyCake Pattern, string Art, int Index);

    /// <summary>Bottom floor first within each cake type (the order of <see cref="CutAndCatchCakeScene.FloorsOf"/>).</summary>
    public static readonly Floor[] All =
    {
        new(TypeCake.CakeShort, TypeBodyColorCake.Short, TypeBodyCake.Short, "short", 0),
        new(TypeCake.CakeRotund, TypeBodyColorCake.Circle, TypeBodyCake.Circle, "circle", 0),
        new(TypeCake.Cake3Floor, TypeBodyColorCake.Flat, TypeBodyCake.Flat, "flat", 0),
        new(TypeCake.Cake3Floor, TypeBodyColorCake.Circle3Floor, TypeBodyCake.Circle, "circle3", 1),
        new(TypeCake.Cake3Floor, TypeBodyColorCake.Cilynder, TypeBodyCake.Cilynder, "cylinder", 2),
        new(TypeCake.CakeWedding, TypeBodyColorCake.Wedding1, TypeBodyCake.WeddingFloor1, "wedding1", 0),
        new(TypeCake.CakeWedding, TypeBodyColorCake.Wedding2, TypeBodyCake.WeddingFloor2, "wedding2", 1),
    };

    /// <summary>The six patterns every floor has, in list order.</summary>
    public static readonly string[] Patterns = { "stripes", "dots", "zigzag", "hearts", "stars", "drips" };

    public const string ArtRoot = "UI/Decoration/Body/";

    /// <summary>The sprite name of a pattern on a floor: the same in the holder and in the list.</summary>
    public static string PatternName(Floor f, string pattern) => "body_" + f.Art + "_" + pattern;

    public static Floor Of(TypeBodyColorCake kind)
    {
        foreach (var f in All) if (f.Color == kind) return f;
        throw new ArgumentOutOfRangeException(nameof(kind));
    }

    /// <summary>The floor a pattern kind dresses on a cake type; none when the type has no such floor.</summary>
    public static Floor? Of(TypeBodyCake pattern, TypeCake cake)
    {
        foreach (var f in All) if (f.Pattern == pattern && f.Cake == cake) return f;
        return null;
    }

    /// <summary>The colour kind a pattern kind belongs to on a cake type (<see cref="TypeBodyCake.Circle"/> is two).</summary>
    public static TypeBodyColorCake? ColorOf(TypeBodyCake pattern, TypeCake cake) => Of(pattern, cake)?.Color;

    /// <summary>The pattern layer's depth: in front of the slices, the floors above in front of those below.</summary>
    public static float LayerZ(TypeBodyColorCake kind, bool isShowColorBody) => kind switch
    {
        TypeBodyColorCake.Wedding1 => -12f,
        TypeBodyColorCake.Circle3Floor => isShowColorBody ? -9f : -8f,
        TypeBodyColorCake.Flat => -2.5f,
        _ => -13f,
    };

    /// <summary>The floor name field of the saved record.</summary>
    public static string? RecordName(PlateData d, TypeBodyColorCake kind) => kind switch
    {
        TypeBodyColorCake.Short => d.floorCakeShortName,
        TypeBodyColorCake.Circle => d.floorCakeCircleName,
        TypeBodyColorCake.Cilynder => d.floorCakeCilynderName,
        TypeBodyColorCake.Circle3Floor => d.floorCakeCircle3FloorName,
        TypeBodyColorCake.Flat => d.floorCakeFlatName,
        TypeBodyColorCake.Wedding1 => d.floor1CakeWeddingName,
        _ => d.floor2CakeWeddingName,
    };

    public static void SetRecordName(PlateData d, TypeBodyColorCake kind, string name)
    {
        switch (kind)
        {
            case TypeBodyColorCake.Short: d.floorCakeShortName = name; break;
            case TypeBodyColorCake.Circle: d.floorCakeCircleName = name; break;
            case TypeBodyColorCake.Cilynder: d.floorCakeCilynderName = name; break;
            case TypeBodyColorCake.Circle3Floor: d.floorCakeCircle3FloorName = name; break;
            case TypeBodyColorCake.Flat: d.floorCakeFlatName = name; break;
            case TypeBodyColorCake.Wedding1: d.floor1CakeWeddingName = name; break;
            default: d.floor2CakeWeddingName = name; break;
        }
    }

    /// <summary>The floors of a cake type (none for a type without floors).</summary>
    public static IEnumerable<Floor> OfCake(TypeCake cake)
    {
        foreach (var f in All) if (f.Cake == cake) yield return f;
    }
}
