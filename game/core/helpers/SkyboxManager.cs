using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Cycles the scene's sky through <see cref="skyboxs"/>: the first call (made at start) shows the first,
/// each further call the next, wrapping round.
/// </summary>
public sealed class SkyboxManager : Component
{
    /// <summary>Set on the scene object.</summary>
    public SkyboxMaterial?[] skyboxs = Array.Empty<SkyboxMaterial?>();
    public int index = -1;

    protected override void Start() => SetSkybox();

    public void SetSkybox()
    {
        if (skyboxs.Length == 0)
        {
            Debug.LogWarning($"'{name}' has no skies to switch between");
            return;
        }
        index++;
        if (index >= skyboxs.Length) index = 0;
        var sky = skyboxs[index];
        if (sky is null)
        {
            Debug.LogWarning($"Sky {index} of '{name}' is not set; the sky stays as it is");
            return;
        }
        Apply(sky);
    }

    /// <summary>Makes <paramref name="sky"/> the scene's sky: the main camera clears to its colour.</summary>
    public static bool Apply(SkyboxMaterial sky)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            Debug.LogWarning($"No main camera to show the sky '{sky.name}'");
            return false;
        }
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.backgroundColor = sky.color;
        return true;
    }
}
