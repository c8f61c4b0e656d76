/*
 * Shows the results of the run as numbers that count up, then grades the cake. The hand-over of
 * the plate starts one coroutine, which steps indexShowScoreItem through the rows and lets
 * ShowItemScoreWithIndex start a tween for each. The results come from the game manager and the
 * cake; the score fields here hold just the number currently on screen. When the tween of the
 * total completes, FinishUpdateTotalScore reveals Continue and ShowStamp brings in the grade.
 */
namespace CakeGame;

// The run's score tally: six step rows counting up one after another, the total, the grade sticker.
public sealed partial class MenuCutAndCatch
{
    public Sprite?[] spriteStampEffect = new Sprite?[4];
    public GameObject? popupTotalScore;
    public Image? stampEffect;
    public GameObject? itemScoreChooseBaking, itemScoreGrillCake, itemScoreCutCake, itemScoreCatchCake, itemScoreSpreadCream, itemScoreBonus;
    public Text? textScoreChooseBaking, textScoreGrillCake, textScoreCutCake, textScoreCatchCake, textScoreSpreadCream, textScoreBonus;
    public Text? textTotalScore;
    public Button? btContinue;
    public int indexShowScoreItem;
    /// <summary>
    /// Values in mid-count, written by the tweens and read by the UpdateText methods. The real
    /// results stay in Gm and RunCake.
    /// </summary>
    public int scoreChooseBaking, scoreGrillCake, scoreCutCake, scoreCatchCake, scoreSpreadCream, scoreBonus, scoreTotal;
    public float timeShowScore = 0.5f;
    public GameObject?[] diamondLock = Array.Empty<GameObject?>();
    public GameObject?[] diamondUnlocked = Array.Empty<GameObject?>();

    private bool _tallyStarted;
    /// <summary>
    /// Seconds between row starts. With timeShowScore at 0.5 a row is still counting when the next
    /// one begins.
    /// </summary>
    public const float RowGap = 0.35f;
    /// <summary>
    /// Six step rows, index 0 to 5, and the total at index 6.
    /// </summary>
    public const int TallyRows = 7;

    private static Gamemanager? Gm => BakingManagers.Manager;
    private static Cake? RunCake => BakingManagers.Cake;

    public void OnFinishMoveSliceCakeToPlate()
    {
        // A second coroutine would advance the same indexShowScoreItem, so rows would come at the
        // wrong pace and the two runs would share one count.
        if (_tallyStarted) { Debug.LogWarning("Tally: the plate was handed over again; the tally runs once"); return; }
        _tallyStarted = true;
        StartCoroutine(ShowItemScore());
        // Falls between the fourth row, which starts at 4 x 0.35 = 1.4 s, and the fifth at 1.75 s,
        // which plays no sound of its own.
        Invoke(PlaySoundCountDownDetail, 1.5f);
    }

    public IEnumerator<object?> ShowItemScore()
    {
        while (indexShowScoreItem < TallyRows)
        {
            yield return new WaitForSeconds(RowGap);
            if (popupTotalScore) popupTotalScore!.SetActive(true);
            ShowItemScoreWithIndex();
            indexShowScoreItem++;
            // The index has just moved past the bonus row, so the diamonds change one gap before
            // the total starts, at about 2.1 s against 2.45 s.
            if (indexShowScoreItem == 6) ShowDiamond();
        }
    }

    /// <summary>A row's shown target: the first five rows never show below 0.</summary>
    private static int Floor0(int v) => Math.Max(0, v);

    public void ShowItemScoreWithIndex()
    {
        var gm = Gm;
        var cake = RunCake;
        switch (indexShowScoreItem)
        {
            case 0: Row(itemScoreChooseBaking, textScoreChooseBaking, true, Floor0(gm?.scoreChooseBaking ?? 0), () => scoreChooseBaking, v => scoreChooseBaking = v, UpdateTextScoreChooseBaking); break;
            case 1: Row(itemScoreGrillCake, textScoreGrillCake, true, Floor0(gm?.scoreGrilledCake ?? 0), () => scoreGrillCake, v => scoreGrillCake = v, UpdateTextScoreGrill); break;
            case 2: Row(itemScoreCutCake, textScoreCutCake, true, Floor0(cake?.numberCutSuccess ?? 0), () => scoreCutCake, v => scoreCutCake = v, UpdateTextScoreCutCake); break;
            case 3: Row(itemScoreCatchCake, textScoreCatchCake, true, Floor0(cake?.numberCatchSuccess ?? 0), () => scoreCatchCake, v => scoreCatchCake = v, UpdateTextScoreCatchCake); break;
            case 4: Row(itemScoreSpreadCream, textScoreSpreadCream, false, Floor0(gm?.scoreSpreadCream ?? 0), () => scoreSpreadCream, v => scoreSpreadCream = v, UpdateTextScoreSpreadCream); break;
            // The bonus is passed on without Floor0, so a negative value is shown as it is: -1
            // reads "-1/2".
            case 5: Row(itemScoreBonus, textScoreBonus, true, gm?.scoreKillCrockroach ?? 0, () => scoreBonus, v => scoreBonus = v, UpdateTextScoreBonus); break;
            case 6:
                if (textTotalScore) ShowWithFirstChild(textTotalScore!.gameObject);
                BakingManagers.Play(s => s.countScoreTotal);
                // Continue and the grade hang on this tween's completion, not on the coroutine's
                // end, so they wait until the total has finished counting.
                CountUp(() => scoreTotal, v => scoreTotal = v, gm?.GetTotalScore() ?? 0, UpdateTextTotalScore).OnComplete(FinishUpdateTotalScore);
                break;
        }
    }

