namespace CakeGame;

/// <summary>
/// One scenery item of the cut and the catch. When the camera sets off it slides along by an amount and
/// at a speed that depend on its layer; when the camera arrives every running tween of the scene stops
/// where it is, so the slower layers stay part of the way behind: that is the parallax.
/// </summary>
public sealed class BgItemCutCake : Component
{
    /// <summary>The parallax layer 0 to 6 (0 stays put, 1 and 2 keep up with the camera, 3 to 6 lag behind).</summary>
    public int layer;
    public Camera? mainCamera;
    public int numberHide;

    private Action<object?>? _onMove, _onFinish;

    protected override void Start()
    {
        mainCamera = Camera.main;
        _onMove = p => { if (p is Vector2 v) OnMoveCamera(v.X, v.Y); };
        _onFinish = _ => OnFinishMoveCamera();
        this.RegisterListener(EventID.OnMoveCamera, _onMove);
        this.RegisterListener(EventID.OnFinishMoveCamera, _onFinish);
        transform.localScale *= 2f;
    }

    protected override void OnDestroy()
    {
        if (_onMove is not null) this.RemoveListener(EventID.OnMoveCamera, _onMove);
        if (_onFinish is not null) this.RemoveListener(EventID.OnFinishMoveCamera, _onFinish);
    }

    /// <summary>How far and over how long a layer slides when the camera moves by <paramref name="d"/> in <paramref name="t"/> seconds.</summary>
    public static (float distance, float duration) Parallax(int layer, float d, float t) => layer switch
    {
        0 => (0f, t),
        1 or 2 => (d, t),
        3 => (d, 3.8f * t),
        4 => (d, 2.6f * t),
        5 => (d, 1.8f * t),
        6 => (d, 1.4f * t),
        _ => (d, t),
    };

    private void OnMoveCamera(float d, float t)
    {
        var (distance, duration) = Parallax(layer, d, t);
        transform.DOMoveY(transform.position.Y - distance, duration).SetEase(Ease.Linear).Forget();
    }

    private void OnFinishMoveCamera()
    {
        numberHide++;
        // Only this scene's tweens: the loading panel and anything else that outlives the scene keep theirs.
        SceneTweens.KillAllOfActiveScene();
        Invoke(() => { if (numberHide > 1 && transform.position.Y > 5f) Destroy(gameObject); }, 1f);
    }

    /// <summary>Whether the transform's position lies inside the main camera's view.</summary>
    public bool IsVisibleToCamera(Transform t)
    {
        var cam = mainCamera ? mainCamera : Camera.main;
        if (!cam) return false;
        var v = cam!.WorldToViewportPoint(t.position);
        return v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1 && v.Z >= 0;
    }
}
