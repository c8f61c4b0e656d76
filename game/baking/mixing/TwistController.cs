namespace CakeGame;

/// <summary>
/// The bowl swirl on a flat picture of the interface, driven by the pointer: the same turn and mix as
/// the bowls (<see cref="SwirlKernel"/>) with a fixed speed of 4, on an array holding only the bowl
/// square. While the pointer is held inside the ring the picture's "_MultipleUV_Fade_1" is 0.1.
/// </summary>
public sealed class TwistController : Component
{
    public const string FadeProperty = "_MultipleUV_Fade_1";
    public const float Speed = 4f;

    public int effectRadius = 35;
    public int bowlRadius = 128;
    /// <summary>The bowl square, 2R by 2R from (W div 2 - R, H div 2 - R), rows from the bottom.</summary>
    public Color[] pixelColorArr = Array.Empty<Color>();
    public Texture? resourceTexture;
    public Texture textureInput = null!;
    public Image? materialImage;
    public Transform? imageRect;
    public Material? materialBackingBowl;
    public int textureHeight, textureWidth;
    public float imagePosX, imagePosY;
    public Color[] tempPixelColorArr = Array.Empty<Color>();

    protected override void Awake()
    {
        if (resourceTexture is null || !resourceTexture)
        {
            Debug.LogError($"'{name}' has no picture to swirl; using a plain one");
            resourceTexture = new Texture(2, 2);
        }
        textureInput = resourceTexture.Clone();
        if (materialImage is not null && materialImage) materialImage.sprite = Sprite.Create(textureInput, new Vector2(0.5f, 0.5f));
    }

    protected override void Start()
    {
        if (materialImage is not null && materialImage) materialBackingBowl = materialImage.material ??= new Material();
        GetMiddlePixel();
        // Clamp before taking the square, so a ring larger than the picture cannot read past its edges.
        (effectRadius, bowlRadius) = SwirlKernel.ClampRadii(textureWidth, textureHeight, effectRadius, bowlRadius);
        var sq = Square;
        pixelColorArr = sq.Width > 0 ? textureInput.GetPixels(sq.X, sq.Y, sq.Width, sq.Height) : Array.Empty<Color>();
        tempPixelColorArr = new Color[pixelColorArr.Length];
    }

    /// <summary>The texture pixels the arrays hold.</summary>
    public SwirlKernel.Area Square => new(textureWidth / 2 - bowlRadius, textureHeight / 2 - bowlRadius, 2 * bowlRadius, 2 * bowlRadius);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) GetMiddlePixel();
        if (Input.GetMouseButtonUp(0)) materialBackingBowl?.SetFloat(FadeProperty, 0f);
        if (Input.GetMouseButton(0)) OnHoldOnScreen(Input.mousePosition.X, Input.mousePosition.Y);
    }

    /// <summary>One swirl around a pointer given in screen pixels; the square is written back either way.</summary>
    public void OnHoldOnScreen(float mousePosX, float mousePosY)
    {
        if (pixelColorArr.Length == 0) return;
        var sq = Square;
        if (IsMousePosInsideTheRing(mousePosX, mousePosY))
        {
            materialBackingBowl?.SetFloat(FadeProperty, 0.1f);
            Array.Copy(pixelColorArr, tempPixelColorArr, pixelColorArr.Length);
            float u = mousePosX - imagePosX + textureWidth / 2, v = mousePosY - imagePosY + textureHeight / 2;
            SwirlKernel.Pass(tempPixelColorArr, pixelColorArr, sq, textureWidth / 2, textureHeight / 2, u, v,
                effectRadius, bowlRadius, Speed * Time.deltaTime);
        }
        textureInput.SetPixels(sq.X, sq.Y, sq.Width, sq.Height, pixelColorArr);
        textureInput.Apply(false);
    }

    public void ReplacePixelColor(int pixelPosX, int pixelPosY, float rotateRadian, float distanceToTouch, float touchPosX, float touchPosY)
    {
        var sq = Square;
        if (!SwirlKernel.TrySource(sq, textureWidth / 2, textureHeight / 2, bowlRadius, pixelPosX, pixelPosY, rotateRadian, touchPosX, touchPosY, out int sx, out int sy)) return;
        int own = sq.Index(pixelPosX, pixelPosY);
        pixelColorArr[own] = MixColor(pixelColorArr[sq.Index(sx, sy)], pixelColorArr[own]);
    }

    public static Color MixColor(Color foregroundColor, Color backgroundColor) => SwirlKernel.MixColor(foregroundColor, backgroundColor);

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

    public static Texture textureFromSprite(Sprite sprite) => Twist_Quo.textureFromSprite(sprite);
}
