namespace CakeGame;

// The end screen once the end panel has slid in: the count-ups, the flare stick burning along the
// five gift bags, each reached bag opened and paid once and in order, the gift notices one after the
// other, and the weekly diamond row.
public partial class MiniGame_TopMenuManager
{
    public Text? textTotalScore, textLevel;
    /// <summary>The counted score and level.</summary>
    public int score, levelCount;
    public GameObject? praticleFlarestick;
    public Image? flareStickImage;
    public RectTransform?[] giftBags = new RectTransform?[5];
    public Image?[] imageTextGiftLevels = new Image?[5];
    public Sprite?[] spriteTextGiftOpen = new Sprite?[5];
    public List<ItemGiftMinigame> itemGifts = new();
    public int numberShowGiftBox;
    public int maxLevelGetGiff = 20;
    public float posYMoveGiftBag = 20f;
    public GameObject?[] diamonds = Array.Empty<GameObject?>();
    public GameObject?[] diamondsUnLock = Array.Empty<GameObject?>();
    public string pathFolder = "", key = "";
    public List<Sprite> sprites = new();
    public List<int> listUnlock = new(), listPrice = new();
    public int index;

    /// <summary>Where the gift rolls come from (tests seed it).</summary>
    public Random random = Random.Shared;
    /// <summary>Reads a topper category's sprites (tests give empty folders).</summary>
    public Func<string, IEnumerable<Sprite>> loadSprites = folder => Content.LoadAll<Sprite>(folder);

    public const float ScoreCountSeconds = 2f, LevelCountSeconds = 1f, ButtonFadeSeconds = 0.3f;

    private bool _endScreenRun, _flareEnded;
    private readonly bool[] _bagDropped = new bool[5];
    private readonly Queue<(int v1, int v2, int level, Sprite? i1, Sprite? i2)> _notices = new();
    private PopupNotifiGiftLevel? _notice;
    // Notices made with the scene (one per bag): showing one in play builds nothing.
    private readonly Queue<PopupNotifiGiftLevel> _preparedNotices = new();

    /// <summary>Makes the end screen's gift notices now, hidden (at start, behind the curtain).</summary>
    private void PrepareGiftNotices()
    {
        if (PopupManager.instance is not { } pm) return;
        float bonus = Gamemanager.instance is { } gm ? gm.GetPercentUpCoinMinigame() : 0f;
        for (int i = _preparedNotices.Count; i < MiniGameRewards.BagLevels.Length; i++)
            if (pm.PrepareGiftLevel() is { } n)
            {
                // The i-th notice opens for the i-th bag: its texts' glyphs are made now, for every amount it can show.
                n.PrepareTexts(MiniGameRewards.BagLevels[i], MiniGameRewards.Amounts(i, bonus));
                _preparedNotices.Enqueue(n);
            }
        PrepareEndTexts(bonus);
    }

    /// <summary>The glyphs the end screen's own texts show, made behind the curtain: the gifts' amounts as they grow in and
    /// the count-ups' digits (every pair of them, for the spacing between).</summary>
    private void PrepareEndTexts(float bonus)
    {
        for (int item = 0; item < itemGifts.Count; item++)
        {
            var gift = itemGifts[item];
            if (!gift || gift.textNumber is not { } label || !label) continue;
            foreach (var amount in MiniGameRewards.Amounts(Math.Min(item, MiniGameRewards.BagLevels.Length - 1), bonus))
                label.PrepareGlyphs(ItemGiftMinigame.AmountText(amount), 1f, (gift.transform, Vector3.One));
        }
        foreach (var count in new[] { textTotalScore, textLevel })
            if (count) count!.PrepareCharacters(CountText.Digits);
    }
    private Action? _examineBags, _openNextNotice;

    /// <summary>The whole end screen, once, when the end panel has slid in.</summary>
    public void FinishShowGameOver()
    {
        if (_endScreenRun) return;
        _endScreenRun = true;
        // The game's own speeds (slow motion, fast swaps) end with the run.
        SceneTimeScale.Current.ReleaseAll();
        Time.timeScale = 1f;
        foreach (var b in new[] { btHome, btReplay, btShare })
            if (b && b!.GetComponent<Image>() is { } img) img.DOColor(Color.White, ButtonFadeSeconds).Forget();

        int target = MiniGameRules.Payment(scoreTotal);
        DOTween.To(() => score, x => { score = x; WriteCounts(); }, target, ScoreCountSeconds).SetTarget(this).Forget();
        DOTween.To(() => levelCount, x => { levelCount = x; WriteCounts(); }, levels, LevelCountSeconds).SetTarget(this).Forget();
        WriteCounts();

        if (levels < MiniGameRewards.FirstGiftLevel || !praticleFlarestick || praticleFlarestick!.GetComponent<RectTransform>() is not { } tip)
        {
            EndFlareStick();
            return;
        }
        var (seconds, fill) = MiniGameRewards.FlareStick(levels, maxLevelGetGiff);
        praticleFlarestick.SetActive(true);
        ShowFlame(true);
        if (flareStickImage) flareStickImage!.DOFillAmount(fill, seconds).SetEase(Ease.Linear).SetTarget(flareStickImage).Forget();
        float x0 = BagX(0), x4 = BagX(4);
        _examineBags ??= ExamineBags;
        tip.DOAnchorPosX(MiniGameRewards.TipX(levels, maxLevelGetGiff, x0, x4), seconds).SetEase(Ease.Linear)
            .OnUpdate(_examineBags).OnComplete(() => { ExamineBags(); EndFlareStick(); }).SetTarget(tip).Forget();
    }

