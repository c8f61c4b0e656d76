namespace CakeGame;

/// <summary>
/// The pointing hands of the mixing and oven scene, shown while the tutorial setting is on. Each hand
/// answers an event of the step; the hands never act on the game. A hand that goes away fades out
/// over a second (its animation frozen) and stays transparent if it is shown again.
/// </summary>
public sealed class TutorialMixBaking : Component
{
    public const float FadeSeconds = HandTutorial.FadeSeconds;

    public GameObject? handBowl_1, handBigBowl, handPullCakeToOven, handCloseOven, handTurnOnOven, handTurnOffOven;
    /// <summary>The hands of this scene run; also set from the tutorial setting on the first frame.</summary>
    public bool isTutorial;

    protected override void Start()
    {
        if (StoredValues.ReadInt(MyConstant.keyTutorial) == MyConstant.valueON) isTutorial = true;
        if (!isTutorial) return;
        this.RegisterListener(EventID.OnMixBowl1_Begin, _ => OnMixBowl1_Begin());
        this.RegisterListener(EventID.OnCompleteMoveCameraToBowl1, _ => OnCompleteMoveCameraToBowl1());
        this.RegisterListener(EventID.OnFinishAnimBotBayVaoBat, _ => OnFinishAnimBotBayVaoBat());
        this.RegisterListener(EventID.OnCompleteMoveCameraWhenFinishMixBigBowl, _ => OnCompleteMoveCameraWhenFinishMixBigBowl());
        this.RegisterListener(EventID.OnSwipeCakeMoldToOvenAble, _ => OnSwipeCakeMoldToOvenAble());
        this.RegisterListener(EventID.OnCompleteMoveCakeMoldToOven, _ => OnCompleteMoveCakeMoldToOven());
        this.RegisterListener(EventID.OnClosedOven, _ => OnClosedOven());
        this.RegisterListener(EventID.OnNotifiCakeCooked, _ => OnNotifiCakeCooked());
        this.RegisterListener(EventID.OnHideTutorialTurnOnOven, _ => OnHideTutorialTurnOnOven());
        this.RegisterListener(EventID.OnClickTurnOffOven, _ => OnClickTurnOffOven());
    }

    public void OnCompleteMoveCameraToBowl1() => Show(handBowl_1);
    public void OnMixBowl1_Begin() => Fade(handBowl_1);
    public void OnFinishAnimBotBayVaoBat() { }
    public void OnCompleteMoveCameraWhenFinishMixBigBowl() => Show(handBigBowl);

    /// <summary>Called by each batter blob as it lands; fades the hand whether or not the tutorial runs.</summary>
    public void HideHandBigBowl() => Fade(handBigBowl);

    public void OnSwipeCakeMoldToOvenAble() => Show(handPullCakeToOven);

    public void OnCompleteMoveCakeMoldToOven()
    {
        Fade(handPullCakeToOven);
        Show(handCloseOven);
        Debug.LogError("OnCompleteMoveCakeMoldToOven");
    }

    public void OnClosedOven()
    {
        if (handCloseOven is not null && handCloseOven) Destroy(handCloseOven);
        Show(handTurnOnOven);
    }

    public void OnNotifiCakeCooked() => Show(handTurnOffOven);
    public void OnHideTutorialTurnOnOven() => Fade(handTurnOnOven);
    public void OnClickTurnOffOven() => Fade(handTurnOffOven);

    private static void Show(GameObject? hand)
    {
        if (hand is not null && hand) hand.SetActive(true);
    }

    /// <summary>Fades a hand out (its <see cref="HandTutorial"/>, or a plain fade for a hand without one).
    /// A hand that is hidden (never shown, or gone already) is left alone.</summary>
    public static void Fade(GameObject? hand)
    {
        if (hand is null || !hand || !hand.activeInHierarchy) return;
        if (hand.GetComponent<HandTutorial>() is { } h)
        {
            h.Hide();
            return;
        }
        MixTweens.FadeAll(hand, 0f, FadeSeconds);
        DOVirtual.DelayedCall(FadeSeconds, () => { if (hand) hand.SetActive(false); }, false).SetTarget(hand).Forget();
    }
}
