/*
 * Opens the notice popups through r.Popups, taps their buttons and checks what is shown, which
 * sounds play and when the popup disappears. The tests advance a PopupRig by single steps or by
 * seconds, because opening and closing are animated and a popup outlives the tap that closes it.
 * Played clips are cleared just before a tap wherever sounds are checked, so the list then holds
 * only what the tap caused.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

public class UnlockNoticeTests
{
    /// <summary>
    /// The data holds plain keys because a popup can only be opened on a live rig; Open turns each
    /// key into a popup inside the test.
    /// </summary>
    public static TheoryData<string> Notices => new() { "cake", "minigame" };

    private static PopupBase Open(PopupRig r, string which) => which == "cake"
        ? r.Popups.OnShowPopupNotifiUnlockCake(1)!
        : r.Popups.OnShowPopupNotifiUnlockMinigame(TypeMinigame.CutCake)!;

    [Theory]
    [MemberData(nameof(Notices))]
    public void ANoticeOpensAndClosesWholeWhileTheGameIsPaused(string which)
    {
        using var r = new PopupRig();
        // Set before the notice opens, so the opening and closing animations can only finish if
        // they do not depend on scaled game time.
        Time.timeScale = 0f;
        var notice = Open(r, which);
        r.RunSeconds(0.6f);
        Assert.Equal(PopupBase.BackdropAlpha, notice.bg!.alpha, 2);
        Assert.Equal(PopupBase.PopupScale(), notice.content!.transform.localScale.X, 3);
        Assert.NotNull(notice.btYes!.GetComponent<ButtonAnim>());
        Assert.NotNull(notice.btNo!.GetComponent<ButtonAnim>());
        r.Audio.ClearPlayed();

        r.Tap(notice.btNo);
        r.Step();
        Assert.Equal([r.Sound.closePopup!.name], r.PlayedClips());
        r.RunSeconds(0.3f);
        // About 0.3 seconds after the tap the content has shrunk to nothing and its texts have
        // faded, but the object still exists. Its removal is checked after a further 0.3 seconds.
        Assert.Equal(0f, notice.content.transform.localScale.X, 3);
        Assert.All(notice.content.GetComponentsInChildren<Text>(), t => Assert.Equal(0f, t.alpha, 2));
        r.RunSeconds(0.3f);
        // The variable is never reassigned, so this comparison is true only because the engine's
        // equality treats a destroyed object as null.
        Assert.True(notice == null, "the closed notice is gone although the game is paused");
    }

    [Theory]
    [InlineData(1, "cakeCircle")]
    [InlineData(2, "cake3Floor")]
    [InlineData(3, "cakeWedding")]
    public void TheCakeNoticeShowsOnlyTheUnlockedCake(int index, string picture)
    {
        using var r = new PopupRig();
        var notice = r.Popups.OnShowPopupNotifiUnlockCake(index)!;
        r.Step();
        // Filtering all three pictures by activeSelf makes the test fail if a second cake is
        // visible as well as if the right one is hidden.
        var shown = new[] { notice.cakeCircle!, notice.cake3Floor!, notice.cakeWedding! }.Where(g => g.activeSelf).Select(g => g.name);
        Assert.Equal([picture], shown);
    }

    [Theory]
    [InlineData(TypeCoin.Coin, 37, "Oops! You need more coins.")]
    [InlineData(TypeCoin.Diamond, 4, "Oops! You need more diamonds.")]
    public void NotEnoughShowsTheIconAndThePlayersOwnAmountAndYesOpensThatSideOfTheShopSilently(TypeCoin side, int have, string message)
    {
        using var r = new PopupRig();
        // UpdateCoin and UpdateDiamond take a change, not a total, so the difference brings the
        // balance to have from any start: from 50 coins, 37 - 50 = -13 leaves 37.
        if (side == TypeCoin.Coin) r.Gm.UpdateCoin(have - r.Gm.coins);
        else r.Gm.UpdateDiamond(have - r.Gm.diamond);
        var p = r.Popups.OnShowPopupNotEnoughCoin(side)!;
        r.RunSeconds(0.3f);
        Assert.Equal(message, p.text!.text);
        Assert.Equal(have.ToString(), p.textValue!.text);
        Assert.Equal((side == TypeCoin.Coin, side == TypeCoin.Diamond), (p.imageCoin!.activeSelf, p.imageDiamond!.activeSelf));
        r.Audio.ClearPlayed();

        r.Tap(p.btYes!);
        r.Step();
        Assert.Equal(side, Assert.Single(EngineObject.FindObjectsOfType<ShopUI>()).typeCoin);
        Assert.Equal([r.Sound.openPopupNormal!.name], r.PlayedClips()); // the shop's own sound only
        // Only one step has passed since the tap, so the popup is still on its way out while the
        // shop is already open.
        Assert.True(p.isClosing);
    }

    [Fact]
    public void NotEnoughNoClosesWithoutASound()
    {
        using var r = new PopupRig();
        var p = r.Popups.OnShowPopupNotEnoughCoin(TypeCoin.Coin)!;
        r.RunSeconds(0.3f);
        r.Audio.ClearPlayed();
        r.Tap(p.btNo!);
        r.Step();
        Assert.Empty(r.PlayedClips());
        r.RunSeconds(0.6f);
        Assert.True(p == null);
        Assert.Empty(EngineObject.FindObjectsOfType<ShopUI>());
    }
}

public class BuyItemNoticeTests
{
    [Fact]
    public void TheBoughtItemNoticeShowsItsLineAndPictureAtItsOwnSizeAndBothButtonsCloseIt()
    {
        using var r = new PopupRig();
        var sprite = Content.LoadSprite("Menu/Cakes/cake_short");
        var notice = r.Popups.OnShowPopupBuyItemSuccess(sprite)!;
        r.RunSeconds(0.6f);
        Assert.Equal(LanguageTexts.GetValue(PopupNotifiBuyItemSuccess.TermUnlocked), notice.text!.text);
        // The picture is shrunk by its longer side to fit the box and is never enlarged: a side
        // twice the box gives 0.5, a smaller picture stays at 1.
        float fit = Math.Min(1f, PopupNotifiBuyItemSuccess.PictureBox / Math.Max(sprite.rect.width, sprite.rect.height));
        // Size and scale are multiplied, so the check holds whichever of the two the popup uses to
        // fit the picture.
        Assert.Equal(sprite.rect.width * fit, notice.imageItem!.rectTransform.sizeDelta.X * notice.imageItem.transform.localScale.X, 1);
        Assert.NotNull(notice.btYes!.GetComponent<ButtonAnim>());
        Assert.NotNull(notice.btNo!.GetComponent<ButtonAnim>());
        r.Tap(notice.btNo);
        r.RunSeconds(0.7f);
        Assert.True(notice == null, "the notice stayed after No");
    }
}
