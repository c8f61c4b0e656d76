namespace CakeGame;

/// <summary>
/// The decoration state of the screen and the count of stamps added in the current series, which limits
/// adding by tap. Holds every drop zone of the scene.
/// </summary>
public sealed class DesignCakeManager : Component
{
    public Camera? camera;
    public StateDesignCake state = StateDesignCake.CakeDontFinish;
    public int numberStampAddNew;
    public int maxNumberAddNew = 5;
    public Button? btFinishEditStamp;
    public List<CheckAddStampItem> checkAddStamps = new();
    /// <summary>The random source of the tap-add picks (seeded in tests).</summary>
    public Random random = new();

    private Action<object?>? _onState, _onSelect;

    protected override void Start()
    {
        _onState = p => { if (p is StateDesignCake s) OnChangeStateDesignCakeManager(s); };
        _onSelect = p => OnSelectItemStamp(p as GameObject);
        this.RegisterListener(EventID.OnChangeStateDesignCakeManager, _onState);
        this.RegisterListener(EventID.OnSelectItemStamp, _onSelect);
        GetCheckAddStamps();
    }

    protected override void OnDestroy()
    {
        if (_onState is not null) this.RemoveListener(EventID.OnChangeStateDesignCakeManager, _onState);
        if (_onSelect is not null) this.RemoveListener(EventID.OnSelectItemStamp, _onSelect);
    }

    /// <summary>Collects every active zone of the scene.</summary>
    public void GetCheckAddStamps()
    {
        checkAddStamps.Clear();
        foreach (var z in FindObjectsOfType<CheckAddStampItem>())
        {
            z.random = random;
            checkAddStamps.Add(z);
        }
    }

    /// <summary>A drop is never limited; a tap is, by the series count.</summary>
    public bool CheckAddNewStampAble(bool checkDrag)
    {
        if (checkDrag) return true;
        if (checkAddStamps.Count < 10 || !checkAddStamps[0]) GetCheckAddStamps();
        return numberStampAddNew < maxNumberAddNew;
    }

    public void OnAddNewStamp() => numberStampAddNew++;

    /// <summary>A new series of tap-adds.</summary>
    public void StartEditStamp() => numberStampAddNew = 0;

    public void SetState(StateDesignCake s) => state = s;

    /// <summary>Takes a posted state; a finished design stays finished.</summary>
    public void OnChangeStateDesignCakeManager(StateDesignCake s)
    {
        if (state == StateDesignCake.FinishDesign) return;
        state = s;
    }

    public void OnSelectItemStamp(GameObject? obj)
    {
        if (obj is not null && obj) OnChangeStateDesignCakeManager(StateDesignCake.EditImage);
    }

    /// <summary>
    /// The zone a tap-add of kind <paramref name="kind"/> goes to: drawn uniformly among the zones that take
    /// the kind and have room, so a free zone is found whenever one exists; null when none does.
    /// </summary>
    public CheckAddStampItem? PickZoneForTap(TypeStamp kind)
    {
        if (checkAddStamps.Count == 0) GetCheckAddStamps();
        int fitting = 0;
        foreach (var z in checkAddStamps)
            if (Fits(z, kind)) fitting++;
        if (fitting == 0) return null;
        int pick = random.Next(fitting);
        foreach (var z in checkAddStamps)
            if (Fits(z, kind) && pick-- == 0) return z;
        return null;
    }

    private static bool Fits(CheckAddStampItem z, TypeStamp kind) =>
        z && z.isActiveAndEnabled && z.CheckAddAble() && StampRules.FitsTap(kind, z.typeStamp);
}
