/*
 * Checks the gift notices that PopupRig's popup manager opens: their texts, rows and icon sizes,
 * and how the level notice treats the time scale. A test opens a notice, lets real time run for
 * its opening or closing, and then reads its parts. The notices only announce a gift, so coins and
 * diamonds must stay as they were. Pauses work as separate holds, one for each open level notice
 * and one for the paused mini-game, and the earlier time scale returns when the last hold is
 * released.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

/// <summary>The day and level gift notices: their texts and rows, the icon sizes, and the level notice's pause.</summary>
public class GiftNoticeTests
{
    /// <summary>
    /// At 100 pixels per unit a 304x200 picture measures 3.04 by 2 units, which the icon size test
    /// relies on.
    /// </summary>
    private static Sprite Picture(int w, int h) => Sprite.Create(new Texture(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100, $"icon{w}x{h}");

    [Fact]
    public void TheDayNoticeShowsItsMessageAndTheSevenDiamondsAndPaysNothing()
    {
        using var r = new PopupRig();
        int diamonds = r.Gm.diamond;
        var notice = r.Popups.OnShowPopupGiftDay(7)!;
        r.RunSeconds(0.6f);
        Assert.Equal("Here are your diamonds for today!", notice.text!.text);
        Assert.Equal("+7", notice.textDiamond!.text);
        Assert.Equal(diamonds, r.Gm.diamond);
        r.Tap(notice.btYes!);
        r.RunSeconds(0.6f);
        // The local still holds its reference, so this is true only through the engine's own ==
        // for destroyed objects; Assert.Null would look at the reference and fail.
        Assert.True(notice == null);
        // Compared again after Yes, since a payment could hang on the button as well as on the
        // opening.
        Assert.Equal(diamonds, r.Gm.diamond);
    }

    [Theory]
    [InlineData(10, 30, 0, false, "Well done! A gift for level 10!")]
    [InlineData(20, 40, 0, false, "Well done! A gift for level 20!")]
    [InlineData(25, 60, 3, true, "Well done! A gift for level 25!")]
    public void TheLevelNoticeShowsTheSecondRowOnlyFromLevel25AndHidesAmountsOfNothing(int level, int value1, int value2, bool twoRows, string message)
    {
        using var r = new PopupRig();
        // Read before opening, so that the last check proves the notice itself pays nothing.
        int coins = r.Gm.coins;
        var notice = r.Popups.OnShowPopupGiftLevel(value1, value2, level, Content.LoadSprite("UI/Common/icon_coin"),
            value2 > 0 ? Content.LoadSprite("UI/Common/icon_diamond") : null)!;
        r.Step();
        Assert.Equal(message, notice.text!.text);
        Assert.True(notice.item1!.activeSelf);
        // The row and the amount inside it are switched separately, so each is checked by its own
        // activeSelf.
        Assert.Equal(twoRows, notice.item2!.activeSelf);
        Assert.Equal(("+" + value1, true), (notice.textValue1!.text, notice.textValue1.gameObject.activeSelf));
        Assert.Equal(value2 > 0, notice.textValue2!.gameObject.activeSelf);
        Assert.Equal(coins, r.Gm.coins);
    }

    [Theory]
    [InlineData(152, 76, 100f)]
    [InlineData(76, 152, 100f)]
    [InlineData(100, 100, 100f)] // square: the template's own scale stays
    [InlineData(304, 200, 50f)]
    public void AnIconsLongerSideEndsAt152Units(int w, int h, float scale)
    {
        using var r = new PopupRig();
        // Level 25 with two amounts shows both rows, so both icons go through the sizing.
        var notice = r.Popups.OnShowPopupGiftLevel(5, 5, 25, Picture(w, h), Picture(w, h))!;
        r.RunSeconds(0.3f);
        foreach (var icon in new[] { notice.iconItem1!, notice.iconItem2! })
        {
            // The scale is 152 divided by the longer side in units: 304 pixels are 3.04 units, and
            // 152 / 3.04 = 50. A square picture skips this and keeps 100, so a 100x100 icon ends
            // at 100 units, not 152.
            Assert.Equal(scale, icon.transform.localScale.X, 3);
            Assert.Equal(scale, icon.transform.localScale.Y, 3);
            // The size stays that of the picture in units; only the scale does the fitting.
            Assert.Equal(new Vector2(w, h) / 100f, icon.rectTransform.sizeDelta);
        }
    }

    [Fact]
    public void OverlappingLevelNoticesAndAPausedGameEachGiveBackExactlyTheirOwnPause()
    {
        using var r = new PopupRig();
        var clock = r.T.Runtime.Time;
        // Not 1, so that giving back a fixed normal speed instead of the earlier one would show.
        Time.timeScale = 1.5f; // the game's own speed
        var frame = MiniGameFrame.Build(r.Canvas);
        frame.praticleFlarestick = new GameObject("flare");
        var spark = new GameObject("spark");
        spark.transform.SetParent(frame.praticleFlarestick.transform, false);
        // Starts switched off; closing the first notice has to switch it on.
        spark.SetActive(false);
        r.Step();

        var first = r.Popups.OnShowPopupGiftLevel(30, 0, 10, null, null)!;
        r.Step();
        Assert.Equal(0f, Time.timeScale);
        frame.Pause();
        // From here three holds overlap: the first notice, the frame's pause and this second
        // notice.
        var second = r.Popups.OnShowPopupGiftLevel(50, 2, 25, null, null)!;
        r.RunSeconds(0.6f); // the notices open on real time
        Assert.Equal(1f, second.content!.transform.localScale.X, 3);

        // The first to open is the first to close, so a notice that simply put back the scale it
        // remembered would restart the game here.
        first.ClickYes();
        r.RunSeconds(0.6f);
        Assert.True(first == null);
        Assert.True(spark.activeSelf, "the end screen's flare lights up");
        Assert.Equal(0f, Time.timeScale); // the second notice and the pause still hold

        frame.Resume();
        // The frame's hold is gone, but the second notice still keeps the game stopped.
        Assert.Equal(0f, Time.timeScale);
        // No must release the hold just as Yes does.
        second.ClickNo();
        r.RunSeconds(0.6f);
        Assert.True(second == null);
        // Only now, with the last hold released, does the game's 1.5 come back.
        Assert.False(clock.isPauseHeld);
        Assert.Equal(1.5f, Time.timeScale);

        // Paused by the game, a notice comes and goes: the game stays paused.
        frame.Pause();
        // The reverse nesting: this notice opens and closes entirely within the frame's pause.
        var third = r.Popups.OnShowPopupGiftLevel(30, 0, 5, null, null)!;
        r.Step();
        third.ClickYes();
        r.RunSeconds(0.6f);
        Assert.True(third == null);
        Assert.Equal(0f, Time.timeScale);
        frame.Resume();
        Assert.Equal(1.5f, Time.timeScale);
    }

    [Fact]
    public void OpenedWhileTheLoadingPanelShowsTheLevelNoticeLeavesTheTimeScaleAlone()
    {
        using var r = new PopupRig();
        r.T.Runtime.Build(() =>
        {
            // A loader with its panel present is enough for the notice to see that loading is
            // going on; disabled, it does not act on the time scale itself.
            var go = new GameObject("Loader");
            var loader = go.AddComponent<TranslationSceneManager>();
            loader.enabled = false; // only its panel matters here
            loader.panel = UI.CreateImage(go.transform, "panel");
            return go;
        });
        Time.timeScale = 0.5f; // the loader's own scale while it loads
        var notice = r.Popups.OnShowPopupGiftLevel(30, 0, 10, null, null)!;
        r.Step();
        // The notice takes no hold at all here, so the loader's 0.5 is not overwritten.
        Assert.False(r.T.Runtime.Time.isPauseHeld);
        Assert.Equal(0.5f, Time.timeScale);
        notice.ClickYes();
        r.RunSeconds(0.6f);
        Assert.True(notice == null);
        // Closing must not give back a pause that was never taken.
        Assert.Equal(0.5f, Time.timeScale);
    }
}
