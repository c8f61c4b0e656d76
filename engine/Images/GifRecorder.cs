namespace CakeGame.Engine;

public enum GifRecorderState { Paused = 0, PreProcessing = 1, Recording = 2, Stopped = 3 }

/// <summary>
/// Records what a camera shows (with its camera and world canvases, never the overlay UI) at a fixed rate
/// into a bounded ring of frames at a fraction of the screen size, then encodes them as a GIF on a worker.
/// One read-back of a small render target per recorded frame; the frame buffers are made once per
/// recording. The ring holds <see cref="framesPerSecond"/> x <see cref="maxDuration"/> frames: when it is
/// full the recording has reached its longest and <see cref="onMaxDuration"/> runs. Results come back on the
/// main thread.
/// </summary>
public sealed class GifRecorder : Component
{
    public Camera? source;
    public int framesPerSecond = 10;
    public float maxDuration = 8f;
    /// <summary>Frame size as a share of the screen.</summary>
    public float scale = 0.5f;

    /// <summary>The recorded share of the longest duration, 0 to 1, each recorded frame.</summary>
    public Action<float>? onProgress;
    public Action? onMaxDuration;

    public GifRecorderState State { get; private set; } = GifRecorderState.Stopped;
    /// <summary>The latest recorded frame (one texture, refreshed in place).</summary>
    public Texture? LatestFrame { get; private set; }
    public int FrameCount => _count;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Capacity => Math.Max(1, (int)MathF.Round(framesPerSecond * maxDuration));

    private Color[][] _ring = Array.Empty<Color[]>();
    private int _count;
    private float _clock;
    private RenderTexture? _target;

    /// <summary>Starts a new recording (any earlier frames are dropped).</summary>
    public void Record()
    {
        var rt = GameRuntime.Current;
        Width = Math.Max(2, (int)(rt.Screen.width * scale));
        Height = Math.Max(2, (int)(rt.Screen.height * scale));
        _ring = new Color[Capacity][];
        _count = 0;
        _clock = 0;
        State = GifRecorderState.Recording;
        Debug.Log($"GIF recorder: {Width}x{Height} at {framesPerSecond} frames a second, at most {maxDuration:0.#} s");
        Grab(); // the first frame at once
    }

    public void Pause()
    {
        if (State == GifRecorderState.Recording) State = GifRecorderState.Paused;
    }

    public void Resume()
    {
        if (State == GifRecorderState.Paused) State = GifRecorderState.Recording;
    }

    /// <summary>Stops and drops the frames.</summary>
    public void Stop()
    {
        State = GifRecorderState.Stopped;
        _ring = Array.Empty<Color[]>();
        _count = 0;
    }

    /// <summary>The recorded frames in order (the buffers themselves; the recorder lets go of them on save).</summary>
    public List<Color[]> Frames() => _ring.Take(_count).ToList();

    protected internal override void Update()
    {
        if (State != GifRecorderState.Recording) return;
        _clock += Time.unscaledDeltaTime;
        float step = 1f / Math.Max(1, framesPerSecond);
        if (_clock < step) return;
        _clock -= step;
        if (_clock > step) _clock = 0; // a long stall is not made up with a burst of grabs
        Grab();
    }

    private void Grab()
    {
        if (_count >= _ring.Length) return;
        var cam = source is { } s && s ? s : Camera.main;
        var buffer = _ring[_count] ??= new Color[Width * Height];
        if (cam is not null && GraphicsServices.TryGet(out _))
        {
            _target ??= new RenderTexture(Width, Height);
            if (_target.width != Width || _target.height != Height) { _target.Release(); _target = new RenderTexture(Width, Height); }
            GameRuntime.Current.GetSystem<RenderSystem>().RenderCameraInto(cam, _target, null, withCanvases: true);
            _target.ReadAllInto(buffer);
            for (int i = 0; i < buffer.Length; i++) buffer[i].A = 255;
        }
        _count++;
        if (LatestFrame is null || LatestFrame.width != Width || LatestFrame.height != Height) LatestFrame = new Texture(Width, Height) { name = "GifLatestFrame" };
        LatestFrame.ReplaceFromGpu(buffer, Width, Height, 0, 0, exactSize: true);
        LatestFrame.Apply();
        onProgress?.Invoke(_count / (float)_ring.Length);
        if (_count >= _ring.Length)
        {
            State = GifRecorderState.Paused;
            Debug.Log("GIF: the longest recording is reached");
            onMaxDuration?.Invoke();
        }
    }

    /// <summary>
    /// Encodes the frames on a worker and writes <paramref name="fileName"/>.gif into <paramref name="folder"/>
    /// (inside <paramref name="root"/>; a temporary file first, then renamed, so a full disk leaves no half
    /// GIF). On the main thread: <paramref name="preProcessed"/> once the frames are taken, <paramref name="progress"/>
    /// while encoding, then <paramref name="saved"/> with the path, or <paramref name="failed"/> with the reason.
    /// </summary>
    public void StopAndSave(string root, string folder, string fileName, Action? preProcessed, Action<float>? progress, Action<string> saved, Action<string> failed)
    {
        if (_count == 0)
        {
            failed("nothing was recorded");
            return;
        }
        State = GifRecorderState.PreProcessing;
        var frames = Frames();
        int w = Width, h = Height;
        var delays = Enumerable.Repeat(Math.Max(1, 100 / Math.Max(1, framesPerSecond)), frames.Count).ToArray();
        _ring = Array.Empty<Color[]>(); // the worker owns the frames now; a new recording makes new ones
        _count = 0;
        State = GifRecorderState.Stopped;
        preProcessed?.Invoke();
        var queue = GameRuntime.Current.MainThread;
        var path = Path.Combine(folder, fileName + ".gif");
        Worker.Run("GIF encoding", () =>
        {
            var bytes = GifCodec.Encode(frames, w, h, delays, new GifEncoderOptions { Loops = 0, Disposal = GifDisposal.RestoreBackground },
                p => queue.Enqueue(() => progress?.Invoke(p * 0.95f)));
            try
            {
                SafeFile.Write(root, path, bytes);
                return (string?)null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }, error =>
        {
            if (error is null) saved(path);
            else failed(error);
        }, e => failed(e.Message));
    }

    protected internal override void OnDestroy()
    {
        _target?.Release();
        _target = null;
    }
}
