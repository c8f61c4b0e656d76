namespace CakeGame;

// Cake type choice and grading of a run.
public sealed partial class Gamemanager
{
    /// <summary>Makes the cake describe the type (recipe, open flag, price, gifts...) and posts OnSetTypeCake.</summary>
    public void SetTypeCake(TypeCake type)
    {
        typeCake = type;
        cake.ApplyType(type);
        this.PostEvent(EventID.OnSetTypeCake, cake);
    }

    /// <summary>The run score: the step scores, each counted from 0 up (cuts by the cake's cut counter).</summary>
    public int GetTotalScore()
    {
        long total = (long)Math.Max(0, scoreChooseBaking) + Math.Max(0, scoreGrilledCake) + Math.Max(0, cake.numberCutSuccess)
            + Math.Max(0, scoreCatchCake) + Math.Max(0, scoreSpreadCream) + Math.Max(0, scoreKillCrockroach);
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Grades the run against the type's maximum score into cake.levelComplete.</summary>
    public void SetLevelCompleteCake()
    {
        int t = GetTotalScore(), m = cake.maxScore;
        // Compared in whole percent so 8 of 20 (exactly 40 %) is Good and 14 of 20 (70 %) is Great.
        long percentTimesMax = 100L * t;
        if (t >= m) cake.levelComplete = LevelComplete.Perfect;
        else if (percentTimesMax < (long)MyConstant.bad * m) cake.levelComplete = LevelComplete.Bad;
        else if (percentTimesMax < (long)MyConstant.good * m) cake.levelComplete = LevelComplete.Good;
        else cake.levelComplete = LevelComplete.Great;
    }
}
