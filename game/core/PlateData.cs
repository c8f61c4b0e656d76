/*
 * Turns the list of saved cakes into one JSON text in the preference store and back. Save calls
 * ToJson, which lets each cake append itself and its slices to one shared StringBuilder. Load
 * passes the stored text to TryParse, which builds cakes and slices through their ReadFrom methods
 * and one shared RecordJson.Reader that gathers the problems. Writer and reader are matched only
 * by the member names typed in both, so a new field needs a line in WriteTo and in ReadFrom.
 */
using System.Text;
using System.Text.Json;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>The saved cakes, oldest first, stored as one JSON text under "keyPlateDatas".</summary>
public sealed class PlateDataObj
{
    /// <summary>
    /// Save writes the list as a whole, so an entry removed here is gone from the store after the
    /// next Save.
    /// </summary>
    public List<PlateData> plateDatas = new();

    /// <summary>Texts this short (the first-run empty text among them) hold no saved cakes.</summary>
    public const int EmptyTextLength = 10;

    public string ToJson()
    {
        // The capacity only saves regrowing: three cakes reserve 256 + 3 * 700 = 2356 characters,
        // and a longer text still fits because the builder grows.
        var sb = new StringBuilder(256 + plateDatas.Count * 700);
        sb.Append('{');
        RecordJson.Name(sb, "plateDatas", first: true);
        sb.Append('[');
        for (int i = 0; i < plateDatas.Count; i++)
        {
            // A null entry is written as a cake with default values, so the entries after it keep
            // their index when the text is read back.
            if (i > 0) sb.Append(',');
            (plateDatas[i] ?? new PlateData()).WriteTo(sb);
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// Reads a stored text. False when it is no JSON object at all. <paramref name="lossy"/> tells that
    /// some member could not be read and kept its default.
    /// </summary>
    public static bool TryParse(string text, out PlateDataObj result, out bool lossy, out string? problem)
    {
        // Set before parsing, so the caller gets a usable list, possibly empty, even when the
        // result is false.
        result = new PlateDataObj();
        lossy = false;
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, RecordJson.ParseOptions);
            // One reader serves the whole text, so a problem in any cake or slice ends up in the
            // same Lossy flag and Problems list.
            var r = new RecordJson.Reader();
            // Object has just recorded its problem, so Problems[0] exists. Here lossy stays false;
            // the false return value alone tells the caller that the read failed.
            if (!r.Object(doc.RootElement, "the saved cakes")) { problem = r.Problems[0]; return false; }
            foreach (var e in r.Array(doc.RootElement, "plateDatas"))
            {
                // An entry that is no object is dropped and marks the read as lossy; the cakes
                // after it move up one index.
                if (!r.Object(e, "a saved cake")) continue;
                result.plateDatas.Add(PlateData.ReadFrom(e, r));
            }
            lossy = r.Lossy;
            // The same bad member in many cakes gives the same message many times, so each message
            // is reported once.
            problem = r.Problems.Count > 0 ? string.Join("; ", r.Problems.Distinct()) : null;
            return true;
        }
        catch (JsonException e)
        {
            // Parse throws for malformed text or too deep nesting, before a cake is added, so
            // result is an empty list here.
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Loads the saved cakes from the store. A short text means none. A text that cannot be read is
    /// kept under a backup key (the next saved cake would otherwise overwrite it) and the game goes
    /// on with what could be read, or with no saved cakes.
    /// </summary>
    public static PlateDataObj Load()
    {
        var text = PlayerPrefs.GetString(MyConstant.keyPlateDatas, "");
        // An empty list that was saved is {"plateDatas":[]}, 17 characters, so it passes this test
        // and goes through the parser.
        if (text.Length <= EmptyTextLength) return new PlateDataObj();
        // Only a complete read returns here. A failed read and a lossy one both go on to the
        // backup below.
        if (TryParse(text, out var obj, out bool lossy, out var problem) && !lossy) return obj;
        Debug.LogError($"Saved cakes could not be read in full: {problem}");
        // Must happen before the caller can Save, which writes only what was read and so would
        // lose the rest.
        StoredValues.KeepUnreadable(MyConstant.keyPlateDatas, text);
        return obj;
    }

    /// <summary>Stores the whole list under "keyPlateDatas" and flushes the store.</summary>
    public void Save()
    {
        PlayerPrefs.SetString(MyConstant.keyPlateDatas, ToJson());
        PlayerPrefs.Save();
    }
}

/// <summary>One saved cake. Field order is the order of the stored text.</summary>
public sealed class PlateData
{
    public int ID;
    public int typeCake;
    public int stateAfterGrill;
    public int levelComplete;
    public int price;
    public int giftCoin;
    public int giftDiamond;
    public int star;
    public int boxGift;
    public int typeSell;
    public int showFootVip;
    /// <summary>
    /// Stored with a fractional part, so 90 becomes 90.0; NaN and infinity are stored as 0.
    /// </summary>
    public double timeSecondSell;
    public string? timeSellSave;
    public string? nameFilePlate;
    public string? nameFileFoot;
    public string? nameFileVip;
    public string? floor1CakeWeddingName;
    public string? floor2CakeWeddingName;
    public string? floorCakeShortName;
    public string? floorCakeCircleName;
    public string? floorCakeCilynderName;
    public string? floorCakeFlatName;
    public string? floorCakeCircle3FloorName;
    /// <summary>
    /// WriteTo also accepts null here and writes an empty list, so null comes back as an empty
    /// list.
    /// </summary>
    public List<SliceCakeData> sliceCakeDatas = new();
    public int indexSaveScrenshot;

    internal void WriteTo(StringBuilder sb)
    {
        sb.Append('{');
        // Only the first member passes first: true; the others put a comma before their name.
        RecordJson.Int(sb, "ID", ID, first: true);
        RecordJson.Int(sb, "typeCake", typeCake);
        RecordJson.Int(sb, "stateAfterGrill", stateAfterGrill);
        RecordJson.Int(sb, "levelComplete", levelComplete);
        RecordJson.Int(sb, "price", price);
        RecordJson.Int(sb, "giftCoin", giftCoin);
        RecordJson.Int(sb, "giftDiamond", giftDiamond);
        RecordJson.Int(sb, "star", star);
        RecordJson.Int(sb, "boxGift", boxGift);
        RecordJson.Int(sb, "typeSell", typeSell);
        RecordJson.Int(sb, "showFootVip", showFootVip);
        RecordJson.Double(sb, "timeSecondSell", timeSecondSell);
        RecordJson.String(sb, "timeSellSave", timeSellSave);
        RecordJson.String(sb, "nameFilePlate", nameFilePlate);
        RecordJson.String(sb, "nameFileFoot", nameFileFoot);
        RecordJson.String(sb, "nameFileVip", nameFileVip);
        RecordJson.String(sb, "floor1CakeWeddingName", floor1CakeWeddingName);
        RecordJson.String(sb, "floor2CakeWeddingName", floor2CakeWeddingName);
        RecordJson.String(sb, "floorCakeShortName", floorCakeShortName);
        RecordJson.String(sb, "floorCakeCircleName", floorCakeCircleName);
        RecordJson.String(sb, "floorCakeCilynderName", floorCakeCilynderName);
        RecordJson.String(sb, "floorCakeFlatName", floorCakeFlatName);
        RecordJson.String(sb, "floorCakeCircle3FloorName", floorCakeCircle3FloorName);
        // The slices are objects, so the brackets and commas are written here and each slice adds
        // its own braces.
        RecordJson.Name(sb, "sliceCakeDatas", first: false);
        sb.Append('[');
        if (sliceCakeDatas is not null)
            for (int i = 0; i < sliceCakeDatas.Count; i++)
            {
                if (i > 0) sb.Append(',');
                (sliceCakeDatas[i] ?? new SliceCakeData()).WriteTo(sb);
            }
        sb.Append(']');
        RecordJson.Int(sb, "indexSaveScrenshot", indexSaveScrenshot);
        sb.Append('}');
    }

    /// <summary>
    /// Members are found by name, so their order in the text does not matter. A missing or null
    /// member gives 0 or null without a problem; one of the wrong kind gives the same default but
    /// marks the read as lossy. The element must be an object, which TryParse checks first.
    /// </summary>
    internal static PlateData ReadFrom(JsonElement e, RecordJson.Reader r)
    {
        var p = new PlateData
        {
            ID = r.Int(e, "ID"),
            typeCake = r.Int(e, "typeCake"),
            stateAfterGrill = r.Int(e, "stateAfterGrill"),
            levelComplete = r.Int(e, "levelComplete"),
            price = r.Int(e, "price"),
            giftCoin = r.Int(e, "giftCoin"),
            giftDiamond = r.Int(e, "giftDiamond"),
            star = r.Int(e, "star"),
            boxGift = r.Int(e, "boxGift"),
            typeSell = r.Int(e, "typeSell"),
            showFootVip = r.Int(e, "showFootVip"),
            timeSecondSell = r.Double(e, "timeSecondSell"),
            timeSellSave = r.String(e, "timeSellSave"),
            nameFilePlate = r.String(e, "nameFilePlate"),
            nameFileFoot = r.String(e, "nameFileFoot"),
            nameFileVip = r.String(e, "nameFileVip"),
            floor1CakeWeddingName = r.String(e, "floor1CakeWeddingName"),
            floor2CakeWeddingName = r.String(e, "floor2CakeWeddingName"),
            floorCakeShortName = r.String(e, "floorCakeShortName"),
            floorCakeCircleName = r.String(e, "floorCakeCircleName"),
            floorCakeCilynderName = r.String(e, "floorCakeCilynderName"),
            floorCakeFlatName = r.String(e, "floorCakeFlatName"),
            floorCakeCircle3FloorName = r.String(e, "floorCakeCircle3FloorName"),
            indexSaveScrenshot = r.Int(e, "indexSaveScrenshot"),
        };
        // A slice that is no object is left out and reported, while the cake itself is kept.
        foreach (var s in r.Array(e, "sliceCakeDatas"))
            if (r.Object(s, "a slice")) p.sliceCakeDatas.Add(SliceCakeData.ReadFrom(s, r));
        return p;
    }
}

/// <summary>One slice of a saved cake.</summary>
public sealed class SliceCakeData
{
    public int typeSlice;
    /// <summary>
    /// Kept as a number, not a bool: a JSON true here would read as 0 and mark the read as lossy.
    /// </summary>
    public int isShowCream;
    public int isCut;
    public int stateAfterGrill;
    public int indexBandage;

    internal void WriteTo(StringBuilder sb)
    {
        sb.Append('{');
        RecordJson.Int(sb, "typeSlice", typeSlice, first: true);
        RecordJson.Int(sb, "isShowCream", isShowCream);
        RecordJson.Int(sb, "isCut", isCut);
        RecordJson.Int(sb, "stateAfterGrill", stateAfterGrill);
        RecordJson.Int(sb, "indexBandage", indexBandage);
        sb.Append('}');
    }

    /// <summary>
    /// Expects an object, checked by PlateData.ReadFrom, and follows the same rules for missing and
    /// wrong members.
    /// </summary>
    internal static SliceCakeData ReadFrom(JsonElement e, RecordJson.Reader r) => new()
    {
        typeSlice = r.Int(e, "typeSlice"),
        isShowCream = r.Int(e, "isShowCream"),
        isCut = r.Int(e, "isCut"),
        stateAfterGrill = r.Int(e, "stateAfterGrill"),
        indexBandage = r.Int(e, "indexBandage"),
    };
}
