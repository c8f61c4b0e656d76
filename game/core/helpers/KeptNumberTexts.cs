using System.Globalization;

namespace CakeGame;

/// <summary>
/// Texts made of a fixed start and a whole number ("+ 25"), each made once and kept, up to a bound, so a label or
/// a log line asked for ahead shows in play without making a string. For the game thread.
/// </summary>
public sealed class KeptNumberTexts(string start, int most)
{
    private readonly Dictionary<int, string> _texts = new();

    public string Of(int number)
    {
        if (_texts.TryGetValue(number, out var text)) return text;
        text = start + number.ToString(CultureInfo.InvariantCulture);
        if (_texts.Count < most) _texts[number] = text;
        return text;
    }
}