    private void WriteCounts()
    {
        if (textTotalScore) textTotalScore!.text = CountText.Of(score);
        if (textLevel) textLevel!.text = CountText.Of(levelCount);
    }

    private float BagX(int i) => giftBags.ElementAtOrDefault(i) is { } b && b ? b.anchoredPosition.X : 0f;

    /// <summary>Opens, in order, every bag the tip has reached; the tip moves in the bags' row.</summary>
    private void ExamineBags()
    {
        if (!praticleFlarestick || praticleFlarestick!.GetComponent<RectTransform>() is not { } tip) return;
        float x = tip.anchoredPosition.X;
        for (int i = 0; i < giftBags.Length; i++)
        {
            if (giftBags[i] is not { } bag || !bag || !MiniGameRewards.Reached(i, x, bag.anchoredPosition.X)) continue;
            OpenBag(i);
        }
    }

    // Drops the bag and opens its label once; its gift comes when it is the next in line.
    private void OpenBag(int i)
    {
        if (!_bagDropped[i])
        {
            _bagDropped[i] = true;
            if (giftBags[i] is { } bag && bag) bag.DOAnchorPosY(-posYMoveGiftBag, MiniGameRewards.BagDropSeconds[i]).SetTarget(bag).Forget();
            if (imageTextGiftLevels.ElementAtOrDefault(i) is { } label && label && spriteTextGiftOpen.ElementAtOrDefault(i) is { } open)
                label.sprite = open;
        }
        if (numberShowGiftBox == i) ShowGiftBoxs(MiniGameRewards.BagLevels[i]);
    }

    private void EndFlareStick()
    {
        if (_flareEnded) return;
        _flareEnded = true;
        ShowFlame(false);
        int bag = MiniGameRewards.BagAtLevel(levels);
        if (bag >= 0 && numberShowGiftBox <= bag) OpenBag(bag);
        ShowGiftWeek();
    }

    private void ShowFlame(bool on)
    {
        if (praticleFlarestick && praticleFlarestick!.transform.childCount > 0)
            praticleFlarestick.transform.GetChild(0).gameObject.SetActive(on);
    }

    /// <summary>Shows the flare stick's flame again (a gift notice closing).</summary>
    public void ShowFlareStickFlame() => ShowFlame(true);

    /// <summary>Fills and shows the gift of the bag of <paramref name="levels"/> (5, 10, 15, 20 or 25); each bag once.</summary>
    public void ShowGiftBoxs(int levels)
    {
        int bag = MiniGameRewards.BagIndex(levels);
        if (bag < 0) return;
        if (bag != numberShowGiftBox) { Debug.LogWarning($"Gift bag of level {levels} asked out of turn (next is bag {numberShowGiftBox}); ignored"); return; }
        ShowFlame(false);
        numberShowGiftBox++;
        if (bag < 4) Fill(bag, bag);
        else { Fill(4, 4); Fill(5, 4); }
    }

    private void Fill(int item, int bag)
    {
        var gift = itemGifts.ElementAtOrDefault(item);
        if (gift is null || !gift)
        {
            Debug.LogWarning($"End screen has no gift item {item}: the gift of bag {bag} is not given");
            return;
        }
        int roll = random.Next(MiniGameRewards.RollBound(bag));
        int ingredient = random.Next(8);
        var g = MiniGameRewards.Gift(bag, roll, ingredient);
        gift.level = MiniGameRewards.ItemLevels[item];
        if (!g.keepsSceneValues)
        {
            gift.typeGift = g.type;
            gift.bakingMaterial = g.material;
            if (!g.drawsTopper) gift.number = g.number;
        }
        if (g.drawsTopper && !GiveTopper(gift))
        {
            // Nothing left to unlock (or no pictures yet): the row's coins instead.
            gift.typeGift = TypeGiftMinigame.Coin;
            gift.number = MiniGameRewards.BagLevels[bag];
        }
        gift.gameObject.SetActive(true);
    }

