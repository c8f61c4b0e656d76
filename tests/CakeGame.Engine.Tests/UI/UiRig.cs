using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

/// <summary>A headless runtime of a given screen size with the UI installed, its log captured.</summary>
public sealed class UiRig : IDisposable
{
    public GameRuntime Runtime { get; }
    public List<string> Log { get; } = new();
    private readonly string _data;

    public UiRig(int width = 1920, int height = 1080, string? contentRoot = null)
    {
        _data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataPath = _data, ContentRoot = contentRoot ?? _data, ThrowOnComponentError = true,
            LogToConsole = false, LogToFile = false, ScreenWidth = width, ScreenHeight = height,
        });
        Runtime.Log.MessageLogged += (level, msg) => { lock (Log) Log.Add($"{level}: {msg}"); };
        UiModule.Install(Runtime);
    }

    public EventSystem Events => EventSystem.current;

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Run(frames, dt);

    /// <summary>An overlay canvas with a scaler that matches 1920x1080 by width (0) or height (1).</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f, RenderMode mode = RenderMode.ScreenSpaceOverlay, Camera? camera = null)
    {
        var c = CakeGame.Engine.UI.CreateCanvas(name, mode, camera, sortingOrder);
        var s = c.GetComponent<CanvasScaler>()!;
        s.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        s.matchWidthOrHeight = match;
        c.ForceUpdate();
        return c;
    }

    /// <summary>A plain coloured image, centred at <paramref name="pos"/> (anchored to the parent's centre).</summary>
    public static Image Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = CakeGame.Engine.UI.CreateImage(parent, name, (Sprite?)null, size, Color.White);
        img.rectTransform.anchoredPosition = pos;
        return img;
    }

    /// <summary>Presses, optionally moves through points, and releases, one sample each, straight into the event system.</summary>
    public void Gesture(int id, params Vector2[] points)
    {
        Events.ProcessPointer(id, TouchPhase.Began, points[0]);
        for (int i = 1; i < points.Length; i++) Events.ProcessPointer(id, TouchPhase.Moved, points[i]);
        Events.ProcessPointer(id, TouchPhase.Ended, points[^1]);
    }

    public void Tap(Vector2 p, int id = 5) => Gesture(id, p);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records the pointer events an object receives.</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}
