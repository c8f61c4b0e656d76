using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The one persistent holder of the player's progress and of the current game's state. It lives on
/// an object of the boot scene, loads the progress when it wakes (writing first-run defaults where a
/// key is absent) and survives every scene load. Everything reaches it through <see cref="instance"/>.
/// </summary>
public sealed partial class Gamemanager : Component
{
    /// <summary>The live manager; null before the boot scene woke it.</summary>
    public static Gamemanager instance => ManagerSlots.Get<Gamemanager>()!;

    public StateGame stateGame = StateGame.None;
    public TypeCake typeCake = TypeCake.CakeShort;
    /// <summary>Set on the scene object; a Cake on this object is used when it is left empty.</summary>
    public Cake cake = null!;
    public TypeMinigame typeMinigame = TypeMinigame.CatchEgg;
    public TypeItemHouse typeBakeryHouse = TypeItemHouse.Bakery0;
    public TypeItemHouse typeMinigameHouse = 0;
    public TypeItemTool typeEggWhisk = TypeItemTool.EggWhisk0;
    /// <summary>The oven in use: the level-0 oven every player owns until an upgrade is put to use.</summary>
    public TypeItemTool typeOven = TypeItemTool.Oven0;
    public PlateDataObj plateDatasObj = new();
    /// <summary>The save of the values <see cref="InitGame"/> wrote (the first-run defaults), done on a worker.</summary>
    public Task<bool> firstRunDefaultsSaved { get; private set; } = Task.FromResult(true);

    // The stock, one counter per ingredient; changed only through the stock operations of the wallet.
    private readonly int[] _stock = new int[Ingredients.Count];
    public int numberEggs => _stock[(int)BakingMaterial.Eggs];
    public int numberButter => _stock[(int)BakingMaterial.Butter];
    public int numberOil => _stock[(int)BakingMaterial.Oil];
    public int numberWheatflour => _stock[(int)BakingMaterial.Wheatflour];
    public int numberSugar => _stock[(int)BakingMaterial.Sugar];
    public int numberVanilla => _stock[(int)BakingMaterial.Vanilla];
    public int numberMilk => _stock[(int)BakingMaterial.Milk];
    public int numberCornstarch => _stock[(int)BakingMaterial.Cornstarch];
    public int numberBakingpowder => _stock[(int)BakingMaterial.Bakingpowder];

    // Step scores of the current run, written directly by the baking steps.
    public int scoreChooseBaking, scoreGrilledCake, scoreCutCake, scoreCatchCake, scoreSpreadCream, scoreKillCrockroach;

    /// <summary>The wallet: read anywhere, changed only through UpdateCoin and UpdateDiamond, which flush it.</summary>
    public int coins { get; private set; }
    public int diamond { get; private set; }

    public bool isTestMode;
    public string? pathGifForder;
    public int numberGiftWeek;
    public int indexItemTypeCake = -1, indexItemTypeMinigame = -1;
    public Weather weather = Weather.Pink;
    public Prefab? textEffectScorePrefab, textEffectScorePrefabChickenJump;
    public bool isIpadSize;
    public int numberCakeSellSuccess;
    public float scalePopup;
    public bool isRePlayMinigame;
    public bool isPlayingMinigame;
    public bool isPlayingMainGame;
    public int numberBegin = 1;
    public int numberCoinBegin = 20;
    public int numberDiamondBegin = 2;
    public string? key, pathFolder;

    /// <summary>
    /// How many sprites a content folder holds (the topper catalogues). Counts the picture files of
    /// the folder on disk unless the boot scene supplies the content loader's count.
    /// </summary>
    public Func<string, int> spriteCountOfFolder = CountPicturesInContentFolder;

    /// <summary>Where analytics events go (tests listen here).</summary>
    internal Action<string> sendAnalytics = static name => VeskoAnalytics.GetInstance().LogEvent(name);

    /// <summary>The reference aspect (16:9) popups are laid out for.</summary>
    public const float ReferenceAspect = 1.7777778f;
    /// <summary>Screens narrower than this (width / height) get the tablet layout.</summary>
    public const float IpadAspectLimit = 1.4f;