    // Draws a category; a complete one draws again among those with a locked topper.
    private bool GiveTopper(ItemGiftMinigame gift)
    {
        int first = random.Next(10);
        var sprite = GetItemTopper(first);
        if (sprite is null)
        {
            var open = new List<int>();
            for (int t = 0; t < 10; t++) if (t != first && HasLockedTopper((TypeTopper)t)) open.Add(t);
            if (open.Count > 0) sprite = GetItemTopper(open[random.Next(open.Count)]);
        }
        if (sprite is null)
        {
            Debug.Log($"Topper gift: nothing left to unlock; paying coins instead");
            return false;
        }
        if (gift.imageIcon) gift.imageIcon!.sprite = sprite;
        return true;
    }

    private bool HasLockedTopper(TypeTopper type)
    {
        int n = loadSprites(InfoTypeTopper.FolderOf(type)).Count();
        var rec = InfoTypeTopper.Load(InfoTypeTopper.KeyOf(type));
        if (rec is null) return n > 0;
        for (int i = 0; i < n; i++) if (!rec.IsUnlocked(i)) return true;
        return false;
    }

    /// <summary>
    /// Unlocks the first locked topper of a category, stores the record at once and returns its picture;
    /// null when the category has no picture or none is locked.
    /// </summary>
    public Sprite? GetItemTopper(int typeTopper)
    {
        if (typeTopper is < 0 or > 9) { Debug.LogWarning($"No topper category {typeTopper}"); return null; }
        var type = (TypeTopper)typeTopper;
        pathFolder = InfoTypeTopper.FolderOf(type);
        key = InfoTypeTopper.KeyOf(type);
        sprites = StampName.SortByOrder(loadSprites(pathFolder));
        if (sprites.Count == 0)
        {
            Debug.LogWarning($"Topper gift: no pictures in '{pathFolder}'");
            return null;
        }
        var rec = InfoTypeTopper.Load(key);
        if (rec is null)
        {
            // Absent or unreadable (kept aside by the loader): the first-run record, so no free topper is lost.
            Debug.LogWarning($"Topper record '{key}' missing or unreadable: rebuilt");
            rec = InfoTypeTopper.CreateDefault(sprites.Count);
        }
        else if (rec.listUnlock.Count < sprites.Count)
        {
            Debug.Log($"Topper record '{key}' has {rec.listUnlock.Count} entries for {sprites.Count} pictures: padded");
            rec.PadTo(sprites.Count);
        }
        listUnlock = rec.listUnlock;
        listPrice = rec.listPrice;
        int found = -1;
        for (int i = 0; i < sprites.Count; i++)
            if (!rec.IsUnlocked(i)) { found = i; break; }
        if (found < 0) return null;
        index = found;
        rec.SetUnlocked(found, true);
        rec.Save(key, sprites.Count);
        return sprites[found];
    }

    /// <summary>The weekly diamond row.</summary>
    public void ShowGiftWeek()
    {
        var gm = Gamemanager.instance;
        if (gm is null) { Debug.LogWarning("Weekly gift row: no game manager"); return; }
        gm.CheckNumberGiftWeek();
        if (gm.numberGiftWeek <= 0)
        {
            foreach (var d in diamonds) if (d) d!.SetActive(true);
            foreach (var d in diamondsUnLock) if (d) d!.SetActive(false);
        }
        else
        {
            for (int i = 0; i < gm.numberGiftWeek && i < diamonds.Length; i++)
            {
                if (!diamonds[i]) continue;
                diamonds[i]!.SetActive(true);
                diamonds[i]!.GetComponent<DiamondGiftWeek>()?.Unlock();
            }
        }
        gm.CheckOpenGiftWeek();
    }

    // ------------------------------------------------------------------ gift notices
    /// <summary>Whether a gift notice is up or waiting.</summary>
    public bool isGiftNoticePending => (_notice is not null && _notice) || _notices.Count > 0;

    /// <summary>
    /// Shows a level-gift notice, or queues it behind the one that is up: the next opens as the last
    /// one closes, so the pause each notice holds never lapses in between.
    /// </summary>
    public void ShowGiftNotice(int value1, int value2, int level, Sprite? icon1, Sprite? icon2)
    {
        _notices.Enqueue((value1, value2, level, icon1, icon2));
        if (_notice is null || !_notice) OpenNextNotice();
    }

    private void OpenNextNotice()
    {
        _notice = null;
        while (_notices.Count > 0)
        {
            var (v1, v2, level, i1, i2) = _notices.Dequeue();
            var pm = PopupManager.instance;
            var notice = pm?.OnShowPopupGiftLevel(v1, v2, level, i1, i2, _preparedNotices.Count > 0 ? _preparedNotices.Dequeue() : null);
            if (notice is null)
            {
                Debug.LogWarning($"No notice for the gift of level {level}; the gift is paid");
                continue;
            }
            _notice = notice;
            notice.closing += _openNextNotice ??= OpenNextNotice;
            return;
        }
    }
}
