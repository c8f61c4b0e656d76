/*
 * Supplies fixed strings, numbers and tables to the rest of the game and runs no logic of its own.
 * A preference key here names a saved value, so its text is part of the save format: the constant
 * may be renamed freely, but changed text leaves the old value unread. Ingredients joins the stock
 * keys and unit prices into one row per ingredient, and InfoTypeTopper picks a topper key by
 * category and writes the lock values into that record. Const members are copied into calling
 * assemblies at compile time, so those need rebuilding after an edit. The arrays are single shared
 * instances whose elements stay writable, so callers must treat them as read-only.
 */
using Microsoft.Xna.Framework;

namespace CakeGame;

/// <summary>Preference key names, scene names and the numbers every part of the game shares.</summary>
public static class MyConstant
{
    // ---------------------------------------------------------------- preference keys
    // wallet and its analytics totals
    public const string keyCoin = "keyCoin";
    public const string keyDiamond = "keyDiamon"; // the stored spelling is what existing saves use
    public const string keyCoinIncome = "keyCoinIncome";
    public const string keyCoinSpend = "keyCoinSpend";
    public const string keyDiamondIncome = "keyDiamondIncome";
    public const string keyDiamondSpend = "keyDiamondSpend";
    public const string keyCoinIncomePush = "keyCoinIncomePush";
    public const string keyCoinSpendPush = "keyCoinSpendPush";
    public const string keyDiamondIncomePush = "keyDiamondIncomePush";
    public const string keyDiamondSpendPush = "keyDiamondSpendPush";

    // ingredient stock
    public const string keyNumberEggs = "keyNumberEggs";
    /// <summary>
    /// Each stock key reaches its users as stockKey of an Ingredients row. A new ingredient
    /// therefore needs a key here, a unit price, one more column in every recipe array, a row in
    /// Ingredients and a higher Ingredients.Count.
    /// </summary>
    public const string keyNumberButter = "keyNumberButter";
    public const string keyNumberOil = "keyNumberOil";
    public const string keyNumberWheatflour = "keyNumberWheatflour";
    public const string keyNumberSugar = "keyNumberSugar";
    public const string keyNumberVanilla = "keyNumberVanilla";
    public const string keyNumberMilk = "keyNumberMilk";
    public const string keyNumberCornstarch = "keyNumberCornstarch";
    public const string keyNumberBakingpowder = "keyNumberBakingpowder";

    // cake types and mini-games bought
    public const string keyUnlockCakeRound = "keyUnlockCakeRound";
    public const string keyUnlockCake3Floor = "keyUnlockCake3Floor";
    public const string keyUnlockCakeWedding = "keyUnlockCakeWedding";
    public const string keyUnlockMinigameChickenJump = "keyUnlockMinigameChickenJump";
    public const string keyUnlockMinigameCatchEgg = "keyUnlockMinigameCatchEgg";
    public const string keyUnlockMinigameFindChicken = "keyUnlockMinigameFindChicken";
    public const string keyUnlockMinigameCutCake = "keyUnlockMinigameCutCake";

    // houses and tools owned
    public const string keyUnlockBakery1 = "keyUnlockBakery1";
    public const string keyUnlockBakery2 = "keyUnlockBakery2";
    public const string keyUnlockBakery3 = "keyUnlockBakery3";
    /// <summary>
    /// The numbered keys belong to houses, while the keys above that end in a game's name record
    /// mini-games bought. The two families share a prefix, so a search by prefix finds both.
    /// </summary>
    public const string keyUnlockMinigame1 = "keyUnlockMinigame1";
    public const string keyUnlockMinigame2 = "keyUnlockMinigame2";
    public const string keyUnlockMinigame3 = "keyUnlockMinigame3";
    public const string keyUnlockEggWhisk20 = "keyUnlockEggWhisk20";
    public const string keyUnlockEggWhisk40 = "keyUnlockEggWhisk40";
    public const string keyUnlockEggWhisk60 = "keyUnlockEggWhisk60";
    public const string keyUnlockOven20 = "keyUnlockOven20";
    public const string keyUnlockOven40 = "keyUnlockOven40";
    public const string keyUnlockOven60 = "keyUnlockOven60";

