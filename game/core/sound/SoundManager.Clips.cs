using System.Globalization;
using System.Reflection;
using CakeGame.Engine;

namespace CakeGame;

// The clips, one field per sound. Callers pick a clip by field (or one element of an array field)
// and hand it to PlayAudioClip. Each effect lives at "Sounds/<field>", each element of an array at
// "Sounds/<field>_<n>" (n from 1); the music at the paths of MusicPaths.
public sealed partial class SoundManager
{
    // general buttons and wallet
    public AudioClip? click, clickCanNotItem, buyItem;
    // ingredient choice
    public AudioClip? clickChooseBaking, chooseRight, chooseFail, timeOutChooseBaking, countDown;
    // pouring
    public AudioClip? introl, oil, baking, milk, vanila, butter, egg, cornstarch, whearFlour, sugar, chooseRighEgg, clickEgg;
    public AudioClip?[] chooseFailEggThief = [];
    // mixing and moulds
    public AudioClip? mixButter, mixFlour, mixEgg, mixBigBowl, pullIntoBigBowl, throwBakingToMold, swipeBakingToMold,
        mixBowlFull, mixUseEggWhick, moveBowl, moveMold, smokeCakeFish, moldToOven;
    /// <summary>The merge of the bowls, then one pour per mould.</summary>
    public AudioClip?[] dropBakingIntoMold = [];
    // oven
    public AudioClip? closeLidNormal, closeLidHigh, fireUp, rotateToturnOn, stopRotateTurnOn, baoChin1, baoChin2, baoChin3,
        tat1, tat2, nhaBanh1, nhaBanh2, seeCoackroack;
    // cut and catch; cutCake2 is the cream stroke
    public AudioClip? dropSliceCakeFinish, sliceDrop, cutCake1, cutCake2, catchCake, moveCake;
    // run tally
    public AudioClip? countScoreDetail, countScoreTotal, finishCountScore;
    // decoration
    public AudioClip? chooseItem, dragItem, chooseItemPlate, chooseItemBody, selectItemDraw, baketthrowSliceCake, takeScrenshot,
        diamondGift, dragItemStamp, itemStampNotImplant, deleteItem;
    public AudioClip?[] itemStampImplant = [];
    // photo booth
    public AudioClip? clickTakeScrenshot, clickTakeVideo, waitTakeScrenshot, waitTakeVideo, finishTakeScrenshot, finishTakeVideo,
        zoomCamera, clickChangeBg, clickChangeEffect;
    // music
    public AudioClip? clipBg, clipChooseBakingToFireCakeComplete, clipBgCutCake, clipBgSmashCoachroach, clipBgFindEgg,
        clipBgCatchEgg, clipBgChickenJump, clipBgDesignCake, clipBGTakeScrenshot;
    /// <summary>The names of the music clips.</summary>
    public string[] clipBgNames = MusicPaths.Values.Distinct().Select(p => p[(p.LastIndexOf('/') + 1)..]).ToArray();
    // smash mini-game
    public AudioClip?[] smashCockroach = [], laughClips = [], smashGlass = [], smashCeramic = [], coachroachFly = [];
    public AudioClip? smashNothing, smashCockroachFly, breakTutorialSmashCoachRoach;
    // chicken-jump mini-game
    public AudioClip?[] chickenJumpClips = [], chickenContactClips = [], chickenAttackByCake = [];
    public AudioClip? chickenJumpCombo, chickenContactCombo, chickenDie, chickenContackCandy, showCandy, contactEdge,
        tutorialAppearChikenJump, breakTutorialChickenJump;
    // chick-finding mini-game
    public AudioClip? chooseFailEgg, chooseRightEgg, swapEgg1, swapEgg2, eggOpenNormal, eggClose, hehehaha, eggDrop,
        fireworkAfterFindChicken, tutorialAppearFindChicken, breakTutorialFindChicken;
    public AudioClip?[] chickenShoutClips = [], eggGroundingClips = [], openEggFailClips = [], openEggClips = [];
    // egg-catching mini-game
    public AudioClip?[] catchEggNormal = [], catchEggGold = [], catchEggDiamond = [], catchEggRoten = [], chickenLay = [],
        chickenLayEggThrow = [];
    public AudioClip? tutorialApperCatchEgg, breakTutorialCatchEgg;
    // cut-cake mini-game
    public AudioClip? cut1, cut2, cutBoom, afterCutGas, cutknife, cutPlate, cutEggDiamond, tutorialAppearCutCake,
        breakTutorialCutCake, comboCutEggDiamond1, comboCutEggDiamond2;
    public AudioClip?[] cutCakes = [], cutNothing = [], throwClips = [], receiveClips = [];
    // egg thief
    public AudioClip? mouseRun, mouseThief1, mouseThief2, clickEggNormal, clickEggRoten, clickEggDiamond, eggJump;
    // notices
    public AudioClip? unlockCake, unlockMinigame, notifiPopup, paymentSuccess, goodBye, gifDiamondPopup, gifLevel, sellCakeSuccess;
    // mini-game frame
    public AudioClip? loseMinigame, gameOverAnimClip, clickPauseClip;
    public AudioClip?[] winMinigames = [];
    // popups, market, results
    public AudioClip? openPopupNormal, closePopup, clickBackHome, clickItemLock, unlockItemInSceneDesignCake,
        buySuccessItemInMarket, getALifeInMinigame, showUIScoreFinishMakeCake, showStampBad, showStampGood, showStampGreat,
        showStampPerfect, haveANewLife, loseALife, buyTopperSuccess, buyHouseSuccess, buyToolSuccess, sellCake, upLevel,
        showAnimGifbox;

