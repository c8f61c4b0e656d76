namespace CakeGame.Engine;

/// <summary>
/// An output group of the mixer. Everything routed to a group plays with the group's pitch and volume
/// on top of its source's own. Two stock groups: <see cref="Normal"/> and <see cref="DoubleSpeed"/>
/// (pitch x2: twice as fast and an octave up). A source with no group plays as Normal.
/// </summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name, float pitch = 1f, float volume = 1f)
    {
        this.name = name;
        this.pitch = pitch;
        this.volume = volume;
    }

    public string name { get; }
    public float pitch { get; }
    public float volume { get; }

    public static AudioMixerGroup Normal { get; } = new("Normal");
    public static AudioMixerGroup DoubleSpeed { get; } = new("DoubleSpeed", pitch: 2f);

    public override string ToString() => name;
}