    // houses and tools in use
    public const string keyUseBakery0 = "keyUseBakery0";
    /// <summary>
    /// House numbers start at 0 here but at 1 among the unlock keys, so house 0 has no ownership
    /// key. A loop over all four houses must treat 0 separately when it checks ownership.
    /// </summary>
    public const string keyUseBakery1 = "keyUseBakery1";
    public const string keyUseBakery2 = "keyUseBakery2";
    public const string keyUseBakery3 = "keyUseBakery3";
    public const string keyUseMinigame0 = "keyUseMinigame0";
    public const string keyUseMinigame1 = "keyUseMinigame1";
    public const string keyUseMinigame2 = "keyUseMinigame2";
    public const string keyUseMinigame3 = "keyUseMinigame3";
    public const string keyUseEggWhisk20 = "keyUseEggWhisk20";
    public const string keyUseEggWhisk40 = "keyUseEggWhisk40";
    public const string keyUseEggWhisk60 = "keyUseEggWhisk60";
    public const string keyUseOven20 = "keyUseOven20";
    public const string keyUseOven40 = "keyUseOven40";
    public const string keyUseOven60 = "keyUseOven60";
    public const string keyBakeryHouseIndexNow = "keyBakeryHouseIndexNow";
    public const string keyMinigameHouseIndexNow = "keyMinigameHouseIndexNow";

    /// <summary>Followed by the plate item's index in decimal.</summary>
    public const string keyUnlockPlateItem = "keyUnlockPlateItem";

    // topper unlock records (text)
    public const string keyUnlockAnimalTopper = "keyUnlockAnimalTopper";
    public const string keyUnlockChessTopper = "keyUnlockChessTopper";
    public const string keyUnlockFantasyTopper = "keyUnlockFantasyTopper";
    public const string keyUnlockFlowerTopper = "keyUnlockFlowerTopper";
    public const string keyUnlockFoodTopper = "keyUnlockFoodTopper";
    /// <summary>
    /// The plural breaks the pattern of the other topper keys: building the text from the category
    /// name Number would give keyUnlockNumberTopper and miss the stored record.
    /// InfoTypeTopper.KeyOf maps each category explicitly for this reason to hold.
    /// </summary>
    public const string keyUnlockNumbersTopper = "keyUnlockNumbersTopper";
    public const string keyUnlockOtherTopper = "keyUnlockOtherTopper";
    public const string keyUnlockScifiTopper = "keyUnlockScifiTopper";
    public const string keyUnlockSportTopper = "keyUnlockSportTopper";
    public const string keyUnlockVehicleTopper = "keyUnlockVehicleTopper";

    // saved cakes, pictures, gifts, progress counters
    public const string keyPlateDatas = "keyPlateDatas";
    public const string keyNumberScrenshot = "keyNumberScrenshot";
    public const string keyNumberScrenshotSaveCake = "keyNumberScrenshotSaveCake";
    public const string keyNumberGif = "keyNumberGif";
    public const string keyGifFolder = "keyGifFolder";
    public const string keyNumberGiftWeek = "keyNumberGiftWeek";
    public const string keyTimeLastOpenGiftWeek = "keyTimeLastOpenGiftWeek";
    /// <summary>
    /// The stored text lacks the word Time that the constant's name has, so nameof would not give
    /// the same key.
    /// </summary>
    public const string keyFirstTimePlayMakeCake = "keyFirstPlayMakeCake";
    public const string keyNumberCountPlayCakeShort = "keyNumberCountPlayCakeShort";
    public const string keyNumberCountPlayCakeRound = "keyNumberCountPlayCakeRound";
    public const string keyNumberCountPlayCake3Floor = "keyNumberCountPlayCake3Floor";
    /// <summary>
    /// Here the odd spelling is in the stored text as well as in the name, and the text has to stay
    /// as it is for existing counters to be found.
    /// </summary>
    public const string keyNumberCountPlayCakeWeding = "keyNumberCountPlayCakeWeding";
    public const string keyTotalCakeSell = "keyTotalCakeSell";
    public const string keyTutorial = "keyTutorial";
    public const string keyNumberTutorial = "keyNumberTutorial";
    public const string keyNumberMakeSuccessCake = "keyNumberMakeSuccessCake";
    public const string keyTutorialSellCakeFinish = "keyTutorialSellCakeFinish";
    public const string keyTutorialPlayMinigame = "keyTutorialPlayMinigame";
    public const string keyFirstTimePlayCockroach = "keyFirstTimePlayCockroach";
    public const string keySound = "keySound";
    public const string keyWeather = "keyWeather";
    public const string keyLimitVideoReward = "keyLimitVideoReward";
    public const string keyLastTime = "keyLastTime";

