namespace CakeGame;

/// <summary>The decoration state of the screen.</summary>
public enum StateDesignCake { None = 0, Drawing = 1, EditImage = 2, FinishDesign = 3, CakeDontFinish = 4 }

/// <summary>Kind of a stamp and kind of a drop zone (Draw is never a zone kind).</summary>
public enum TypeStamp { Top = 0, Body = 1, Top_Body = 2, Top_Free = 3, Free = 4, Table = 5, Draw = 6 }

/// <summary>Pivot of a placed item.</summary>
public enum TypePivot { DownCenter = 0, Center = 1, TopCenter = 2, XLeft = 3, XRight = 4, XDown = 5, XTop = 6 }

/// <summary>Corner kind of a zone: the index into a stamp's list of pictures.</summary>
public enum Type3Conner { None = 0, Type1 = 1, Type2 = 2 }

/// <summary>The category toggles; the value indexes the screen's stamp lists (its order is not TypeTopper's).</summary>
public enum TypeToggleStamp { Animal = 0, Chess = 1, Fantasy = 2, Flower = 3, Food = 4, Numbers = 5, Scifi = 6, Sport = 7, Vehice = 8, Other = 9 }

/// <summary>The rules of where stamps may lie and how far they scale, in one place.</summary>
public static class StampRules
{
    /// <summary>Whether a stamp of kind <paramref name="stamp"/> may lie in a zone of kind <paramref name="zone"/> (drags and drops).</summary>
    public static bool Fits(TypeStamp stamp, TypeStamp zone) =>
        stamp == TypeStamp.Free
        || zone == TypeStamp.Table
        || (stamp == TypeStamp.Body && zone == TypeStamp.Body)
        || (stamp == TypeStamp.Top && zone == TypeStamp.Top)
        || (stamp == TypeStamp.Top_Body && zone is TypeStamp.Top or TypeStamp.Body)
        || stamp == TypeStamp.Top_Free;

    /// <summary>The stricter fit of a tap-add: the same kind, or a two-place kind's own places.</summary>
    public static bool FitsTap(TypeStamp stamp, TypeStamp zone) =>
        zone == stamp
        || (stamp == TypeStamp.Top_Free && zone is TypeStamp.Top or TypeStamp.Free)
        || (stamp == TypeStamp.Top_Body && zone is TypeStamp.Top or TypeStamp.Body);

    /// <summary>A zone's capacity by its kind; the two-place kinds keep the value they were given.</summary>
    public static int Capacity(TypeStamp zone, int given) => zone switch
    {
        TypeStamp.Top => 100,
        TypeStamp.Body => 1,
        TypeStamp.Free => 1000,
        TypeStamp.Table => 1000,
        _ => given,
    };

    /// <summary>
    /// Largest and smallest scale of a stamp whose picture's larger side is <paramref name="side"/> pixels.
    /// Very large pictures would get a smallest scale above the largest; the smallest is then held at the largest.
    /// </summary>
    public static (float maxZoomIn, float minZoomOut) ScaleLimits(float side)
    {
        if (!(side > 0)) return (2f, 0.5f);
        float max = 280f / side, min = 0.5f;
        if (side > 280f) min = max * 0.3f;
        if (max > 2f) max = 2f;
        if (min < 0.3f) min = 0.3f;
        if (min > max) min = max;
        return (max, min);
    }

    public static Vector2 PivotOf(TypePivot p) => p switch
    {
        TypePivot.DownCenter => new Vector2(0.5f, 0f),
        TypePivot.TopCenter => new Vector2(0.5f, 1f),
        TypePivot.XLeft => new Vector2(0.25f, 0.5f),
        TypePivot.XRight => new Vector2(0.75f, 0.5f),
        TypePivot.XDown => new Vector2(0.5f, 0.25f),
        TypePivot.XTop => new Vector2(0.5f, 0.75f),
        _ => new Vector2(0.5f, 0.5f),
    };
}

/// <summary>The kind of a hold button of the edit toolbar.</summary>
public enum TypeButtonEdit { ZoomIn = 0, ZoomOut = 1, RotateLeft = 2, RotateRight = 3, Delete = 4 }

/// <summary>The kind of a grid cell.</summary>
public enum TypeGrid { Type1 = 0, Type2 = 1, Type3 = 2 }

/// <summary>The kind of a tool tab.</summary>
public enum TypeToggleTool { Stamp = 0, BodyCake = 1, Plate = 2, ColorDraw = 3, BodyCakeColor = 4 }
