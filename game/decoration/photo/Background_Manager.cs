/*
 * Swaps the background on each OnChangeBG event, which Start subscribes to and OnDestroy leaves.
 * The new clone becomes a child of this object and replaces the one held in bg.
 */
namespace CakeGame;

/// <summary>Shows the background that belongs to the chosen backdrop (one template per backdrop index).</summary>
public sealed class Background_Manager : Component
{
    public int indexBG;
    public List<Prefab> BGs = new();
    /// <summary>Each background's local position and scale.</summary>
    public List<Transform> possitionBgs = new();
    public GameObject? bg;

    private Action<object?>? _onChange;

    protected override void Start()
    {
        // A payload that is not an int counts as index 0.
        _onChange = p => OnChangeBG(p is int i ? i : 0);
        this.RegisterListener(EventID.OnChangeBG, _onChange);
    }

    protected override void OnDestroy()
    {
        if (_onChange is not null) this.RemoveListener(EventID.OnChangeBG, _onChange);
    }

    public void OnChangeBG(int i)
    {
        if (BGs.Count == 0) return;
        // An index outside the list falls back to 0: 5 with three templates shows the first.
        indexBG = i >= 0 && i < BGs.Count ? i : 0;
        if (bg) Destroy(bg);
        bg = Instantiate(BGs[indexBG], transform);
        bg.transform.localRotation = Quaternion.Identity;
        // Without a living placement the clone keeps its own scale.
        if (indexBG < possitionBgs.Count && possitionBgs[indexBG].Alive())
        {
            bg.transform.localPosition = possitionBgs[indexBG].localPosition;
            bg.transform.localScale = possitionBgs[indexBG].localScale;
        }
        else bg.transform.localPosition = Vector3.Zero;
    }
}
