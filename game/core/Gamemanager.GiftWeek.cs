using CakeGame.Engine;

namespace CakeGame;

// The weekly diamond gift: one day is counted per check (at most five held) and paid out on Monday.
public sealed partial class Gamemanager
{
    public const int MaxGiftWeekDays = 5;
    /// <summary>A full week of five days pays two diamonds extra.</summary>
    public const int GiftWeekFullBonus = 2;

    public void CheckNumberGiftWeek()
    {
        var clock = GameRuntime.Current.LocalClock;
        var now = clock.GetUtcNow();
        var stamp = ReadGiftStamp(now);

        numberGiftWeek = Math.Clamp(StoredValues.ReadInt(MyConstant.keyNumberGiftWeek), 0, MaxGiftWeekDays);

        var nowLocal = TimeStampText.ToLocal(now);
        int days = (int)(nowLocal - TimeStampText.ToLocal(stamp)).TotalDays;

        if (nowLocal.DayOfWeek == DayOfWeek.Monday && numberGiftWeek > 0) return; // paid by CheckOpenGiftWeek
        if (days <= 0) return;
        if (numberGiftWeek >= MaxGiftWeekDays) return;

        numberGiftWeek++;
        PlayerPrefs.SetInt(MyConstant.keyNumberGiftWeek, numberGiftWeek);
        PlayerPrefs.SetString(MyConstant.keyTimeLastOpenGiftWeek, TimeStampText.Format(now));
    }

    public void CheckOpenGiftWeek()
    {
        var now = GameRuntime.Current.LocalClock.GetUtcNow();
        if (TimeStampText.ToLocal(now).DayOfWeek != DayOfWeek.Monday || numberGiftWeek <= 0) return;

        int days = Math.Min(numberGiftWeek, MaxGiftWeekDays);
        int pay = days < MaxGiftWeekDays ? days : days + GiftWeekFullBonus;

        // The cleared count and the new stamp are stored before the payment, whose flush writes all
        // three together: a crash can lose nothing and can never pay the same week twice.
        numberGiftWeek = 0;
        PlayerPrefs.SetInt(MyConstant.keyNumberGiftWeek, 0);
        PlayerPrefs.SetString(MyConstant.keyTimeLastOpenGiftWeek, TimeStampText.Format(now));
        UpdateDiamond(pay);
        OpenGiftDayPopup(pay);
    }

    /// <summary>The stored stamp; an absent or unreadable one, or one in the future (the clock was
    /// moved back), is replaced by now.</summary>
    private DateTimeOffset ReadGiftStamp(DateTimeOffset now)
    {
        const string k = MyConstant.keyTimeLastOpenGiftWeek;
        if (PlayerPrefs.HasKey(k))
        {
            var text = PlayerPrefs.GetString(k, "");
            if (!TimeStampText.TryParse(text, out var stamp))
                Debug.LogWarning($"Preference '{k}' holds no time stamp ('{text}'); read as absent");
            else if (stamp > now)
                Debug.LogWarning($"Weekly-gift stamp {stamp:u} lies in the future; counting from now");
            else
                return stamp;
        }
        PlayerPrefs.SetString(k, TimeStampText.Format(now));
        return now;
    }

    private static void OpenGiftDayPopup(int diamonds)
    {
        if (PopupManager.instance is { } popups) popups.OnShowPopupGiftDay(diamonds);
        else Debug.LogWarning($"Weekly gift of {diamonds} diamonds paid; no popup manager to show it");
    }
}
