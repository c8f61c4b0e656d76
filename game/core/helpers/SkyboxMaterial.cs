namespace CakeGame;

/// <summary>
/// A scene's sky. The game is flat, so a sky is simply the colour the main camera clears to behind
/// everything; <see cref="SkyboxManager"/> switches between them.
/// </summary>
public sealed class SkyboxMaterial
{
    public SkyboxMaterial(string name, Color color) { this.name = name; this.color = color; }

    public string name { get; set; }
    public Color color { get; set; }

    public override string ToString() => name;
}
