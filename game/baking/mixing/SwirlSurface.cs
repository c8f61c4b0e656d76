namespace CakeGame;

/// <summary>
/// What every swirled picture shares: the picture, where it stands on screen and the radius of its bowl.
/// </summary>
public abstract class SwirlSurface : Component
{
    public int bowlRadius = 128;
    public Texture textureInput = null!;
    public Transform? imageRect;
    public int textureHeight, textureWidth;
    public float imagePosX, imagePosY;

    public void GetMiddlePixel()
    {
        textureWidth = textureInput.width;
        textureHeight = textureInput.height;
        var p = (imageRect ?? transform).position;
        imagePosX = p.X;
        imagePosY = p.Y;
    }

    public Vector2 GetScreenResolution() => new(Screen.width, Screen.height);

    public bool IsMousePosInsideTheRing(float mousePosX, float mousePosY)
    {
        float dx = mousePosX - imagePosX, dy = mousePosY - imagePosY;
        return dx * dx + dy * dy <= (float)bowlRadius * bowlRadius;
    }
}
