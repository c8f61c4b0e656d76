using System.Text;
using System.Text.Json;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Unlock flags (1 unlocked, 0 locked) and prices of one topper category, one entry per topper in
/// catalogue order, stored as JSON under the category's key. The catalogue can grow after a record
/// was written: entries past the end of the record read as locked, and the record is padded to the
/// catalogue's size before it is written again.
/// </summary>
public sealed class InfoTypeTopper
{
    public List<int> listUnlock = new();
    public List<int> listPrice = new();

    /// <summary>Toppers of each category unlocked from the start.</summary>
    public const int FreeToppers = 5;

    public static string KeyOf(TypeTopper type) => type switch
    {
        TypeTopper.Animal => MyConstant.keyUnlockAnimalTopper,
        TypeTopper.Chess => MyConstant.keyUnlockChessTopper,
        TypeTopper.Fantasy => MyConstant.keyUnlockFantasyTopper,
        TypeTopper.Flower => MyConstant.keyUnlockFlowerTopper,
        TypeTopper.Food => MyConstant.keyUnlockFoodTopper,
        TypeTopper.Number => MyConstant.keyUnlockNumbersTopper,
        TypeTopper.Other => MyConstant.keyUnlockOtherTopper,
        TypeTopper.Scifi => MyConstant.keyUnlockScifiTopper,
        TypeTopper.Sport => MyConstant.keyUnlockSportTopper,
        TypeTopper.Vehicle => MyConstant.keyUnlockVehicleTopper,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such topper category"),
    };

    /// <summary>The content folder of the category's sprites.</summary>
    public static string FolderOf(TypeTopper type) => "UI/Orlo/Stamp/" + type;

    /// <summary>The game's first-run record: the first five unlocked, each price its own position.</summary>
    public static InfoTypeTopper CreateDefault(int count)
    {
        var r = new InfoTypeTopper();
        for (int i = 0; i < count; i++)
        {
            r.listPrice.Add(i);
            r.listUnlock.Add(i < FreeToppers ? MyConstant.unlockValue : MyConstant.lockValue);
        }
        return r;
    }

    public bool IsUnlocked(int index) =>
        index >= 0 && listUnlock is not null && index < listUnlock.Count && listUnlock[index] != MyConstant.lockValue;

    /// <summary>Sets one entry, growing the list with locked entries when it is shorter.</summary>
    public void SetUnlocked(int index, bool unlocked)
    {
        if (index < 0) return;
        listUnlock ??= new();
        while (listUnlock.Count <= index) listUnlock.Add(MyConstant.lockValue);
        listUnlock[index] = unlocked ? MyConstant.unlockValue : MyConstant.lockValue;
    }

    /// <summary>
    /// Grows the record to <paramref name="count"/> entries: new toppers are locked; a price list that
    /// holds the positions (the first-run form) goes on with positions, an empty one stays empty.
    /// </summary>
    public void PadTo(int count)
    {
        listUnlock ??= new();
        listPrice ??= new();
        while (listUnlock.Count < count) listUnlock.Add(MyConstant.lockValue);
        if (listPrice.Count > 0)
            while (listPrice.Count < count) listPrice.Add(listPrice.Count);
    }

    public string ToJson()
    {
        var sb = new StringBuilder(32 + 4 * ((listUnlock?.Count ?? 0) + (listPrice?.Count ?? 0)));
        sb.Append('{');
        RecordJson.IntList(sb, "listUnlock", listUnlock, first: true);
        RecordJson.IntList(sb, "listPrice", listPrice);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>Reads a stored text; null when it is not a topper record.</summary>
    public static InfoTypeTopper? FromJson(string text, out bool lossy)
    {
        lossy = false;
        try
        {
            using var doc = JsonDocument.Parse(text, RecordJson.ParseOptions);
            var r = new RecordJson.Reader();
            if (!r.Object(doc.RootElement, "the topper record")) return null;
            var rec = new InfoTypeTopper { listUnlock = r.IntList(doc.RootElement, "listUnlock"), listPrice = r.IntList(doc.RootElement, "listPrice") };
            lossy = r.Lossy;
            return rec;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The record stored under <paramref name="key"/>, or null when there is none. A stored text that
    /// cannot be read is kept under a backup key and reads as absent, so the caller writes its default.
    /// </summary>
    public static InfoTypeTopper? Load(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        var text = PlayerPrefs.GetString(key, "");
        var rec = FromJson(text, out bool lossy);
        if (rec is not null && !lossy) return rec;
        Debug.LogError($"Topper record '{key}' could not be read in full");
        StoredValues.KeepUnreadable(key, text);
        return rec;
    }

    /// <summary>Pads the record to the catalogue's size, stores it under <paramref name="key"/> and flushes.</summary>
    public void Save(string key, int catalogueCount)
    {
        Store(key, catalogueCount);
        PlayerPrefs.Save();
    }

    /// <summary>As <see cref="Save"/> without the flush, for a caller that flushes once after several.</summary>
    public void Store(string key, int catalogueCount)
    {
        PadTo(catalogueCount);
        PlayerPrefs.SetString(key, ToJson());
    }
}
