namespace CakeGame;

/// <summary>The design hint hands as the photo booth sees them (the decoration screen's hints implement it).</summary>
public interface IDesignHintHand
{
    /// <summary>The hint shown last (-1 before the first).</summary>
    int index { get; }
    void ShowTutorial(int i);
    void HideHand();
}

/// <summary>The decoration camera's pinch zoom as the photo booth sees it.</summary>
public interface IZoomCamera
{
    /// <summary>The camera takes its widest allowed size.</summary>
    void ZoomMax();
}

/// <summary>Finding the booth's companions in the scene; each is optional.</summary>
public static class BoothHooks
{
    /// <summary>The camera size of the widest view: 4.9, larger on screens narrower than 16:9, at most 5.7.</summary>
    public static float WidestSize(float aspect)
    {
        const float wide = 1.7777778f, size = 4.9f;
        return aspect > 0 && aspect < wide ? Math.Min(wide / aspect * size, 5.7f) : size;
    }

    public static IDesignHintHand? Hints => EngineObject.FindObjectOfType<IDesignHintHand>();

    /// <summary>Hides the hint hand when one is shown (its index stays).</summary>
    public static void HideHand() => Hints?.HideHand();

    /// <summary>Zooms <paramref name="camera"/> out to its widest view, through its pinch zoom when it has one.</summary>
    public static void ZoomMax(Camera? camera)
    {
        if (camera is null || !camera) return;
        if (camera.GetComponent<IZoomCamera>() is { } zoom) zoom.ZoomMax();
        else camera.orthographicSize = WidestSize(camera.aspect);
    }
}
