using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Fixes the target frame rate at 60 when the boot scene wakes, then removes itself on its first frame.
/// While it lives it can draw a frame-time label across the top of the screen (over the UI).
/// </summary>
public sealed class DisplayFPS : Component
{
    /// <summary>Drawn after the UI.</summary>
    public const int OverlayOrder = UISystem.OverlayOrder + 1000;
    public const int TargetFrameRate = 60;

    public TextStyle style;
    /// <summary>The first frame-rate object; null once it removed itself.</summary>
    public static DisplayFPS instance => ManagerSlots.Get<DisplayFPS>()!;
    /// <summary>Smoothed real frame time in seconds.</summary>
    public float deltaTime;
    public float msec, fps;
    public string text = "";
    /// <summary>The label's rectangle in screen pixels measured from the top-left corner.</summary>
    public Rect rect;

    private IDisposable? _pass;

    protected override void Awake()
    {
        if (instance == null)
        {
            ManagerSlots.Set(this);
            Application.targetFrameRate = TargetFrameRate;
            int w = Screen.width, h = Screen.height;
            rect = new Rect(0, 0, w, h * 2 / 100);
            style = TextStyle.Of(h * 2 / 50, new Color(0f, 0f, 0.5f, 1f), TextAnchor.UpperLeft);
            _pass = GameRuntime.Current.GetSystem<RenderSystem>().AddOverlayPass(OverlayOrder, Draw);
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    // Only the frame rate is wanted in play. A test build that wants the label keeps the object
    // through CheckShowFPS instead.
    protected override void Start() => Destroy(gameObject);

    protected override void Update()
    {
        // Real time: a paused game (time scale 0) still has frames.
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
    }

    protected override void OnDestroy()
    {
        _pass?.Dispose();
        _pass = null;
        ManagerSlots.Release(this);
    }

    /// <summary>Brings the label text up to date (run each time the label is drawn).</summary>
    public void OnGUI()
    {
        msec = deltaTime * 1000f;
        // Before the first frame there is no frame time to invert.
        fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
    }

    private void Draw(RenderContext ctx)
    {
        if (!isActiveAndEnabled) return;
        OnGUI();
        // The rect is measured from the top; screen space grows upwards.
        ctx.DrawText(text, null, Matrix.CreateTranslation(rect.x, ctx.TargetHeight - rect.y, 0f), style);
    }

    private void CheckShowFPS()
    {
        var gm = Gamemanager.instance;
        if (gm == null || !gm.isTestMode) Destroy(gameObject);
    }
}