    protected override void Awake()
    {
        if (instance == null)
        {
            ManagerSlots.Set(this);
            InitGame();
        }
        else
        {
            // A reloaded boot scene brings a copy: the first manager keeps its state.
            Destroy(gameObject);
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    /// <summary>Loads the progress, writing the first-run defaults where keys are absent. They are flushed
    /// once, at the end: each is written only where its key is absent, so a launch stopped before that
    /// flush leaves the file as it was and the next launch writes the same defaults (a flush each was a
    /// dozen disk syncs in the boot's first frame).</summary>
    public void InitGame()
    {
        if (!cake) cake = GetComponent<Cake>() ?? gameObject.AddComponent<Cake>();

        scalePopup = ScalePopupFor(Screen.width, Screen.height);

        StoredValues.SetIntIfAbsent(MyConstant.keyCoin, numberCoinBegin);
        StoredValues.SetIntIfAbsent(MyConstant.keyDiamond, numberDiamondBegin);

        StoredValues.SetIntIfAbsent(MyConstant.keyBakeryHouseIndexNow, 0);
        StoredValues.SetIntIfAbsent(MyConstant.keyMinigameHouseIndexNow, 0);
        StoredValues.SetIntIfAbsent(MyConstant.keyNumberGiftWeek, 0);

        numberGiftWeek = StoredValues.ReadInt(MyConstant.keyNumberGiftWeek);
        coins = StoredValues.ReadInt(MyConstant.keyCoin);
        diamond = StoredValues.ReadInt(MyConstant.keyDiamond);

        // Written in the order of the ingredients' names, as the first run always wrote them.
        foreach (var row in Ingredients.All.OrderBy(r => r.material.ToString(), StringComparer.Ordinal))
            StoredValues.SetIntIfAbsent(row.stockKey, numberBegin);

        if (!StoredValues.TryGetString(MyConstant.keyPlateDatas, out _)) PlayerPrefs.SetString(MyConstant.keyPlateDatas, "");
        StoredValues.SetIntIfAbsent(MyConstant.keyUseMinigame0, MyConstant.unlockValue);
        StoredValues.SetIntIfAbsent(MyConstant.keyUseBakery0, MyConstant.unlockValue);

        // The settings are read long before the player first opens the settings menu: sound on,
        // tutorial hands on and the pink theme from the very first launch.
        StoredValues.SetIntIfAbsent(MyConstant.keySound, MyConstant.valueON);
        StoredValues.SetIntIfAbsent(MyConstant.keyTutorial, MyConstant.valueON);
        StoredValues.SetIntIfAbsent(MyConstant.keyWeather, (int)Weather.Pink);

        LoadEquipment();

        foreach (var row in Ingredients.All) _stock[(int)row.material] = StoredValues.ReadInt(row.stockKey);

        plateDatasObj = PlateDataObj.Load();

        foreach (var t in Enum.GetValues<TypeTopper>()) StoreUnlockStampType(t);
        // Written on a worker: the write and its disk sync were several milliseconds of the boot's first frame.
        firstRunDefaultsSaved = PlayerPrefs.SaveInBackground();

        int w = StoredValues.ReadInt(MyConstant.keyWeather);
        if (Enum.IsDefined((Weather)w)) weather = (Weather)w;
        else
        {
            Debug.LogWarning($"Stored background theme {w} is not one of the themes; using {Weather.Pink}");
            weather = Weather.Pink;
        }

        CheckIpadSize();
        SetTypeCake(TypeCake.CakeShort);
    }

    private void LoadEquipment()
    {
        // A later 1 wins when several are set.
        for (int i = 0; i <= 3; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            if (StoredValues.ReadInt("keyUseBakery" + n) == MyConstant.unlockValue) typeBakeryHouse = TypeItemHouse.Bakery0 + i;
            if (StoredValues.ReadInt("keyUseMinigame" + n) == MyConstant.unlockValue) typeMinigameHouse = TypeItemHouse.Minigame0 + i;
        }
        string[] levels = { "20", "40", "60" };
        for (int i = 0; i < levels.Length; i++)
        {
            if (StoredValues.ReadInt("keyUseEggWhisk" + levels[i]) == MyConstant.unlockValue) typeEggWhisk = TypeItemTool.EggWhisk20 + i;
            if (StoredValues.ReadInt("keyUseOven" + levels[i]) == MyConstant.unlockValue) typeOven = TypeItemTool.Oven20 + i;
        }
    }

    /// <summary>Sets the six step scores of a run to 0.</summary>
    public void ReSetValueScore()
    {
        scoreCutCake = 0;
        scoreCatchCake = 0;
        scoreChooseBaking = 0;
        scoreGrilledCake = 0;
        scoreSpreadCream = 0;
        scoreKillCrockroach = 0;
    }

    /// <summary>
    /// Writes the first-run unlock record of a topper category when its key is absent: one entry per
    /// sprite of the category's folder, the first five unlocked. A record written while the folder had
    /// no sprites yet (so with no entries and nothing unlocked) is replaced once the sprites are there.
    /// </summary>
    public void SetJsonUnlockStampType(TypeTopper type)
    {
        if (StoreUnlockStampType(type)) PlayerPrefs.Save();
    }

    // As above without the flush; true when a record was written.
    private bool StoreUnlockStampType(TypeTopper type)
    {
        key = InfoTypeTopper.KeyOf(type);
        pathFolder = InfoTypeTopper.FolderOf(type);
        int n;
        if (StoredValues.TryGetString(key, out _))
        {
            var present = InfoTypeTopper.Load(key);
            if (present is not null && present.listUnlock.Count > 0) return false;
            n = CountSprites(pathFolder);
            if (present is not null && n == 0) return false;
        }
        else n = CountSprites(pathFolder);
        InfoTypeTopper.CreateDefault(n).Store(key, n);
        return true;
    }

    private int CountSprites(string folder)
    {
        int n = spriteCountOfFolder(folder);
        if (n < 0) n = 0;
        if (n == 0) Debug.LogWarning($"No sprites in '{folder}': its toppers start with an empty unlock record");
        return n;
    }

    private static readonly string[] s_pictureExtensions = { ".svg", ".png", ".jpg", ".jpeg" };

    private static int CountPicturesInContentFolder(string folder)
    {
        var dir = Path.Combine(Application.contentPath, folder);
        if (!Directory.Exists(dir)) return 0;
        return Directory.EnumerateFiles(dir)
            .Count(f => s_pictureExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>Sets <see cref="isIpadSize"/> on a narrow screen; never clears it.</summary>
    public void CheckIpadSize()
    {
        if (Screen.height > 0 && (float)Screen.width / Screen.height < IpadAspectLimit) isIpadSize = true;
    }

    /// <summary>min(16:9 / aspect, 1): popups shrink on screens wider than 16:9.</summary>
    public static float ScalePopupFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogWarning($"Screen size {width}x{height} has no area; popups keep scale 1");
            return 1f;
        }
        return Math.Min(ReferenceAspect / ((float)width / height), 1f);
    }
}
