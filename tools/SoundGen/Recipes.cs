namespace CakeGame.Tools.SoundGen;

/// <summary>One clip: its path under the sounds folder (no extension), rate and synthesis.</summary>
public sealed record Recipe(string Path, int SampleRate, Func<int, float[]> Render, string About);

/// <summary>
/// Every generated clip. Add a row per new sound: the path is what the game loads ("BG/bgHome" is
/// "Sounds/BG/bgHome"); effects are 44.1 kHz, music loops 22.05 kHz to stay small.
/// </summary>
public static class Recipes
{
    public const int Effect = 44100;
    public const int Music = 22050;

    public static readonly Recipe[] All =
    [
        new("click", Effect, Effects.Click, "button press"),
        new("pop", Effect, Effects.Pop, "bubble pop"),
        new("chime", Effect, Effects.Chime, "two-note bell, something good happened"),
        new("whoosh", Effect, Effects.Whoosh, "something flies past"),
        new("sizzle", Effect, Effects.Sizzle, "batter on a warm pan"),
        new("BG/bgHome", Music, Songs.Home, "hub music loop"),
    ];
}
