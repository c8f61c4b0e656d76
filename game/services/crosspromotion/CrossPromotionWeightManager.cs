/*
 * Keeps one weight per promoted app in memory and mirrors the list as JSON in PlayerPrefs. Awake
 * claims the shared Instance and loads the stored list; Init must follow to apply the catalogue's
 * tuning and, when needed, seed the weights from it. After that ShowGame and ClickGame adjust an
 * app's entry and save the whole list. Apps are matched by name, and an unknown name changes
 * nothing.
 */
using System.Text.Json;
using CakeGame;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>One app's display weight.</summary>
public sealed class CrossPromotionWeight
{
    public string GameName { get; set; } = "";
    public int Weight { get; set; }
    /// <summary>
    /// Counts shows of this app since its last extra adjustment; clicks and shows of other apps
    /// leave it alone.
    /// </summary>
    public int ConsecutiveShownTime { get; set; }
}

/// <summary>
/// The display weights of the promoted apps, kept in the preference store and rewritten after every
/// change. One per hub load: each new manager reads the stored list again.
/// </summary>
public sealed class CrossPromotionWeightManager : Component
{
    public const string _weightKey = "CROSS_PROMOTION_WEIGHT";
    public const string _InitKey = "CROSS_PROMOTION_INIT";
    public const string _VersionKey = "CROSS_PROMOTION_VERSION";

    internal List<CrossPromotionWeight> _crossPromotionWeights = new();
    internal CrossPromotionConfig _crossPromotionConfig = new();

    public static CrossPromotionWeightManager? Instance
    {
        // An instance whose bool conversion is false reads as null, so a later manager can take
        // its place in Awake.
        get => ServiceState.Current.weights is { } w && w ? w : null;
        private set => ServiceState.Current.weights = value;
    }

    public IReadOnlyList<CrossPromotionWeight> Weights => _crossPromotionWeights;
    public CrossPromotionConfig Config => _crossPromotionConfig;

    protected override void Awake()
    {
        // A second manager removes only its own component, not the whole object, and returns
        // before loading the list.
        if (Instance is null) Instance = this;
        else if (Instance != this) { Destroy(this); return; }
        _crossPromotionWeights = GetCrossPromotionWeights();
    }

    /// <summary>Takes the catalogue's tuning and seeds the weights on the first run and after newer material.</summary>
    public void Init(MoreGame moregame)
    {
        // The tuning is not stored with the weights, so it is taken on every call, even when
        // seeding is skipped below.
        if (moregame.CrossPromotionConfig is { } config) _crossPromotionConfig = config;
        int version = PlayerPrefs.GetInt(DownloadZipResource.VersionKey, 1);
        // Seeding runs again only when the material is newer than the last seed: seeded at 2 with
        // material at 3 reseeds, while 3 and 3 keeps the weights. Reseeding replaces the list, so
        // accumulated weights and counters are lost.
        if (PlayerPrefs.GetInt(_InitKey, 0) != 0 && PlayerPrefs.GetInt(_VersionKey, 1) >= version) return;
        SaveCrossPromotionWeights(moregame);
        PlayerPrefs.SetInt(_InitKey, 1);
        PlayerPrefs.SetInt(_VersionKey, version);
    }

    public int GetWeight(string gameName) => Find(gameName)?.Weight ?? 0;

    public void ShowGame(string gameName)
    {
        if (Find(gameName) is not { } w) return;
        // The setting is subtracted, so its default of -1 raises the weight by 1.
        w.Weight -= _crossPromotionConfig.ShowWeightToReduce;
        w.ConsecutiveShownTime++;
        // Strictly greater: with the default limit of 30, the 31st show triggers the extra change.
        // A weight starting at 0 is then 31 + 30 = 61, and counting restarts.
        if (w.ConsecutiveShownTime > _crossPromotionConfig.ConsecutiveShowTimeToMassReduce)
        {
            w.Weight -= _crossPromotionConfig.ConsecutiveShowWeightToReduce;
            w.ConsecutiveShownTime = 0;
        }
        SaveCrossPromotionWeights();
    }

    public void ClickGame(string gameName)
    {
        if (Find(gameName) is not { } w) return;
        // With the default of -30 a click adds 30.
        w.Weight -= _crossPromotionConfig.ClickWeightToReduce;
        SaveCrossPromotionWeights();
    }

    public static List<CrossPromotionWeight> ToCrossPromotionWeights(MoreGame moregame) =>
        moregame.ItemPromotionalWalls
            .Select(i => new CrossPromotionWeight { GameName = i.Name, Weight = i.StartWeight, ConsecutiveShownTime = 0 })
            .ToList();

    public void SaveCrossPromotionWeights() =>
        PlayerPrefs.SetString(_weightKey, JsonSerializer.Serialize(_crossPromotionWeights, CrossPromotionJson.Default.ListCrossPromotionWeight));

    public void SaveCrossPromotionWeights(MoreGame moregame) => SetCrossPromotionWeight(ToCrossPromotionWeights(moregame));

    /// <summary>
    /// Keeps the given list itself, not a copy, so later shows and clicks alter the caller's list
    /// too.
    /// </summary>
    public void SetCrossPromotionWeight(List<CrossPromotionWeight> list)
    {
        _crossPromotionWeights = list;
        SaveCrossPromotionWeights();
    }

    /// <summary>The stored list; empty when absent or unreadable (the next write replaces it).</summary>
    public static List<CrossPromotionWeight> GetCrossPromotionWeights()
    {
        var text = PlayerPrefs.GetString(_weightKey, "");
        if (string.IsNullOrWhiteSpace(text)) return new();
        try
        {
            var list = JsonSerializer.Deserialize(text, CrossPromotionJson.Default.ListCrossPromotionWeight);
            // Stored JSON can hold null entries, null names or a bare null despite the declared
            // types; these are filtered here so that Find never meets a null entry.
            return list?.Where(w => w is not null && w.GameName is not null).ToList() ?? new();
        }
        catch (JsonException e)
        {
            Debug.LogWarning("More games: the stored weights are unreadable and start empty: " + e.Message);
            return new();
        }
    }

    /// <summary>
    /// Exact, case-sensitive match; if a catalogue repeats a name, only the first entry is ever
    /// found.
    /// </summary>
    private CrossPromotionWeight? Find(string name) => _crossPromotionWeights.Find(w => w.GameName == name);
}