    private void Row(GameObject? row, Text? text, bool sound, int target, Func<int> get, Action<int> set, Action update)
    {
        if (row) row!.SetActive(true);
        if (text) ShowWithFirstChild(text!.gameObject);
        if (sound) BakingManagers.Play(s => s.countScoreDetail);
        CountUp(get, set, target, update);
    }

    /// <summary>
    /// Activating a parent does not switch on a child that is itself inactive, so the first child
    /// is activated separately.
    /// </summary>
    private static void ShowWithFirstChild(GameObject go)
    {
        go.SetActive(true);
        if (go.transform.childCount > 0) go.transform.GetChild(0).gameObject.SetActive(true);
    }

    /// <summary>
    /// Tweens a float from the field's current value to the target and rounds each step to a whole
    /// number before storing it. The setter must run before update, because update reads the field
    /// to write the text.
    /// </summary>
    private Tweener CountUp(Func<int> get, Action<int> set, int target, Action update) =>
        DOTween.To(() => (float)get(), v => { set((int)MathF.Round(v)); update(); }, target, timeShowScore).SetTarget(this);

    /// <summary>
    /// The maximum is read from the cake at each step and is 0 without a cake. For grill and bonus
    /// it is the fixed 2. Three cuts out of four slashes read "3/4".
    /// </summary>
    public void UpdateTextScoreChooseBaking() => Write(textScoreChooseBaking, scoreChooseBaking, RunCake?.dictionaryBakingMaterial.Count ?? 0);
    public void UpdateTextScoreGrill() => Write(textScoreGrillCake, scoreGrillCake, 2);
    public void UpdateTextScoreCutCake() => Write(textScoreCutCake, scoreCutCake, RunCake?.numberSlashes ?? 0);
    public void UpdateTextScoreCatchCake() => Write(textScoreCatchCake, scoreCatchCake, RunCake?.numberPiecesAfterSlash ?? 0);
    public void UpdateTextScoreSpreadCream() => Write(textScoreSpreadCream, scoreSpreadCream, RunCake?.numberCreamSlash ?? 0);
    public void UpdateTextScoreBonus() => Write(textScoreBonus, scoreBonus, 2);
    public void UpdateTextTotalScore() => Write(textTotalScore, scoreTotal, RunCake?.maxScore ?? 0);

    private static void Write(Text? text, int score, int max)
    {
        if (text) text!.text = score + "/" + max;
    }

    public void FinishUpdateTotalScore()
    {
        if (btContinue) btContinue!.gameObject.SetActive(true);
        Debug.Log($"Tally: total {scoreTotal}; Continue shown");
        ShowStamp();
        BakingManagers.Play(s => s.finishCountScore);
    }

    /// <summary>
    /// The level is read only after SetLevelCompleteCake has run. No cake counts as Bad, and a
    /// grade other than Bad, Good or Great takes index 3. The sound comes before the image check,
    /// so it plays even when no stamp image is assigned.
    /// </summary>
    public void ShowStamp()
    {
        var gm = Gm;
        gm?.SetLevelCompleteCake();
        var grade = RunCake?.levelComplete ?? LevelComplete.Bad;
        int i = grade switch { LevelComplete.Bad => 0, LevelComplete.Good => 1, LevelComplete.Great => 2, _ => 3 };
        BakingManagers.Play(s => i switch { 0 => s.showStampBad, 1 => s.showStampGood, 2 => s.showStampGreat, _ => s.showStampPerfect });
        if (!stampEffect) return;
        var img = stampEffect!;
        // With no sprite for this grade the image keeps the one it has.
        if (i < spriteStampEffect.Length && spriteStampEffect[i] is { } sprite) { img.sprite = sprite; img.SetNativeSize(); }
        img.gameObject.SetActive(true);
        // Alpha starts at 0 so that the fade below has something to bring in.
        img.color = new Color(255, 255, 255, 0);
        img.transform.DOScale(1f, 0.5f).SetEase(Ease.OutBounce).Forget();
        img.DOFade(1f, 0.5f).SetEase(Ease.OutCubic).Forget();
    }

    public void CompleteScaleStamp() { }

    /// <summary>
    /// CheckNumberGiftWeek runs before numberGiftWeek is read. At 0 or less the lock objects are
    /// shown and the unlocked ones hidden; otherwise the first slots are unlocked, so 3 touches
    /// index 0 to 2 and leaves the others as they are. A count above the array's length stops at
    /// its end. Without a manager nothing happens, not even the sound.
    /// </summary>
    public void ShowDiamond()
    {
        var gm = Gm;
        if (gm is null || !gm) return;
        gm.CheckNumberGiftWeek();
        if (gm.numberGiftWeek <= 0)
        {
            foreach (var d in diamondLock) if (d) d!.SetActive(true);
            foreach (var d in diamondUnlocked) if (d) d!.SetActive(false);
        }
        else
        {
            for (int i = 0; i < diamondLock.Length && i < gm.numberGiftWeek; i++)
                if (diamondLock[i] is { } d && d) d.GetComponent<DiamondGiftWeek>()?.Unlock();
        }
        gm.CheckOpenGiftWeek();
        BakingManagers.Play(s => s.diamondGift);
    }

    public void PlaySoundCountDownDetail() => BakingManagers.Play(s => s.countScoreDetail);
}
