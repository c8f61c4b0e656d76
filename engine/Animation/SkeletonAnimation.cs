namespace CakeGame.Engine;

/// <summary>How a slot of a rig is shown: the world uses sprite renderers, the UI uses images.</summary>
public interface ISlotView
{
    void Show(string? spritePath, Color color, int order);
}

/// <summary>
/// A named animation on a scene object. Bones become child objects ("bone:NAME"), slots hang under
/// their bone with a view made by <see cref="ViewFactory"/> (in the world: a sprite renderer).
/// Advances by the frame's delta (or real time) times <see cref="timeScale"/>; <see cref="Update(float)"/>
/// advances by a given time.
/// </summary>
public class SkeletonAnimation : Component
{
    /// <summary>A view factory for this instance (UI rigs set their own); null: sprite renderers in the world.</summary>
    public Func<GameObject, SkeletonAnimation, ISlotView?>? ViewFactory;

    /// <summary>Content path of the rig ("Anim/Loading/curtain" reads assets/Anim/Loading/curtain.anim.json),
    /// or a full path of a file (rigs downloaded into the data folder).</summary>
    public string dataPath = "";
    public SkeletonData? skeletonData;
    public string startingAnimation = "";
    public bool startingLoop;
    public float timeScale = 1f;
    public bool unscaledTime;
    /// <summary>Pixels per world unit of the rig's coordinates.</summary>
    public float pixelsPerUnit = 100f;
    public int sortingOrder;
    public string sortingLayerName = "Default";

    public Skeleton? skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }
    public bool valid => skeleton is not null;

    private Transform[] _bones = Array.Empty<Transform>();
    private ISlotView?[] _views = Array.Empty<ISlotView?>();

    protected internal override void Awake() => Initialize();

    /// <summary>Loads the rig and builds its objects; safe to call again after changing the data.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (skeleton is not null && !overwrite) return;
        skeletonData ??= LoadData(dataPath);
        if (skeletonData is null) return;
        foreach (var t in _bones) if (t is not null) Destroy(t.gameObject);
        skeleton = new Skeleton(skeletonData);
        AnimationState = new AnimationState(skeletonData);
        BuildObjects();
        if (!string.IsNullOrEmpty(startingAnimation)) AnimationState.Play(0, startingAnimation, startingLoop);
        Apply();
    }

    private static readonly Dictionary<string, (DateTime written, SkeletonData data)> s_loaded = new(StringComparer.Ordinal);

    /// <summary>The rig at a content path (its ".anim.json"), parsed once and shared; null with a log line when
    /// missing, unreadable or outside the content folder.</summary>
    public static SkeletonData? LoadData(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            string file = Path.IsPathRooted(path) ? path : Path.Combine(Application.contentPath, path + ".anim.json");
            if (!Path.IsPathRooted(path) && !DataPaths.IsInside(Application.contentPath, file))
            {
                Debug.LogError($"animation path '{path}' leaves the content folder");
                return null;
            }
            if (!File.Exists(file)) { Debug.LogError($"animation '{path}' not found ({file})"); return null; }
            // A rig is read once per file (and again when the file changes): effects made on every hit
            // share it instead of reading and parsing it each time.
            var written = File.GetLastWriteTimeUtc(file);
            lock (s_loaded)
                if (s_loaded.TryGetValue(file, out var known) && known.written == written) return known.data;
            var data = SkeletonData.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file).Replace(".anim", ""));
            lock (s_loaded) s_loaded[file] = (written, data);
            return data;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"animation '{path}' unreadable: {e.Message}");
            return null;
        }
    }

    private void BuildObjects()
    {
        var data = skeletonData!;
        _bones = new Transform[data.Bones.Count];
        for (int i = 0; i < data.Bones.Count; i++)
        {
            var go = new GameObject("bone:" + data.Bones[i].Name);
            var parent = data.Bones[i].Parent >= 0 ? _bones[data.Bones[i].Parent] : transform;
            go.transform.SetParent(parent, false);
            _bones[i] = go.transform;
        }
        _views = new ISlotView?[data.Slots.Count];
        for (int i = 0; i < data.Slots.Count; i++)
        {
            var go = new GameObject("slot:" + data.Slots[i].Name);
            go.transform.SetParent(_bones[data.Slots[i].Bone], false);
            _views[i] = ViewFactory is { } factory ? factory(go, this) : new SpriteSlotView(go, this);
        }
        if (data.Sprites is null) ReadSpritesAhead(data);
    }

    // The sprites the rig's poses and animations show are read with the rig, not on the frame an animation
    // first shows one (sprites only a skin lists, never shown by an animation, are left until shown).
    private void ReadSpritesAhead(SkeletonData data)
    {
        var sk = skeleton!;
        foreach (var slot in data.Slots)
            if (slot.Attachment is { } name) Content.LoadSprite(sk.PathOf(slot.Name, name));
        foreach (var anim in data.Animations.Values)
            foreach (var timeline in anim.Timelines)
            {
                if (timeline.Kind != TimelineKind.Attachment) continue;
                string slotName = data.Slots[timeline.Target].Name;
                foreach (var key in timeline.Keys)
                    if (key.Name is { } name) Content.LoadSprite(sk.PathOf(slotName, name));
            }
    }

    protected internal override void Update()
    {
        if (AnimationState is null) return;
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Update(dt);
    }

    /// <summary>Advances the animation by a given time and poses the rig.</summary>
    public void Update(float delta)
    {
        if (AnimationState is null) return;
        AnimationState.Update(delta * timeScale);
        Apply();
    }

    private void Apply()
    {
        if (skeleton is null || AnimationState is null) return;
        skeleton.Apply(AnimationState);
        float k = 1f / pixelsPerUnit;
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = skeleton.Bones[i];
            var t = _bones[i];
            if (t is null) continue;
            t.localPosition = new Vector3(b.X * k, b.Y * k, 0);
            t.localEulerAngles = new Vector3(0, 0, b.Rotation);
            t.localScale = new Vector3(b.ScaleX, b.ScaleY, 1);
        }
        for (int i = 0; i < _views.Length; i++)
        {
            var slot = skeleton.Slots[i];
            _views[i]?.Show(slot.Hidden ? null : skeleton.AttachmentPath(slot), skeleton.FinalColor(slot), sortingOrder + i);
        }
    }

    /// <summary>Whole-rig colour (fades and tints).</summary>
    public Color color
    {
        get => skeleton?.Color ?? Color.White;
        set { if (skeleton is not null) { skeleton.Color = value; Apply(); } }
    }
}
