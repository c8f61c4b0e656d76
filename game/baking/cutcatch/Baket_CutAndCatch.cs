namespace CakeGame;

/// <summary>The basket of the catch: follows the finger sideways and bounces when a slice lands in it.</summary>
public sealed class Baket_CutAndCatch : Component
{
    public CutAndCatchCakeManager? cutAndCatchCakeManager;
    /// <summary>The floor and side walls, named "bottomBaket", "leftbaket" and "rightbaket" (the slices test the names).</summary>
    public GameObject? bottom, left, right;
    public bool hideTutorial;
    public Vector3 posW;
    public const string TemplateCatchEffect = "Prefabs/effectTapEggChicken";

    private Action<object?>? _onDrop;

    protected override void Start()
    {
        _onDrop = _ => OnDropSliceIntoBaket();
        this.RegisterListener(EventID.OnDropSliceIntoBaket, _onDrop);
        cutAndCatchCakeManager = FindObjectOfType<CutAndCatchCakeManager>();
    }

    protected override void OnDestroy()
    {
        if (_onDrop is not null) this.RemoveListener(EventID.OnDropSliceIntoBaket, _onDrop);
    }

    protected override void Update()
    {
        var gm = BakingManagers.Manager;
        if (gm is null || gm.stateGame != StateGame.Playing || !Input.GetMouseButton(0)) return;
        if (!cutAndCatchCakeManager || cutAndCatchCakeManager!.state != StateCutAndCatch.CatchCake) return;
        var cam = Camera.main;
        if (!cam) return;
        posW = cam!.ScreenToWorldPoint(Input.mousePosition);
        var p = transform.position;
        transform.position = new Vector3(posW.X, p.Y, p.Z);
        if (!hideTutorial)
        {
            hideTutorial = true;
            this.PostEvent(EventID.OnHideTutorialCatchCake);
        }
    }

    // The walls stay on in both cases: the thrown slices are triggers without a body, so they pass anyway.
    public void ShowCollider() => SetWalls(true);

    public void HideCollider() => SetWalls(true);

    private void SetWalls(bool active)
    {
        foreach (var go in new[] { bottom, left, right })
            if (go) go!.SetActive(active);
    }

    private void OnDropSliceIntoBaket()
    {
        this.PostEvent(EventID.OnHideTutorialCatchCake);
        transform.DOPunchScale(new Vector3(0.25f, 0.1f, 1f), 0.25f, 8, 1f).SetEase(Ease.OutBounce).Forget();
        // Only a vertical jerk: the basket keeps following the finger sideways while it bounces.
        var t = transform;
        DOTween.Punch(() => new Vector3(0, t.localPosition.Y, 0), v => t.localPosition = new Vector3(t.localPosition.X, v.Y, t.localPosition.Z),
            new Vector3(0f, -0.51f, 0f), 0.4f, 8, 1f).SetEase(Ease.OutBounce).SetTarget(t).Forget();
        var fx = Instantiate(Prefab.At(TemplateCatchEffect));
        fx.transform.position = transform.position + new Vector3(0, 1.5f, 0);
        fx.transform.localScale = Vector3.One;
    }
}
