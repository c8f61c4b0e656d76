namespace CakeGame;

/// <summary>
/// The hands of the ingredient choice, on the player's first cake only: first on the flour, then (once
/// the flour is picked) on the eggs, with a hand pointing left until the eggs are on screen.
/// </summary>
public sealed class TutorialChooseBaking : Component
{
    public GameObject? handWheaflour, handMoveLeft, handEgg;
    /// <summary>The egg hand's renderer, taken on the first frame when the tutorial runs.</summary>
    public Renderer? handEggMeshRenderer;

    /// <summary>The hands run this time (read once, on the first frame).</summary>
    public bool isRunning { get; private set; }

    protected override void Start()
    {
        if (StoredValues.ReadInt(MyConstant.keyFirstTimePlayMakeCake) > 1) return;
        isRunning = true;
        this.RegisterListener(EventID.OnClickBakingMaterialItem, p => { if (p is BakingMaterial m) OnClickBakingMaterialItem(m); });
        this.RegisterListener(EventID.OnHideCountdownChooseBaking, _ => OnHideCountdownChooseBaking());
        if (handEgg && handEggMeshRenderer is null)
        {
            // A hidden hand has not built its rig yet: build it now to find what draws it.
            handEgg!.GetComponentInChildren<SkeletonAnimation>(true)?.Initialize();
            handEggMeshRenderer = handEgg.GetComponentInChildren<Renderer>(true);
        }
        // The flour hand shows when the countdown ends, in play: its rig is built here, not on that frame.
        if (handWheaflour) handWheaflour!.GetComponentInChildren<SkeletonAnimation>(true)?.Initialize();
    }

    protected override void Update()
    {
        if (!isRunning || handEggMeshRenderer is null || !handEggMeshRenderer) return;
        if (handMoveLeft && handMoveLeft!.activeSelf && IsVisibleOnACamera(handEggMeshRenderer)) handMoveLeft.SetActive(false);
    }

    public void OnHideCountdownChooseBaking()
    {
        if (handWheaflour) handWheaflour!.SetActive(true);
    }

    public void OnClickBakingMaterialItem(BakingMaterial m)
    {
        switch (m)
        {
            case BakingMaterial.Eggs:
                Hide(handMoveLeft);
                Hide(handEgg);
                break;
            case BakingMaterial.Wheatflour:
                Hide(handWheaflour);
                if (handMoveLeft) handMoveLeft!.SetActive(true);
                if (handEgg) handEgg!.SetActive(true);
                break;
            default:
                Hide(handWheaflour);
                Hide(handMoveLeft);
                Hide(handEgg);
                break;
        }
    }

    private static void Hide(GameObject? hand)
    {
        if (hand) hand!.SetActive(false);
    }

    /// <summary>Drawn this frame by some camera: shown, and its bounds cross a camera's view.</summary>
    public static bool IsVisibleOnACamera(Renderer r)
    {
        if (!r.isActiveAndEnabled) return false;
        if (r is SpriteRenderer sr && (sr.sprite is null || sr.color.A == 0)) return false;
        var box = r is SpriteRenderer s ? s.worldBounds : new Rect(r.transform.position.X, r.transform.position.Y, 0, 0);
        foreach (var cam in Camera.allCameras)
        {
            float h = cam.orthographicSize, w = h * cam.aspect;
            var c = cam.transform.position;
            if (box.xMax >= c.X - w && box.xMin <= c.X + w && box.yMax >= c.Y - h && box.yMin <= c.Y + h) return true;
        }
        return false;
    }
}