    /// <summary>Content folder of the sounds.</summary>
    public const string SoundsFolder = "Sounds/";

    /// <summary>The music fields and where their clips are.</summary>
    public static readonly IReadOnlyDictionary<string, string> MusicPaths = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [nameof(clipBg)] = "Sounds/BG/bgHome",
        [nameof(clipBgCutCake)] = "Sounds/BG/bgCutCake",
        [nameof(clipBgSmashCoachroach)] = "Sounds/BG/bgSmashCoachRoach",
        [nameof(clipBgFindEgg)] = "Sounds/BG/bgChooseBaking_FireCake",
        [nameof(clipBgCatchEgg)] = "Sounds/BG/bgCatchEgg",
        [nameof(clipBgChickenJump)] = "Sounds/BG/bgChickenJump",
        [nameof(clipChooseBakingToFireCakeComplete)] = "Sounds/BG/bgChooseBaking_FireCake",
        [nameof(clipBgDesignCake)] = "Sounds/BG/bgHome",
        [nameof(clipBGTakeScrenshot)] = "Sounds/BG/bgTakeScrenshot",
    };

    /// <summary>How many clips each array field holds.</summary>
    public static readonly IReadOnlyDictionary<string, int> ArrayLengths = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [nameof(chooseFailEggThief)] = 2,
        [nameof(dropBakingIntoMold)] = 3,
        [nameof(itemStampImplant)] = 3,
        [nameof(smashCockroach)] = 3,
        [nameof(laughClips)] = 3,
        [nameof(smashGlass)] = 2,
        [nameof(smashCeramic)] = 2,
        [nameof(coachroachFly)] = 2,
        [nameof(chickenJumpClips)] = 3,
        [nameof(chickenContactClips)] = 3,
        [nameof(chickenAttackByCake)] = 2,
        [nameof(chickenShoutClips)] = 3,
        [nameof(eggGroundingClips)] = 2,
        [nameof(openEggFailClips)] = 2,
        [nameof(openEggClips)] = 3,
        [nameof(catchEggNormal)] = 3,
        [nameof(catchEggGold)] = 2,
        [nameof(catchEggDiamond)] = 2,
        [nameof(catchEggRoten)] = 2,
        [nameof(chickenLay)] = 3,
        [nameof(chickenLayEggThrow)] = 2,
        [nameof(cutCakes)] = 3,
        [nameof(cutNothing)] = 3,
        [nameof(throwClips)] = 3,
        [nameof(receiveClips)] = 2,
        [nameof(winMinigames)] = 3,
    };

    /// <summary>The clips that loop (their ends must join without a click).</summary>
    public static readonly IReadOnlySet<string> LoopingClips = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(mixButter), nameof(mixFlour), nameof(mixEgg), nameof(mixBigBowl), nameof(mixUseEggWhick),
    };

    private static readonly FieldInfo[] s_clipFields = typeof(SoundManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(AudioClip) || f.FieldType == typeof(AudioClip[]))
        .ToArray();

    /// <summary>Every clip field with the content paths it loads (one path, or one per array element).</summary>
    public static IReadOnlyList<(string field, string[] paths)> ClipPaths { get; } = s_clipFields
        .Select(f => (f.Name, PathsOf(f)))
        .ToArray();

    private static string[] PathsOf(FieldInfo f)
    {
        if (MusicPaths.TryGetValue(f.Name, out var music)) return [music];
        if (f.FieldType == typeof(AudioClip)) return [SoundsFolder + f.Name];
        int n = ArrayLengths.TryGetValue(f.Name, out var len) ? len : 0;
        return Enumerable.Range(1, n)
            .Select(i => SoundsFolder + f.Name + "_" + i.ToString(CultureInfo.InvariantCulture))
            .ToArray();
    }

    private const string ClipsAhead = "sound clips";

    /// <summary>Decodes every clip on a worker (the window opening meanwhile); the manager's Awake takes
    /// them, and logs nothing more than a load on the game thread would have.</summary>
    public static void ReadClipsAhead(GameRuntime runtime)
    {
        var root = runtime.ContentRoot;
        runtime.StartAhead(ClipsAhead, () =>
        {
            var clips = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
            foreach (var (_, paths) in ClipPaths)
                foreach (var path in paths)
                    if (!clips.ContainsKey(path)) clips[path] = AudioClip.LoadFromContent(path, root);
            return clips;
        });
    }

    /// <summary>Loads every clip field from the content folder. A missing file leaves its field (or
    /// element) empty; the loader logs it, and playing it later does nothing.</summary>
    private void LoadClips()
    {
        var cache = GameRuntime.Current.TakeAhead<Dictionary<string, AudioClip?>>(ClipsAhead, out var read)
            ? read
            : new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        AudioClip? Load(string path)
        {
            if (!cache.TryGetValue(path, out var clip)) cache[path] = clip = AudioClip.LoadFromContent(path);
            return clip;
        }

        int missing = 0;
        foreach (var f in s_clipFields)
        {
            var paths = PathsOf(f);
            if (f.FieldType == typeof(AudioClip))
            {
                var clip = Load(paths[0]);
                if (clip is null) missing++;
                f.SetValue(this, clip);
            }
            else
            {
                var clips = new AudioClip?[paths.Length];
                for (int i = 0; i < paths.Length; i++)
                {
                    clips[i] = Load(paths[i]);
                    if (clips[i] is null) missing++;
                }
                f.SetValue(this, clips);
            }
        }
        if (missing > 0) Debug.LogWarning($"Sound: {missing} sound(s) could not be loaded; they stay silent");
    }
}
