namespace CakeGame;

/// <summary>The decoration camera's zoom lives on the scene camera itself.</summary>
public sealed partial class MenuCutAndCatch
{
    public CameraHandler? cameraHandler;

    private void StartCamera()
    {
        if (cameraHandler || camera is null || !camera) return;
        cameraHandler = camera.gameObject.GetComponent<CameraHandler>() ?? camera.gameObject.AddComponent<CameraHandler>();
        cameraHandler.designCakeManager = designCakeManager;
    }
}
