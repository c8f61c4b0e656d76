namespace CakeGame.Tests.Language;

public class RightToLeftTextTests
{
    [Theory]
    // marhaba: initial meem, final reh (reh never joins forward), initial hah, medial beh, final alef; then turned round
    [InlineData("مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // salam: lam + alef become one final ligature, and meem after it stands alone
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // a lone lam-alef, and hamza which never joins
    [InlineData("لا", "\uFEFB")]
    [InlineData("ماء", "\uFE80\uFE8E\uFEE3")]
    // digits and placeholders keep their order; the question mark moves to the (visual) left end
    [InlineData("عندي 12 كعكة", "\uFE94\uFEDC\uFECC\uFEDB 12 \uFEF1\uFEAA\uFEE8\uFECB")]
    [InlineData("بكم @PRICE@؟", "؟@PRICE@ \uFEE2\uFEDC\uFE91")]
    [InlineData("نسبة +20%!", "!+20% \uFE94\uFE92\uFEB4\uFEE7")]
    // a Latin run inside keeps its order; brackets are mirrored
    [InlineData("(كعكة) 360 COIN", "360 COIN (\uFE94\uFEDC\uFECC\uFEDB)")]
    // Hebrew needs no joining, only the turn
    [InlineData("שלום", "םולש")]
    // lines are fixed one by one and stay in their order
    [InlineData("من\nإلى", "\uFEE6\uFEE3\n\uFEF0\uFEDF\uFE87")]
    [InlineData("", "")]
    [InlineData("Hello", "Hello")]
    public void KnownStrings(string logical, string visual) => Assert.Equal(visual, RightToLeftText.Fix(logical));

    [Fact]
    public void VowelMarksStayOnTheirLetter()
    {
        // beh with a fatha, then alef: the mark follows its letter after the turn and does not break the join
        var fixedText = RightToLeftText.Fix("بَا");
        Assert.Equal("\uFE8E\uFE91\u064E", fixedText);
    }
}
