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
    public string? AttachmentPath(Slot slot)
    {
        var name = slot.Attachment;
        if (name is null) return null;
        if (Data.Skins.TryGetValue(Skin, out var s) && s.TryGetValue(slot.Name, out var m) && m.TryGetValue(name, out var p)) return p;
        if (Data.Skins.TryGetValue("default", out s) && s.TryGetValue(slot.Name, out m) && m.TryGetValue(name, out p)) return p;
        return name;
    }

    /// <summary>The colour a slot is drawn with.</summary>
    public Color FinalColor(Slot slot) => Multiply(Multiply(slot.AnimatedColor, slot.Tint), Color);

    public void SetToSetupPose()
    {
        foreach (var b in Bones) b.SetupPose();
        foreach (var s in Slots) s.SetupPose();
    }

    /// <summary>Poses the rig from the current entries of every track (higher tracks win).</summary>
    public void Apply(AnimationState state)
    {
        SetToSetupPose();
        for (int track = 0; track < state.TrackCount; track++)
        {
            if (state.ShownEntry(track) is not { } entry) continue;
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
    }

    private static Color Multiply(Color a, Color b) =>
        new(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);
}
