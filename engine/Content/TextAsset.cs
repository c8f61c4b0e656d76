/*
 * Pairs a file's bytes with their text, decoding on first read when built from bytes.
 */
using System.Text;

namespace CakeGame.Engine;

/// <summary>A text file of the content (.txt, .json, .csv), read as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private string _name;
    private string? _text;

    public TextAsset(byte[] bytes, string name) { this.bytes = bytes; _name = name; }
    public TextAsset(string text, string name = "") { _text = text; bytes = Encoding.UTF8.GetBytes(text); _name = name; }

    public byte[] bytes { get; }
    /// <summary>
    /// GetString keeps a leading byte order mark, so it is trimmed here; text given as a string is
    /// returned untrimmed.
    /// </summary>
    public string text => _text ??= new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    public override string name { get => _name; set => _name = value ?? ""; }
    public override string ToString() => text;
}
