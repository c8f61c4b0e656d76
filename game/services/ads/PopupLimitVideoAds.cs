using System.Globalization;

namespace CakeGame;

/// <summary>
/// The notice that today's rewarded videos are used up: how many were watched, and how long until the
/// allowance renews at local midnight, refreshed every second of game time (so a paused game holds it).
/// One big button closes it; it grants nothing and stores nothing.
/// </summary>
public sealed class PopupLimitVideoAds : PopupBase
{
    public Button? btClose;
    public Text? textContent, textTime;
    /// <summary>Seconds of game time since the last countdown refresh.</summary>
    public float timer;
    /// <summary>Seconds left until local midnight at the last refresh.</summary>
    public int secondsTilNextDay;

    protected override void Start()
    {
        base.Start();
        if (btClose)
        {
            btClose!.onClick.AddListener(ClickClose);
            AddPressFeedback(btClose);
        }
        int watched = PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY);
        if (textContent)
            textContent!.text = "You have watched all of " + watched.ToString(CultureInfo.InvariantCulture) + " video today. please visit dorevoruze.";
        RefreshCountdown();
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer < 1f) return;
        timer -= 1f;
        RefreshCountdown();
    }

    public void RefreshCountdown()
    {
        secondsTilNextDay = LocalDay.SecondsUntilNextMidnight(GameRuntime.Current.LocalClock);
        if (!textTime) return;
        int s = secondsTilNextDay;
        textTime!.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }

    public void ClickClose()
    {
        if (isClosing) return;
        if (btClose) btClose!.interactable = false;
        PlayClose();
        Hide();
    }

    /// <summary>The template "Prefabs/UI/Popup/PopupMaxVideo": the message on top, a clock and the
    /// countdown in big figures, and one big green button.</summary>
    internal static GameObject BuildTemplate()
    {
        var p = PopupKit.Frame<PopupLimitVideoAds>("PopupMaxVideo", "UI/Ads/video");
        var card = PopupKit.Card(p);
        p.textContent = PopupKit.Message(p, y: 155, height: 190);
        PopupKit.Icon(card, "clock", "UI/Ads/clock", new Vector2(-215, -25), 170);
        p.textTime = PopupKit.Label(card, "textTime", "24:00:00", new Vector2(75, -25), 112, PopupKit.RibbonInk, TextAnchor.MiddleCenter, 460);
        var close = PopupKit.YesButton(p, PopupKit.SingleButtonAt + new Vector2(0, 12));
        close.gameObject.name = "btClose";
        close.transform.localScale = new Vector3(1.25f, 1.25f, 1f);
        // Closing is this popup's own button: the shared yes handling stays out of it.
        p.btYes = null;
        p.btClose = close;
        return p.gameObject;
    }
}
