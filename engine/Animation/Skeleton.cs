namespace CakeGame.Engine;

/// <summary>The posed instance of a rig: bone transforms, slot colours and attachments, tints and skin.</summary>
public sealed class Skeleton
{
    public sealed class Bone
    {
        internal Bone(BoneData d) { Data = d; SetupPose(); }
        public BoneData Data { get; }
        public float X, Y, Rotation, ScaleX, ScaleY;
        internal void SetupPose() { X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY; }

        /// <summary>Moves from <paramref name="from"/> toward the present pose by <paramref name="alpha"/> (1: the present pose).</summary>
        internal void Blend(in BonePose from, float alpha)
        {
            X = from.X + (X - from.X) * alpha;
            Y = from.Y + (Y - from.Y) * alpha;
            Rotation = from.Rotation + (Rotation - from.Rotation) * alpha;
            ScaleX = from.ScaleX + (ScaleX - from.ScaleX) * alpha;
            ScaleY = from.ScaleY + (ScaleY - from.ScaleY) * alpha;
        }
    }

    public sealed class Slot
    {
        internal Slot(SlotData d) { Data = d; SetupPose(); }
        public SlotData Data { get; }
        public string Name => Data.Name;
        /// <summary>The colour the animation gives.</summary>
        public Color AnimatedColor { get; internal set; }
        /// <summary>A tint of the game's own, kept across animations (the batter's colour, a fade).</summary>
        public Color Tint { get; set; } = Color.White;
        public string? Attachment { get; set; }
        public bool Hidden { get; set; }
        public void SetColor(Color c) => Tint = c;
        internal void SetupPose() { AnimatedColor = Data.Color; Attachment = Data.Attachment; }
    }

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = data.Bones.Select(b => new Bone(b)).ToArray();
        Slots = data.Slots.Select(s => new Slot(s)).ToArray();
    }

    public SkeletonData Data { get; }
    public Bone[] Bones { get; }
    public Slot[] Slots { get; }
    /// <summary>Multiplies every slot's colour (whole-rig fades).</summary>
    public Color Color { get; set; } = Color.White;
    public string Skin { get; private set; } = "default";
    public bool FlipX { get; set; }

    public Slot? FindSlot(string name) => Array.Find(Slots, s => s.Name == name);
    public Bone? FindBone(string name) => Array.Find(Bones, b => b.Data.Name == name);

    public bool SetSkin(string skin)
    {
        if (!Data.Skins.ContainsKey(skin)) { Debug.LogWarning($"animation '{Data.Name}' has no skin '{skin}'"); return false; }
        Skin = skin;
        return true;
    }

    /// <summary>The sprite path of a slot's current attachment (skin, then "default", then the name itself).</summary>
    public string? AttachmentPath(Slot slot) => slot.Attachment is { } name ? PathOf(slot.Name, name) : null;

    /// <summary>The sprite path of an attachment of a slot in the current skin.</summary>
    internal string PathOf(string slotName, string name)
    {
        if (Data.Skins.TryGetValue(Skin, out var s) && s.TryGetValue(slotName, out var m) && m.TryGetValue(name, out var p)) return p;
        if (Data.Skins.TryGetValue("default", out s) && s.TryGetValue(slotName, out m) && m.TryGetValue(name, out p)) return p;
        return name;
    }

    /// <summary>The colour a slot is drawn with.</summary>
    public Color FinalColor(Slot slot) => Multiply(Multiply(slot.AnimatedColor, slot.Tint), Color);

    public void SetToSetupPose()
    {
        foreach (var b in Bones) b.SetupPose();
        foreach (var s in Slots) s.SetupPose();
    }

    /// <summary>Poses the rig from the current entries of every track (higher tracks win); an entry
    /// still mixing is blended from the pose of the entry it replaced.</summary>
    public void Apply(AnimationState state)
    {
        SetToSetupPose();
        for (int track = 0; track < state.TrackCount; track++)
        {
            if (state.ShownEntry(track) is not { } entry) continue;
            if (entry.mixingFrom is { } from && entry.MixDuration > 0)
            {
                float alpha = Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f);
                if (_below.Length != Bones.Length) { _below = new BonePose[Bones.Length]; _mixFrom = new BonePose[Bones.Length]; }
                Save(_below);
                Pose(from);
                Save(_mixFrom);
                Load(_below);
                Pose(entry);
                for (int i = 0; i < Bones.Length; i++) Bones[i].Blend(_mixFrom[i], alpha);
            }
            else Pose(entry);
        }
    }

    // Bone poses kept for a mix, sized once with the rig.
    private BonePose[] _below = Array.Empty<BonePose>(), _mixFrom = Array.Empty<BonePose>();

    private void Save(BonePose[] to)
    {
        for (int i = 0; i < Bones.Length; i++) to[i] = new BonePose(Bones[i].X, Bones[i].Y, Bones[i].Rotation, Bones[i].ScaleX, Bones[i].ScaleY);
    }

    private void Load(BonePose[] from)
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            (b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY) = (from[i].X, from[i].Y, from[i].Rotation, from[i].ScaleX, from[i].ScaleY);
        }
    }

    internal readonly record struct BonePose(float X, float Y, float Rotation, float ScaleX, float ScaleY);

    private void Pose(TrackEntry entry)
    {
        float t = entry.AnimationTime;
        foreach (var tl in entry.Animation.Timelines)
        {
            switch (tl.Kind)
            {
                case TimelineKind.Translate:
                {
                    var v = AnimationData.Sample(tl.Keys, t);
                    var b = Bones[tl.Target];
                    b.X = b.Data.X + v.X; b.Y = b.Data.Y + v.Y;
                    break;
                }
                case TimelineKind.Rotate:
                    Bones[tl.Target].Rotation = Bones[tl.Target].Data.Rotation + AnimationData.Sample(tl.Keys, t).X;
                    break;
                case TimelineKind.Scale:
                {
                    var v = AnimationData.Sample(tl.Keys, t);
                    var b = Bones[tl.Target];
                    b.ScaleX = b.Data.ScaleX * v.X; b.ScaleY = b.Data.ScaleY * v.Y;
                    break;
                }
                case TimelineKind.Color:
                    Slots[tl.Target].AnimatedColor = new Color(AnimationData.Sample(tl.Keys, t));
                    break;
                case TimelineKind.Attachment:
                    if (tl.Keys.Count > 0 && t >= tl.Keys[0].Time) Slots[tl.Target].Attachment = AnimationData.SampleName(tl.Keys, t);
                    break;
            }
        }
    }

    private static Color Multiply(Color a, Color b) =>
        new(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);
}
