using CakeGame.Engine;

namespace CakeGame;

/// <summary>Drives every <see cref="CloudUI"/> of the scene once per frame.</summary>
public sealed class CloudManager : Component
{
    public CloudUI[] cloudUIs = Array.Empty<CloudUI>();

    protected override void Start() => cloudUIs = FindObjectsOfType<CloudUI>().ToArray();

    protected override void Update()
    {
        foreach (var cloud in cloudUIs)
            if (cloud) cloud.UpdateMe(); // a cloud may go before its scene does
    }
}