    // ---------------------------------------------------------------- scenes and tags
    public const string sceneMainMenu = "MainMenu";
    public const string sceneChooseBakingmaterial = "ChooseBakingMaterial";
    public const string scenePourIntoBowl = "PourIntoBowl";
    public const string sceneMixBakingMaterial = "MixBakingMaterial";
    public const string sceneCutAndCatchCake = "CutAndCatchCake";
    public const string sceneCutCake = "CutCake";
    public const string sceneSmashCockroaches = "SmashCockroaches";
    /// <summary>
    /// This scene name and the two below differ from their constants in wording, not just in
    /// prefix, so the text must be matched against the scene itself and cannot be derived from the
    /// constant.
    /// </summary>
    public const string sceneChickenJump = "JumpChicken";
    public const string sceneFindEgg = "ChickFinding";
    public const string sceneCatchEgg = "EggCatchingMiniGame";

    public const string tagItemThrow = "ItemThrow";

    // ---------------------------------------------------------------- cockroach flight
    public static readonly Vector3[] waypointsLeft1 =
    {
        new(-7.859418f, 3.247122f, -5f),
        new(-2.194651f, -0.4944785f, -5f),
        new(1.012472f, -0.07296324f, -5f),
        new(4.852456f, 2.244961f, -5f),
        new(11.36758f, 2.014539f, -5f),
    };

    /// <summary>
    /// Five points with x rising from about -8.3 to 12.0, so the path runs left to right, and z
    /// stays at -5 throughout.
    /// </summary>
    public static readonly Vector3[] waypointsLeft2 =
    {
        new(-8.320774f, -1.68441f, -5f),
        new(-1.972936f, 2.719646f, -5f),
        new(3.951491f, 0.9302457f, -5f),
        new(8.35638f, 1.698719f, -5f),
        new(11.98956f, -0.2245833f, -5f),
    };

    /// <summary>
    /// Runs right to left and has six points where the left paths have five, so a follower must go
    /// by the array's Length. It also spans more ground: about 25.7 units in x against 20.3 for
    /// waypointsLeft2, which over the same five seconds averages roughly 5.1 units a second instead
    /// of 4.1.
    /// </summary>
    public static readonly Vector3[] waypointsRight =
    {
        new(11.38454f, 1.751332f, -5f),
        new(7.243869f, 2.719646f, -5f),
        new(1.608777f, -1.458083f, -5f),
        new(-3.631216f, 0.8824214f, -5f),
        new(-8.580671f, -1.816576f, -5f),
        new(-14.31867f, 0.2610948f, -5f),
    };

    /// <summary>Seconds to fly one path.</summary>
    public const float durationFly = 5.0f;

    // ---------------------------------------------------------------- recipes
    // Indexed by BakingMaterial: Eggs, Butter, Oil, Wheatflour, Sugar, Vanilla, Milk, Cornstarch, Bakingpowder.
    public static readonly int[] bakingMaterials_cakeShort = { 0, 0, 0, 0, 0, 0, 0, 0, 0 };
    /// <summary>
    /// Bought entirely at the unit prices below, this recipe comes to 240 coins: eggs 64, butter
    /// 32, oil 16, flour 24, sugar 8, vanilla 32, milk 32, cornstarch 16 and baking powder 16.
    /// </summary>
    public static readonly int[] bakingMaterials_cakeCircle = { 2, 2, 1, 3, 1, 1, 1, 2, 2 };
    public static readonly int[] bakingMaterials_cake3Floor = { 3, 2, 1, 4, 1, 1, 2, 3, 2 };
    /// <summary>
    /// Ingredients.Index gives the column: Milk is 6, which reads 3 here. Reordering the enum
    /// without moving the columns of all four arrays would silently swap amounts.
    /// </summary>
    public static readonly int[] bakingMaterials_cakeWedding = { 3, 2, 1, 4, 2, 2, 3, 3, 3 };

    // ---------------------------------------------------------------- numbers
    public const int unlockValue = 1, lockValue = 0;
    public const int valueON = 1, valueOFF = 0;

