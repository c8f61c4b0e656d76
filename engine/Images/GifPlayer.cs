namespace CakeGame.Engine;

/// <summary>
/// Plays a GIF's frames with their delays while it is active (unscaled time). Frames come from a file,
/// decoded on a worker with progress, or straight from memory (a recording's preview). A file that is
/// missing, truncated or not a GIF leaves <see cref="IsBroken"/> set and is logged; nothing throws.
/// </summary>
public sealed class GifPlayer : Component
{
    /// <summary>Every shown frame: its index in <see cref="FrameList"/> and the frame.</summary>
    public Action<int, GifFrame>? onFrame;
    public bool playing = true;

    public List<GifFrame> FrameList { get; } = new();
    /// <summary>The file last loaded (empty for frames from memory).</summary>
    public string Path { get; private set; } = "";
    public int CurrentIndex { get; private set; }
    public bool IsBroken { get; private set; }
    public bool IsLoaded { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    private float _shown;
    private int _loadId;

    /// <summary>Decodes <paramref name="path"/> off the main thread; <paramref name="progress"/> (0 to 1) and
    /// <paramref name="loaded"/> (true when it plays) arrive on the main thread.</summary>
    public void Load(string path, Action<float>? progress = null, Action<bool>? loaded = null, int maxFrames = int.MaxValue)
    {
        Path = path;
        int id = ++_loadId;
        IsLoaded = IsBroken = false;
        FrameList.Clear();
        var queue = GameRuntime.Current.MainThread;
        Worker.Run("GIF loading", () =>
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return new GifImage { Error = "cannot read: " + e.Message };
            }
            return GifCodec.Decode(bytes, p => queue.Enqueue(() => { if (id == _loadId) progress?.Invoke(p); }), maxFrames);
        }, gif =>
        {
            if (id != _loadId) return; // a later load took over
            if (gif.Frames.Count == 0)
            {
                Debug.LogWarning($"GIF: '{System.IO.Path.GetFileName(path)}' shows as a broken picture ({gif.Error})");
                IsBroken = true;
                loaded?.Invoke(false);
                return;
            }
            if (gif.Error is not null) Debug.LogWarning($"GIF: '{System.IO.Path.GetFileName(path)}' is damaged ({gif.Error}); its {gif.Frames.Count} readable frames play");
            Show(gif.Frames, gif.Width, gif.Height);
            progress?.Invoke(1f);
            loaded?.Invoke(true);
        }, _ =>
        {
            if (id != _loadId) return;
            IsBroken = true;
            loaded?.Invoke(false);
        });
    }

    /// <summary>Plays frames from memory (premultiplied, top row first), each shown <paramref name="delayHundredths"/>.</summary>
    public void SetFrames(IEnumerable<Color[]> frames, int width, int height, int delayHundredths)
    {
        ++_loadId;
        Show(frames.Select(f => new GifFrame(f, delayHundredths, GifDisposal.RestoreBackground)).ToList(), width, height);
    }

    private void Show(List<GifFrame> frames, int width, int height)
    {
        FrameList.Clear();
        FrameList.AddRange(frames);
        Width = width;
        Height = height;
        IsBroken = FrameList.Count == 0;
        IsLoaded = !IsBroken;
        CurrentIndex = 0;
        _shown = 0;
        if (IsLoaded) onFrame?.Invoke(0, FrameList[0]);
    }

    /// <summary>Turns the frame list round, the position staying: at the first frame this makes a ping-pong.</summary>
    public void ReverseFrames() => FrameList.Reverse();

    /// <summary>Copies a frame into <paramref name="texture"/>, resizing it to the frame's size.</summary>
    public void CopyFrameTo(GifFrame frame, Texture texture)
    {
        texture.ReplaceFromGpu(frame.Pixels, Width, Height, 0, 0, exactSize: true);
        texture.Apply();
    }

    protected internal override void Update()
    {
        if (!playing || !IsLoaded || FrameList.Count == 0) return;
        _shown += Time.unscaledDeltaTime;
        float delay = Math.Max(0.02f, FrameList[CurrentIndex].Delay / 100f);
        if (_shown < delay) return;
        _shown -= delay;
        if (_shown > delay) _shown = 0;
        CurrentIndex = (CurrentIndex + 1) % FrameList.Count;
        onFrame?.Invoke(CurrentIndex, FrameList[CurrentIndex]);
    }
}
