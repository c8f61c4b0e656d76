namespace CakeGame.Engine;

/// <summary>A clip of frames (sprite content paths) shown at a fixed rate.</summary>
public sealed record FlipbookClip(string Name, IReadOnlyList<string> Frames, float FramesPerSecond = 12f, bool Loop = true);

/// <summary>
/// Plays named clips of sprite frames and tells when a clip ends. The current frame's sprite path is
/// pushed to <see cref="FrameChanged"/> (the object's sprite renderer or image listens).
/// </summary>
public class FlipbookAnimator : Component
{
    private readonly Dictionary<string, FlipbookClip> _clips = new(StringComparer.Ordinal);
    private float _time;
    private int _frame = -1;

    public float speed = 1f;
    public bool unscaledTime;
    public FlipbookClip? currentClip { get; private set; }
    public string? currentFrame => currentClip is null || _frame < 0 ? null : currentClip.Frames[_frame];
    public int frameIndex => _frame;

    public event Action<string>? FrameChanged;
    /// <summary>Raised with the clip's name when a non-looping clip shows its last frame to the end,
    /// and at the end of every lap of a looping one.</summary>
    public event Action<string>? ClipCompleted;

    public void AddClip(FlipbookClip clip) => _clips[clip.Name] = clip;

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip) || clip.Frames.Count == 0)
        {
            Debug.LogWarning($"'{this.name}' has no flip-book clip '{name}'");
            return false;
        }
        currentClip = clip;
        _time = 0;
        _frame = -1;
        SetFrame(0);
        return true;
    }

    public void Stop() => currentClip = null;

    protected internal override void Update() => Advance(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    public void Advance(float dt)
    {
        var clip = currentClip;
        if (clip is null || dt <= 0 || clip.FramesPerSecond <= 0) return;
        _time += dt * speed;
        float length = clip.Frames.Count / clip.FramesPerSecond;
        if (_time >= length - 1e-5f)
        {
            if (clip.Loop)
            {
                int laps = (int)((_time + 1e-5f) / length);
                _time -= laps * length;
                for (int i = 0; i < laps; i++) ClipCompleted?.Invoke(clip.Name);
                if (currentClip != clip) return;
            }
            else
            {
                _time = length;
                SetFrame(clip.Frames.Count - 1);
                currentClip = null;
                ClipCompleted?.Invoke(clip.Name);
                return;
            }
        }
        SetFrame(Math.Min(clip.Frames.Count - 1, (int)(_time * clip.FramesPerSecond + 1e-4f)));
    }

    private void SetFrame(int i)
    {
        if (i == _frame) return;
        _frame = i;
        if (currentFrame is { } f) FrameChanged?.Invoke(f);
    }
}
