namespace CakeGame;

/// <summary>
/// The photo booth of the decoration screen. So far it picks the table backdrop when the plate is
/// reached; the booth's buttons, captures and saving come with the decoration screen.
/// </summary>
public sealed class TakeScreenShot : Component, ITableBackdrop
{
    /// <summary>The table objects, one per backdrop index; only the current one is active.</summary>
    public List<GameObject> checkTables = new();
    public int indexBG;
    public Random random = new();

    /// <summary>The backdrop of a player's very first cake.</summary>
    public const int FirstCakeBackdrop = 4;

    protected override void Start()
    {
        indexBG = checkTables.Count == 0 ? 0 : random.Next(checkTables.Count);
    }

    /// <summary>Picks the first backdrop when the plate is reached: the next one, or the first-cake backdrop on the player's first cake.</summary>
    public void ChangeBGFirtTime()
    {
        if (checkTables.Count == 0)
        {
            Debug.LogWarning("The photo booth has no tables: no backdrop to pick");
            return;
        }
        indexBG = (indexBG + 1) % checkTables.Count;
        if (StoredValues.ReadInt(MyConstant.keyFirstTimePlayMakeCake) == 1)
        {
            indexBG = FirstCakeBackdrop;
            if (indexBG >= checkTables.Count)
            {
                Debug.LogWarning($"The first-cake backdrop {FirstCakeBackdrop} is missing ({checkTables.Count} tables); using the last one");
                indexBG = checkTables.Count - 1;
            }
        }
        for (int i = 0; i < checkTables.Count; i++)
            if (checkTables[i]) checkTables[i].SetActive(i == indexBG);
        this.PostEvent(EventID.OnChangeBG, indexBG);
        var cake = BakingManagers.Manager?.cake;
        BakingManagers.Analytics("cake_" + (cake is null ? TypeCake.CakeShort : cake.typeCake) + "_deco_btn_changeBG");
    }
}
