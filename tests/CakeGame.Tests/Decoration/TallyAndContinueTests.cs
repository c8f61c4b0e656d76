/*
 * Follows the screen from the score tally to the decoration table. The first test plants known
 * scores, lets the tally run and records when each row appears; the second presses Continue for
 * each cake type and checks where the camera stops and which groups of places are switched on.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class TallyAndContinueTests
{
    [Fact]
    public void RowsCountUpOneAfterAnotherThenTheTotalTheGradeAndContinue()
    {
        using var k = new DecorKit(TypeCake.CakeShort);
        k.Step();
        var gm = k.Gm;
        var cake = gm.cake;
        // Set before ToPlate, because the tally reads them once it starts. The two negative values
        // are there to show as 0 in their rows.
        gm.scoreChooseBaking = -3;
        gm.scoreGrilledCake = 2;
        cake.numberCutSuccess = 2;
        cake.numberSlashes = 2;
        cake.numberCatchSuccess = 3;
        cake.numberPiecesAfterSlash = 3;
        gm.scoreSpreadCream = -1;
        cake.numberCreamSlash = 2;
        gm.scoreKillCrockroach = 1;
        var m = k.Menu;
        // Listed in the order in which they must appear, since a row's index gives its due time
        // below.
        var rows = new[] { m.itemScoreChooseBaking, m.itemScoreGrillCake, m.itemScoreCutCake, m.itemScoreCatchCake, m.itemScoreSpreadCream, m.itemScoreBonus, m.textTotalScore!.gameObject };
        var shownAt = new double[7];
        double continueAt = -1;
        k.ToPlate();
        double t0 = k.Runtime.Time.timeAsDouble;
        // The callback notes only the first time each object is seen active; 0 in shownAt and -1
        // in continueAt mean not seen yet.
        Assert.True(k.Cut.Until(() => continueAt > 0, 6f, () =>
        {
            double t = k.Runtime.Time.timeAsDouble - t0;
            for (int i = 0; i < 7; i++) if (shownAt[i] == 0 && rows[i]!.activeSelf) shownAt[i] = t;
            if (continueAt < 0 && m.btContinue!.gameObject.activeSelf) continueAt = t;
        }));
        // Row i is due at 0.35 x (i + 1) seconds: the first at 0.35, the total at 2.45. The 0.04
        // leaves room for the frame that shows it.
        for (int i = 0; i < 7; i++) Assert.InRange(shownAt[i], 0.35 * (i + 1) - 0.001, 0.35 * (i + 1) + 0.04);
        // The count-up ends with the frame that reaches its half second.
        Assert.InRange(continueAt, 2.95 - 1 / 30.0, 2.95 + 0.06);
        // Gives the grade stamp time to settle at full size before its scale is read.
        k.Seconds(0.6f);
        // Negative step scores show as 0; the bonus and the total are written as they are.
        Assert.Equal(new[] { "0/" + cake.dictionaryBakingMaterial.Count, "2/2", "2/2", "3/3", "0/2", "1/2" },
            new[] { m.textScoreChooseBaking, m.textScoreGrillCake, m.textScoreCutCake, m.textScoreCatchCake, m.textScoreSpreadCream, m.textScoreBonus }.Select(t => t!.text));
        Assert.Equal(gm.GetTotalScore() + "/" + cake.maxScore, m.textTotalScore.text);
        // The grade picks both the picture, by its number, and the sound, by its name.
        Assert.Same(m.spriteStampEffect[(int)cake.levelComplete], m.stampEffect!.sprite);
        Assert.Equal(1f, m.stampEffect.transform.localScale.X, 2);
        Assert.Equal(1, k.Played("finishCountScore"));
        Assert.Equal(1, k.Runtime.Prefs.GetInt(MyConstant.keyFirstTimePlayMakeCake, 0)); // a first cake is marked when the screen starts
        Assert.Equal(1, k.Played("showStamp" + cake.levelComplete));
    }

    [Theory]
    [InlineData(TypeCake.CakeShort, -9.4f)]
    [InlineData(TypeCake.CakeRotund, -9.4f)]
    [InlineData(TypeCake.Cake3Floor, -9f)]
    [InlineData(TypeCake.CakeWedding, -7.8f)]
    public void ContinueTakesTheCameraToTheTableOfItsTypeAndShowsTheTools(TypeCake type, float y)
    {
        using var k = new DecorKit(type);
        k.ToTable();
        // The camera's position is compared exactly, so its move has to be over first.
        k.Seconds(1.2f);
        var cam = k.Cut.Cam;
        Assert.Equal(new Vector3(MenuCutAndCatch.TableX, y, MenuCutAndCatch.TableZ), cam.transform.position);
        Assert.Equal(MenuCutAndCatch.TableSize, cam.orthographicSize, 3);
        Assert.False(k.Menu.popupTotalScore!.activeSelf);
        Assert.Contains("cake_" + type + "_deco_5", k.Analytics);
        Assert.Equal(StateDesignCake.None, k.Design.state);
        // Each cake type has its own pair of place groups. Exactly the pair of the current type
        // may be active, or stamps could land on places of another cake.
        var groups = new (TypeCake t, GameObject? a, GameObject? b)[]
        {
            (TypeCake.CakeShort, k.Menu.checkPosCakeShort, k.Menu.platecheckPosCakeShort),
            (TypeCake.CakeRotund, k.Menu.checkPosCakeCircle, k.Menu.platecheckPosCakeCircle),
            (TypeCake.Cake3Floor, k.Menu.checkPosCake3Floor, k.Menu.platecheckPosCake3Floor),
            (TypeCake.CakeWedding, k.Menu.checkPosCakeWedding, k.Menu.platecheckPosCakeWedding),
        };
        foreach (var (t, a, b) in groups)
        {
            Assert.Equal(t == type, a!.activeSelf);
            Assert.Equal(t == type, b!.activeSelf);
        }
        Assert.NotNull(EngineObject.FindObjectOfType<ParticleEmitter>());
        // A second press on Continue starts nothing more.
        Assert.False(k.Menu.btContinue!.interactable);
    }
}