    public const int lifesBeginSmashCockroach = 4, lifesBeginChickenJump = 4, lifesBeginCutCake = 4;

    public const int scoreChooseBakingRight = 1, scoreChooseBakingWrong = -1;
    /// <summary>
    /// Unlike the other steps, baking has no negative score: ripe earns 2, a cake on either side of
    /// ripe 1, and a badly scorched one 0.
    /// </summary>
    public const int scoreCakeUnripe = 1, scoreCakeRipe = 2, scoreCakeScorchNormal = 1, scoreCakeScorchedHigh = 0;
    public const int scoreCutCakeRight = 1, scoreCutCakeWrong = -1;
    public const int scoreCatchCakeSuccess = 1, scoreCatchCakeMiss = -1;
    public const int scoreKillCockroach = 1;
    public const int scoreCreamSpreadSuccess = 1, scoreCreamSpreadMiss = -1;

    /// <summary>
    /// The short cake has neither a price here nor an unlock key above; the other three have both.
    /// </summary>
    public const int priceCakeRound = 100, priceCake3Floor = 360, priceCakeWedding = 800;

    public const int priceMinigameChickenJump = 400, priceMinigameFindChicken = 350, priceMinigameCutCake = 300, priceMinigameCatchEgg = 20;

    /// <summary>
    /// Charged for playing, as distinct from the purchase prices above. Smashing cockroaches costs
    /// 0 and has no purchase price or unlock key.
    /// </summary>
    public const int pricePlayMinigameChickenJump = 50, pricePlayMinigameSmashCockroach = 0, pricePlayMinigameCutCake = 50,
        pricePlayMinigameCatchEgg = 50, pricePlayMinigameFindChicken = 50;

    /// <summary>
    /// The Ingredients rows take these as unitPrice, in three tiers of 32, 16 and 8 coins.
    /// </summary>
    public const int priceEgg = 32, priceVani = 32, priceMilk = 32, priceButter = 16, priceOil = 16,
        priceWhearfour = 8, priceSuger = 8, priceCornstach = 8, priceBakingPower = 8;

    /// <summary>
    /// Price bonuses are whole percents, so integer code must multiply before dividing: 40 percent
    /// of 120 is 120 * 40 / 100 = 48, while 40 / 100 alone is 0.
    /// </summary>
    public const int priceSellCakeShort = 80, priceSellCakeCircle = 120, priceSellCake3Floor = 160, priceSellCakeWedding = 200;
    /// <summary>
    /// The numbers equal the selling prices but are separate constants, so changing a price leaves
    /// the time as it was.
    /// </summary>
    public const int timeSellCakeShort = 80, timeSellCakeCircle = 120, timeSellCake3Floor = 160, timeSellCakeWedding = 200;
    /// <summary>
    /// The base for the grade percentages. For the circle cake's 23, the limits of 40 and 70
    /// percent fall at 9.2 and 16.1 points, so a change here moves the grades of that cake even
    /// when the scoring stays the same.
    /// </summary>
    public const int maxScoreCakeShort = 20, maxScoreCakeCircle = 23, maxScoreCake3Floor = 34, maxScoreCakeWedding = 21;

    /// <summary>Grade limits in percent of the maximum score.</summary>
    public const int bad = 40, good = 70, perfect = 100;

    /// <summary>Price bonuses in percent by grade, and for a complete design.</summary>
    public const int bonusBad = 0, bonusGood = 40, bonusGreat = 70, bonusPerfect = 100, bonusDesign = 10;

    public const int valueCoinVideoReward = 60;
    public const int valueLimitVideoReward = 15;

    /// <summary>Analytics report coin and diamond totals in these steps.</summary>
    public const int valueRoundLog = 50, valueRoundDiamondLog = 5;

    public const int numberCockroachKillAll = 5;
    /// <summary>
    /// Equals the largest entry in the recipe arrays, the 4 units of flour in cake3Floor and
    /// cakeWedding. A recipe asking for 5 would exceed it, so check both together.
    /// </summary>
    public const int maxUnitBakingMaterial = 4;
    public const float maxAngleThrowCake = 30.0f;
    public const float maxZoomInItemDrawColor = 1.0f;
    public const float detalY_TouchMoveStamp = 50.0f;
    public const float ZoomSpeed = 1.0f;
    public const float MinSizeImageStampInScroll = 150.0f;
}
