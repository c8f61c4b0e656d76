/*
 * Checks the end screen's gifts at two depths. The first tests call the MiniGameRewards rules
 * directly, with no scene: burn time, tip position, bonus and gift tables. The others build a
 * SmashRig, post score, level and the hand-over through End, then step frames while Notice finds
 * the open gift notice to close. Randomness is seeded or replaced where a draw matters, and
 * expected payments are otherwise summed from the gifts actually drawn. Topper tests swap the
 * frame's loadSprites, so the number of pictures is set by the test.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>The end screen's gifts on the smash game's frame: the flare stick, bags in order, payment once, notices and the pause.</summary>
public sealed class EndScreenTests
{
    /// <summary>
    /// From level 6 to 24 the rows fit level / 4 seconds and a fill that loses 0.05 for each level
    /// past 5: level 17 gives 4.25 s and 1 - 12 * 0.05 = 0.4. Below 6 the stick stays full, and
    /// from 25 on it takes 5 s and burns out, so both edges have rows of their own.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 1f)]
    [InlineData(5, 1f, 1f)]
    [InlineData(6, 1.5f, 0.95f)]
    [InlineData(17, 4.25f, 0.4f)]
    [InlineData(24, 6f, 0.05f)]
    [InlineData(25, 5f, 0f)]
    [InlineData(40, 5f, 0f)]
    public void TheFlareStickBurnsByTheLevelReached(int level, float seconds, float fill)
    {
        var (d, e) = MiniGameRewards.FlareStick(level, 20);
        Assert.Equal(seconds, d, 4);
        Assert.Equal(fill, e, 4);
    }

    /// <summary>
    /// Level 60 stops at the same place as the last bag, so the tip cannot run off the row. The
    /// last bag alone is tested with slack: bag 3 is not reached one unit short, bag 4 is reached
    /// LastBagSlack short.
    /// </summary>
    [Fact]
    public void TheTipStopsJustPastTheLastBagReachedAndTheLastBagCountsALittleEarly()
    {
        float[] x = MiniGameFrame.BagX;
        Assert.Equal(x[0] + MiniGameRewards.TipOvershoot, MiniGameRewards.TipX(5, 20, x[0], x[4]), 3);
        Assert.Equal(x[2] + MiniGameRewards.TipOvershoot, MiniGameRewards.TipX(15, 20, x[0], x[4]), 3);
        Assert.Equal(x[4] + MiniGameRewards.TipOvershoot, MiniGameRewards.TipX(60, 20, x[0], x[4]), 3);
        Assert.False(MiniGameRewards.Reached(3, x[3] - 1, x[3]));
        Assert.True(MiniGameRewards.Reached(4, x[4] - MiniGameRewards.LastBagSlack, x[4]));
        // Only an exact bag level gives an index, and -1 means no bag; past 25 the answer stays at
        // the last bag, so 31 gives 4.
        Assert.Equal(new[] { -1, 0, -1, 1, 3, 4, 4 }, new[] { 4, 5, 7, 10, 20, 25, 31 }.Select(MiniGameRewards.BagAtLevel));
    }

    /// <summary>
    /// The part of a coin is dropped: 5 at 10 % would add 0.5 and stays 5, 3 at 15 % would add 0.45
    /// and stays 3, while 20 at 15 % adds a whole 3.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 6)]   // the worked examples of the gift rule
    [InlineData(5, 10, 5)]
    [InlineData(20, 15, 23)]
    [InlineData(3, 15, 3)]
    [InlineData(25, 0, 25)]
    [InlineData(10, 20, 12)]
    public void TheHouseBonusIsWholeNumberArithmetic(int gift, int percent, int paid)
    {
        Assert.Equal(paid, MiniGameRewards.WithBonus(gift, percent));
        // A fraction such as 0.15f is not exact in a float, so the way back to a whole percent is
        // pinned too.
        Assert.Equal(percent, MiniGameRewards.BonusPercent(percent / 100f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.15f)]
    [InlineData(0.2f)]
    public void TheAmountsMadeReadyAheadAreEveryAmountABagCanPay(float bonus)
    {
        // Each roll and ingredient a bag can draw, and the coins paid in place of a topper, with the house bonus:
        // every amount shown is among those whose glyphs the end screen made ahead, and nothing else is.
        for (int bag = 0; bag < MiniGameRewards.BagLevels.Length; bag++)
        {
            // Starts with the bag's own level as coins, the amount paid when a topper cannot be
            // given; the set then folds equal amounts from different rolls into one.
            var paid = new SortedSet<int> { MiniGameRewards.WithBonus(MiniGameRewards.BagLevels[bag], MiniGameRewards.BonusPercent(bonus)) };
            for (int roll = 0; roll < MiniGameRewards.RollBound(bag); roll++)
                for (int ingredient = 0; ingredient < 8; ingredient++)
                    paid.Add(MiniGameRewards.WithBonus(MiniGameRewards.Gift(bag, roll, ingredient).number, MiniGameRewards.BonusPercent(bonus)));
            // A draw whose number is 0 shows no amount, so no glyphs are expected for it.
            paid.Remove(0);
            Assert.Equal(paid, MiniGameRewards.Amounts(bag, bonus));
        }
    }

    /// <summary>
    /// Each row lists every roll below the bag's RollBound, so a changed bound fails here as well
    /// as a changed gift: the bags have 2, 2, 2, 3 and 6 rolls. The ingredient index is fixed at 3
    /// in the table and varied in the two checks after it.
    /// </summary>
    [Fact]
    public void EachBagsRollsGiveTheTableAndNeverBakingPowder()
    {
        string G(int bag, int roll, int ing = 3)
        {
            var g = MiniGameRewards.Gift(bag, roll, ing);
            return g.keepsSceneValues ? "scene" : g.drawsTopper ? "topper" : $"{g.type} {g.number}" + (g.type == TypeGiftMinigame.Baking ? " " + g.material : "");
        }
        var rows = Enumerable.Range(0, 5).Select(b => string.Join(", ", Enumerable.Range(0, MiniGameRewards.RollBound(b)).Select(r => G(b, r)))).ToArray();
        Assert.Equal(new[]
        {
            "Coin 5, Baking 2 Wheatflour",
            "Coin 10, Baking 3 Wheatflour",
            "Coin 15, Baking 5 Wheatflour",
            "Coin 20, Baking 8 Wheatflour, topper",
            "Coin 25, Baking 10 Wheatflour, Baking 15 Wheatflour, topper, Diamond 3, scene",
        }, rows);
        Assert.Equal(BakingMaterial.Cornstarch, MiniGameRewards.Gift(2, 1, 8).material);
        Assert.Equal(BakingMaterial.Eggs, MiniGameRewards.Gift(4, 1, 0).material);
    }

    /// <summary>
    /// Score and level go first, so the end screen has both when OnShowUIEndMinigame hands over to
    /// it. That event is posted directly, without OnGameOver and its overlay.
    /// </summary>
    private static void End(SmashRig k, int level, int score = 30)
    {
        k.Post(EventID.OnUpdateScoresMiniGame, score);
        k.Post(EventID.OnUpdateEnergyBar, level);
        k.Post(EventID.OnShowUIEndMinigame);
    }

    /// <summary>
    /// Sees active notices only, so the ones made hidden with the scene do not count; null means
    /// none is open or the one left is already closing.
    /// </summary>
    private static PopupNotifiGiftLevel? Notice() => EngineObject.FindObjectsOfType<PopupNotifiGiftLevel>().FirstOrDefault(n => !n.isClosing);

    [Fact]
    public void AtLevelThreeTheScoreAndLevelCountUpAndNoBagOpens()
    {
        using var k = new SmashRig(coins: 100);
        k.Play();
        End(k, 3, score: 40);
        k.Post(EventID.OnShowUIEndMinigame); // a second hand-over changes nothing
        k.Run(2.2f);
        var f = k.Frame;
        Assert.InRange(f.score, 1, 39);     // still counting (2 s) when the level (1 s) is done
        Assert.Equal(3, f.levelCount);
        // Brings the total to 3.7 s, past the end of both counts.
        k.Run(1.5f);
        Assert.Equal("40", f.textTotalScore!.text);
        Assert.Equal("3", f.textLevel!.text);
        Assert.Equal(0, f.numberShowGiftBox);
        Assert.False(f.praticleFlarestick!.activeSelf);
        Assert.All(f.itemGifts, g => Assert.False(g.gameObject.activeSelf));
        Assert.Null(Notice());
        Assert.Equal(100, k.Gm.coins); // the score is paid when the scene is left
    }

    /// <summary>
    /// The loop closes each notice as it comes, and the sums afterwards are taken from the gifts
    /// drawn, so the test holds whatever mix of coins and ingredients the seed gives.
    /// </summary>
    [Fact]
    public void AtLevelSeventeenThreeBagsOpenInOrderEachPaidOnceWithNoticesOneAfterAnotherAndThePauseHeldThroughout()
    {
        using var k = new SmashRig(coins: 100);
        k.Play();
        var f = k.Frame;
        f.random = new Random(3);
        var clock = k.Rig.Runtime.Time;
        int flour = k.Gm.numberWheatflour;
        End(k, 17);
        k.Post(EventID.OnShowUIEndMinigame);

        var seen = new List<int>();
        for (int i = 0; i < 60 * 30 && seen.Count < 3; i++)
        {
            k.Rig.Step();
            // && binds before ||, so a frame is skipped when no notice is open, or when the one
            // found is still at zero scale and has the level just handled.
            if (Notice() is not { } n || n.transform.localScale.X == 0 && n.Level == seen.LastOrDefault()) continue;
            if (seen.Contains(n.Level)) continue;
            seen.Add(n.Level);
            k.Rig.Step(); // the notice takes its hold as it starts
            // The flare stick stands while a notice is up.
            float tip = f.praticleFlarestick!.GetComponent<RectTransform>()!.anchoredPosition.X;
            // A full second passes under the notice, long enough for a stick that ignored the
            // pause to move visibly.
            k.Run(1f);
            Assert.True(clock.isPauseHeld);
            Assert.Equal(tip, f.praticleFlarestick.GetComponent<RectTransform>()!.anchoredPosition.X, 3);
            n.ClickYes();
            n.ClickYes(); // a double tap closes once
        }
        Assert.Equal(new[] { 5, 10, 15 }, seen);
        // Time for the tip to burn on from the third bag to its stop at level 17, short of the bag
        // of 20.
        k.Run(8f);
        Assert.False(clock.isPauseHeld);
        Assert.Equal(3, f.numberShowGiftBox);
        Assert.Equal(1f, clock.timeScale);
        var gifts = f.itemGifts.Take(3).ToList();
        Assert.All(gifts, g => Assert.True(g.isPaid));
        Assert.All(f.itemGifts.Skip(3), g => Assert.False(g.gameObject.activeSelf));
        int coins = gifts.Where(g => g.typeGift == TypeGiftMinigame.Coin).Sum(g => g.number);
        Assert.Equal(100 + coins, k.Gm.coins);
        Assert.Equal(100 + coins, k.Rig.Runtime.Prefs.GetInt(MyConstant.keyCoin));
        int flourGift = gifts.Where(g => g is { typeGift: TypeGiftMinigame.Baking, bakingMaterial: BakingMaterial.Wheatflour }).Sum(g => g.number);
        Assert.Equal(flour + flourGift, k.Gm.numberWheatflour);

        // The stock gift is on disk already: a fresh read of the file sees it.
        foreach (var g in gifts.Where(g => g.typeGift == TypeGiftMinigame.Baking))
            Assert.Equal(k.Gm.GetNumberBakingMaterial(g.bakingMaterial), ReadStored(k, Ingredients.Of(g.bakingMaterial)));

        // A stray later call for a bag already opened, or out of turn, pays nothing.
        f.ShowGiftBoxs(5);
        // The bag of 20 is next in turn after three, so 25 would skip one.
        f.ShowGiftBoxs(25);
        k.Run(1f);
        Assert.Equal(3, f.numberShowGiftBox);
        Assert.Equal(100 + coins, k.Gm.coins);
    }

    /// <summary>
    /// Reads through OnDisk rather than the live preferences, so a value that was set but not saved
    /// does not pass.
    /// </summary>
    private static int ReadStored(SmashRig k, IngredientInfo info)
    {
        var store = k.Rig.Runtime.Prefs.OnDisk();
        return store.GetInt(Gamemanager.StockKeyOf(info.material));
    }

    [Fact]
    public void TwoBagsReachedInOneStepShowTheirNoticesOneAfterTheOther()
    {
        using var k = new SmashRig();
        k.Play();
        var f = k.Frame;
        // Bags so close that one step of the tip reaches two.
        f.giftBags[1]!.anchoredPosition = new Vector2(f.giftBags[0]!.anchoredPosition.X + 1, 0);
        End(k, 10);
        k.Run(1.2f);
        // Both bags count as opened at once, though only the first notice is up; the second waits,
        // which is what isGiftNoticePending reports.
        Assert.Equal(2, f.numberShowGiftBox);
        var open = EngineObject.FindObjectsOfType<PopupNotifiGiftLevel>();
        Assert.Single(open);
        Assert.Equal(5, open[0].Level);
        Assert.True(f.isGiftNoticePending);
        open[0].ClickYes();
        // The second opens as the first closes; the pause never lapses between them.
        var second = Notice();
        Assert.NotNull(second);
        Assert.Equal(10, second!.Level);
        // Checked on every frame, because a gap of a single frame between the two holds would let
        // the game run.
        for (int i = 0; i < 60; i++) { k.Rig.Step(); Assert.True(k.Rig.Runtime.Time.isPauseHeld); }
        second.ClickYes();
        k.Run(1f);
        Assert.False(k.Rig.Runtime.Time.isPauseHeld);
        Assert.False(f.isGiftNoticePending);
    }

    [Fact]
    public void AtLevelTwentyFiveTheLastBagFillsTwoItemsAndShowsOneNoticeForBoth()
    {
        using var k = new SmashRig();
        k.Play();
        var f = k.Frame;
        f.random = new Random(11);
        End(k, 25);
        var levels = new List<PopupNotifiGiftLevel>();
        for (int i = 0; i < 60 * 40 && levels.Count < 5; i++)
        {
            k.Rig.Step();
            // Each notice is kept by reference so it is handled once, and gets 0.6 s to open
            // before it is closed.
            if (Notice() is { } n && !levels.Contains(n)) { levels.Add(n); k.Run(0.6f); n.ClickYes(); }
        }
        Assert.Equal(new[] { 5, 10, 15, 20, 25 }, levels.Select(n => n.Level));
        var last = levels[^1];
        // The last bag fills items 4 and 5, and its notice shows them in reverse: value1 comes
        // from item 5, value2 from item 4.
        Assert.Equal(f.itemGifts[5].number, last.value1);
        Assert.Equal(f.itemGifts[4].number, last.value2);
        // Six items serve five bags; 24 marks the last bag's extra item and is not a bag level.
        Assert.Equal(new[] { 5, 10, 15, 20, 24, 25 }, f.itemGifts.Select(g => g.level));
        Assert.All(f.itemGifts, g => Assert.True(g.isPaid));
        k.Run(1f);
        Assert.Equal(0f, f.flareStickImage!.fillAmount, 3);
        Assert.False(f.praticleFlarestick!.transform.GetChild(0).gameObject.activeSelf); // the flame out at the end
    }

    [Fact]
    public void TheNoticesAreMadeWithTheSceneAndEachOpensOnTopOfTheCanvasThenGoesAsBefore()
    {
        using var k = new SmashRig();
        k.Play();
        var f = k.Frame;
        f.random = new Random(11);
        // Made hidden when the screen starts (behind the curtain), one per bag: none is built in play.
        var made = EngineObject.FindObjectsOfType<PopupNotifiGiftLevel>(includeInactive: true);
        Assert.Equal(MiniGameRewards.BagLevels.Length, made.Count);
        Assert.All(made, n => Assert.False(n.gameObject.activeSelf));
        Assert.Null(Notice());

        // Something the scene puts on the canvas later must not cover a notice.
        var canvas = made[0].transform.parent!;
        // Becomes the canvas's last child, drawn above the notices made earlier, so a notice has
        // to move itself to the end to be seen.
        UI.CreateImage(canvas, "later");
        End(k, 25);
        var shown = new List<PopupNotifiGiftLevel>();
        for (int i = 0; i < 60 * 40 && shown.Count < 5; i++)
        {
            k.Rig.Step();
            if (Notice() is not { } n || shown.Contains(n)) continue;
            shown.Add(n);
            Assert.Same(n.transform, canvas.GetChild(canvas.childCount - 1));
            k.Run(0.6f);
            Assert.Equal(1f, n.content!.transform.localScale.X, 3);
            n.ClickYes();
        }
        Assert.Equal(new[] { 5, 10, 15, 20, 25 }, shown.Select(n => n.Level));
        // The notices shown are the very objects made at the start, in bag order, which rules out
        // one being built during play.
        Assert.Equal(made, shown);
        k.Run(1f);
        // The list still holds the references, so the check goes through the engine's own == null,
        // which is true for a destroyed object.
        Assert.All(shown, n => Assert.True(n == null)); // a closed notice is gone, as one built in play
        Assert.False(k.Rig.Runtime.Time.isPauseHeld);
    }

    /// <summary>
    /// Activating a gift is what pays it, so the test fills item 3 by hand and switches it on, off
    /// and on again. 20 at 15 % gives 23; a second bonus would give 26, and a second payment 46
    /// coins.
    /// </summary>
    [Fact]
    public void TheHouseBonusRaisesEachGiftOnce()
    {
        using var k = new SmashRig(coins: 0);
        k.Play();
        k.Gm.typeMinigameHouse = TypeItemHouse.Minigame2; // 15 %
        var f = k.Frame;
        var gift = f.itemGifts[3];
        gift.typeGift = TypeGiftMinigame.Coin;
        gift.number = 20;
        gift.level = 20;
        gift.gameObject.SetActive(true);
        k.Rig.Step();
        gift.Prepare(); // asked again (the last bag asks its first gift): no second bonus
        gift.gameObject.SetActive(false);
        gift.gameObject.SetActive(true);
        k.Rig.Step();
        Assert.Equal(23, gift.number);
        Assert.Equal(23, k.Gm.coins);
        Assert.Equal("+ 23", gift.textNumber!.text);
    }

    // ------------------------------------------------------------------ toppers
    private static List<Sprite> Pictures(int n) => Content.LoadAll<Sprite>(InfoTypeTopper.FolderOf(TypeTopper.Animal)).Take(n).ToList();

    /// <summary>
    /// A picture's place in the list is also its entry in the unlock record, so the first locked
    /// entry, read before the gift, says which sprite must come back. The frame keeps that index,
    /// the key and the folder for later use.
    /// </summary>
    [Fact]
    public void ATopperGiftUnlocksTheFirstLockedPictureAndStoresTheRecordAtOnce()
    {
        using var k = new SmashRig();
        var f = k.Frame;
        var pics = StampName.SortByOrder(Pictures(12));
        f.loadSprites = _ => pics;
        string key = InfoTypeTopper.KeyOf(TypeTopper.Number);
        var rec = InfoTypeTopper.Load(key)!;
        int first = Enumerable.Range(0, 12).First(i => !rec.IsUnlocked(i));

        var s = f.GetItemTopper((int)TypeTopper.Number);
        Assert.Same(pics[first], s);
        Assert.Equal(first, f.index);
        Assert.Equal("keyUnlockNumbersTopper", f.key);
        Assert.Equal("UI/Orlo/Stamp/Number", f.pathFolder);
        Assert.True(InfoTypeTopper.FromJson(k.Rig.Runtime.Prefs.OnDisk().GetString(key, ""), out _)!.IsUnlocked(first));
    }

    /// <summary>
    /// The number in each row is the first locked entry after repair. [1,1] is padded to eight
    /// entries, so entry 2 is the first locked; [1,0,1] already has a locked entry 1, and its empty
    /// price list does not matter.
    /// </summary>
    [Theory]
    [InlineData("", 5)]                                             // absent: the first-run record, then the sixth
    [InlineData("{broken", 5)]                                      // unreadable: rebuilt the same way
    [InlineData("{\"listUnlock\":[1,1],\"listPrice\":[0,1]}", 2)]   // short: padded with locked entries
    [InlineData("{\"listUnlock\":[1,0,1],\"listPrice\":[]}", 1)]
    public void AMissingMalformedOrShortRecordIsRebuiltOrPadded(string stored, int unlocked)
    {
        using var k = new SmashRig();
        var f = k.Frame;
        f.loadSprites = _ => Pictures(8);
        string key = InfoTypeTopper.KeyOf(TypeTopper.Food);
        if (stored.Length == 0) PlayerPrefs.DeleteKey(key); else PlayerPrefs.SetString(key, stored);
        Assert.NotNull(f.GetItemTopper((int)TypeTopper.Food));
        Assert.Equal(unlocked, f.index);
        var rec = InfoTypeTopper.Load(key)!;
        // The record is brought to the number of pictures, eight here, not to a fixed length.
        Assert.Equal(8, rec.listUnlock.Count);
        Assert.True(rec.IsUnlocked(unlocked));
    }

    /// <summary>
    /// Three rigs cover the three outcomes: one category still has a locked topper, none has, and
    /// there are no pictures. FillTopperBag returns 3 for a topper and 1 for coins.
    /// </summary>
    [Fact]
    public void ACompleteCategoryDrawsAgainAndWithNothingLockedOrNoPicturesTheGiftPaysItsCoins()
    {
        using var k = new SmashRig(coins: 0);
        k.Play();
        var f = k.Frame;
        var pics = Pictures(3);
        f.loadSprites = _ => pics;
        string all = "{\"listUnlock\":[1,1,1],\"listPrice\":[]}";
        foreach (var t in Enum.GetValues<TypeTopper>()) PlayerPrefs.SetString(InfoTypeTopper.KeyOf(t), all);
        // Sport is left with entry 2 as the only locked topper in any category, so the gift must
        // end there.
        PlayerPrefs.SetString(InfoTypeTopper.KeyOf(TypeTopper.Sport), "{\"listUnlock\":[1,1,0],\"listPrice\":[]}");

        // Whatever category the roll names, the one with a locked topper gets it.
        Assert.Null(f.GetItemTopper((int)TypeTopper.Animal));
        f.random = new Random(5);
        Assert.Equal(3, FillTopperBag(k)); // a topper: no coins
        Assert.True(InfoTypeTopper.Load(InfoTypeTopper.KeyOf(TypeTopper.Sport))!.IsUnlocked(2));
        Assert.Equal(0, k.Gm.coins);

        // Now everything is unlocked: the bag of 20 pays 20 coins.
        using var k2 = new SmashRig(coins: 0);
        k2.Play();
        k2.Frame.loadSprites = _ => pics;
        foreach (var t in Enum.GetValues<TypeTopper>()) PlayerPrefs.SetString(InfoTypeTopper.KeyOf(t), all);
        Assert.Equal(1, FillTopperBag(k2));
        Assert.Equal(20, k2.Gm.coins);

        // No pictures at all (the folders are still empty): coins too, and a log line.
        using var k3 = new SmashRig(coins: 0);
        k3.Play();
        k3.Frame.loadSprites = _ => Array.Empty<Sprite>();
        var logs = new List<string>();
        k3.Rig.Runtime.Log.MessageLogged += (_, m) => logs.Add(m);
        Assert.Equal(1, FillTopperBag(k3));
        Assert.Equal(20, k3.Gm.coins);
        Assert.Contains(logs, m => m.Contains("no pictures in 'UI/Orlo/Stamp/"));
    }

    // Opens the bag of 20 with a roll that draws a topper; returns the gift's kind.
    private static int FillTopperBag(SmashRig k)
    {
        var f = k.Frame;
        // Searches for a seed whose first Next(3) is 2, the topper roll for the bag of 20. This
        // relies on ShowGiftBoxs drawing the roll before anything else from f.random.
        var seed = Enumerable.Range(0, 500).First(s => new Random(s).Next(3) == 2);
        f.random = new Random(seed);
        // Stands as if the bags of 5, 10 and 15 were open, since a bag called out of turn is
        // ignored.
        f.numberShowGiftBox = 3;
        f.ShowGiftBoxs(20);
        k.Rig.Step();
        return (int)f.itemGifts[3].typeGift;
    }

    // ------------------------------------------------------------------ counters, week, speed
    private sealed class FakeCounters : Component, IMiniGameCounters
    {
        public bool TryGetCounter(TypeItemScore type, out int value)
        {
            value = 7 + (int)type;
            return type != TypeItemScore.EggRotten;
        }
    }

    [Fact]
    public void CountersCountUpToWhatTheGameGivesAndKeepTheirOwnWhereItGivesNone()
    {
        using var k = new SmashRig();
        k.Play();
        // The rig runs the smash game, so the egg counters are switched on by hand and given a
        // step to start.
        k.Frame.scoresCatchEgg!.SetActive(true);
        k.Rig.Step();
        new GameObject("game").AddComponent<FakeCounters>();
        var items = k.Frame.scoresCatchEgg.GetComponentsInChildren<ItemScore>().ToDictionary(i => i.typeItemScore);
        // Set beforehand, because the counter that gets no value from the game must count to its
        // own number.
        items[TypeItemScore.EggRotten].number = 4;
        k.Post(EventID.OnGameOver);
        k.Run(1f);
        Assert.Equal("13", items[TypeItemScore.EggNormal].textScore!.text);
        Assert.Equal("9", items[TypeItemScore.EggGold].textScore!.text);
        Assert.Equal("4", items[TypeItemScore.EggRotten].textScore!.text);
    }

    /// <summary>
    /// A slow-down still claimed when the game ends would also slow the end screen, so both the
    /// time scale and the claim itself are checked.
    /// </summary>
    [Fact]
    public void TheEndScreenGivesBackTheGamesSpeedClaimsAndShowsTheWeeklyRow()
    {
        using var k = new SmashRig();
        k.Play();
        SceneTimeScale.Current.Claim("slow", 0.3f);
        // Stored before the hand-over; a count of 2 lights the first two of the five diamonds.
        PlayerPrefs.SetInt(MyConstant.keyNumberGiftWeek, 2);
        End(k, 2);
        k.Run(1.5f);
        Assert.Equal(1f, k.Rig.Runtime.Time.timeScale);
        Assert.False(SceneTimeScale.Current.Holds("slow"));
        var f = k.Frame;
        Assert.Equal(new[] { true, true, false, false, false }, f.diamonds.Select(d => d!.activeSelf));
        Assert.True(f.diamonds[0]!.GetComponent<DiamondGiftWeek>()!.isUnlocked);
    }
}
