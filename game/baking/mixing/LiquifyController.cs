namespace CakeGame;

/// <summary>
/// A smear of a flat picture along a drag: every pixel near the start of the drag is copied along the
/// drag (fully within the touch radius, fading out to the effect radius), and nothing is smeared past
/// the bowl circle. The array holds only the bowl square, as for <see cref="TwistController"/>.
/// </summary>
public sealed class LiquifyController : Component
{
    /// <summary>The picture smeared when the scene gives none.</summary>
    public const string DefaultTexturePath = "Baking/Mix/Material2";

    public int effectRadius = 40;
    public int touchRadius = 15;
    public int bowlRadius = 128;
    public Color[] pixelColorArr = Array.Empty<Color>();
    public Texture textureInput = null!;
    public Image? materialImage;
    public Transform? imageRect;
    public int textureHeight, textureWidth;
    public float imagePosX, imagePosY;
    public float cutPointX, cutPointY;
    public Transform? go1, go2, go3;

    protected override void Awake()
    {
        // A copy: the loaded picture is shared by everything that shows it.
        if (textureInput is null || !textureInput) textureInput = Content.LoadTexture(DefaultTexturePath).Clone();
        if (materialImage is not null && materialImage) materialImage.sprite = Sprite.Create(textureInput, new Vector2(0.5f, 0.5f));
    }

    protected override void Start()
    {
        GetMiddlePixel();
        // Lowered by either side: a ring taller than the picture would read past its top and bottom.
        (effectRadius, bowlRadius) = SwirlKernel.ClampRadii(textureWidth, textureHeight, effectRadius, bowlRadius);
        if (touchRadius > effectRadius) touchRadius = effectRadius;
        var sq = Square;
        pixelColorArr = sq.Width > 0 ? textureInput.GetPixels(sq.X, sq.Y, sq.Width, sq.Height) : Array.Empty<Color>();
    }

    public SwirlKernel.Area Square => new(textureWidth / 2 - bowlRadius, textureHeight / 2 - bowlRadius, 2 * bowlRadius, 2 * bowlRadius);

    protected override void Update()
    {
        if (go1 is null || go2 is null || go3 is null) return;
        float hw = textureWidth / 2, hh = textureHeight / 2;
        var a = new Vector2(go1.position.X - imagePosX + hw, go1.position.Y - imagePosY + hh);
        var b = new Vector2(go2.position.X - imagePosX + hw, go2.position.Y - imagePosY + hh);
        if (GetCutPointLocalCoordinate(a.X, a.Y, b.X, b.Y) is { } c)
            go3.position = new Vector3(c.X - hw + imagePosX, c.Y - hh + imagePosY, 0);
    }

    /// <summary>A drag from the old to the new pointer position, in screen pixels.</summary>
    public void OnDragOnScreen(float oldMousePosX, float oldMousePosY, float newMousePosX, float newMousePosY)
    {
        if (MathF.Abs(newMousePosX - oldMousePosX) < 1f && MathF.Abs(newMousePosY - oldMousePosY) < 1f) return;
        bool oldIn = IsMousePosInsideTheRing(oldMousePosX, oldMousePosY), newIn = IsMousePosInsideTheRing(newMousePosX, newMousePosY);
        if (!oldIn && !newIn) return;
        if (!oldIn || !newIn)
        {
            if (GetCutPointWorldCoordinate(oldMousePosX, oldMousePosY, newMousePosX, newMousePosY) is not { } cut) return;
            if (!oldIn) (oldMousePosX, oldMousePosY) = (cut.X, cut.Y);
            else (newMousePosX, newMousePosY) = (cut.X, cut.Y);
        }
        float hw = textureWidth / 2, hh = textureHeight / 2;
        BlendingLiquid(oldMousePosX - imagePosX + hw, oldMousePosY - imagePosY + hh, newMousePosX - imagePosX + hw, newMousePosY - imagePosY + hh);
    }

    /// <summary>The smear itself, in texture pixels; the square is written back and uploaded.</summary>
    public void BlendingLiquid(float oldPixelPosX, float oldPixelPosY, float newPixelPosX, float newPixelPosY)
    {
        if (pixelColorArr.Length == 0) return;
        var sq = Square;
        var block = SwirlKernel.TargetBlock(sq, oldPixelPosX, oldPixelPosY, effectRadius);
        int cx = textureWidth / 2, cy = textureHeight / 2;
        long r2 = (long)bowlRadius * bowlRadius;
        for (int y = block.Y; y < block.Y + block.Height; y++)
            for (int x = block.X; x < block.X + block.Width; x++)
            {
                float dx = x - oldPixelPosX, dy = y - oldPixelPosY;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > effectRadius) continue;
                if ((long)(x - cx) * (x - cx) + (long)(y - cy) * (y - cy) > r2) continue;
                float k = d <= touchRadius || effectRadius <= touchRadius ? 1f : 1f - (d - touchRadius) / (effectRadius - touchRadius);
                BlendFromPixel(x, y, k, oldPixelPosX, oldPixelPosY, newPixelPosX, newPixelPosY);
            }
        textureInput.SetPixels(sq.X, sq.Y, sq.Width, sq.Height, pixelColorArr);
        textureInput.Apply(false);
    }

    /// <summary>Copies one pixel along its share of the drag, stopping at the bowl circle.</summary>
    public void BlendFromPixel(int pixelPosX, int pixelPosY, float distortionRatio, float oldTouchPosX, float oldTouchPosY, float newTouchPosX, float newTouchPosY)
    {
        var dest = GetPixelDestination(pixelPosX, pixelPosY, distortionRatio, oldTouchPosX, oldTouchPosY, newTouchPosX, newTouchPosY);
        int cx = textureWidth / 2, cy = textureHeight / 2;
        float ddx = dest.X - cx, ddy = dest.Y - cy;
        if (ddx * ddx + ddy * ddy > (float)bowlRadius * bowlRadius)
        {
            if (Crossing(new Vector2(pixelPosX, pixelPosY), dest, new Vector2(cx, cy), bowlRadius) is not { } edge) return;
            dest = edge;
        }
        OverlapColor(pixelPosX, pixelPosY, dest.X, dest.Y);
    }

    public Vector2 GetPixelDestination(int pixelPosX, int pixelPosY, float distortionRatio, float oldTouchPosX, float oldTouchPosY, float newTouchPosX, float newTouchPosY) =>
        new(pixelPosX + (newTouchPosX - oldTouchPosX) * distortionRatio, pixelPosY + (newTouchPosY - oldTouchPosY) * distortionRatio);

    /// <summary>Paints the colour of the start pixel along the straight line to the destination, both ends
    /// included; pixels of the line outside the square are skipped.</summary>
    public void OverlapColor(int startPixelPosX, int startPixelPosY, float destinationPixelPosX, float destinationPixelPosY)
    {
        var sq = Square;
        if (!sq.Contains(startPixelPosX, startPixelPosY) || !float.IsFinite(destinationPixelPosX) || !float.IsFinite(destinationPixelPosY)) return;
        var c = MixColor(pixelColorArr[sq.Index(startPixelPosX, startPixelPosY)], default);
        int ex = (int)MathF.Round(destinationPixelPosX), ey = (int)MathF.Round(destinationPixelPosY);
        if (ex == startPixelPosX)
        {
            int step = ey >= startPixelPosY ? 1 : -1;
            for (int y = startPixelPosY; ; y += step)
            {
                Paint(sq, startPixelPosX, y, c);
                if (y == ey) break;
            }
            return;
        }
        float slope = (destinationPixelPosY - startPixelPosY) / (destinationPixelPosX - startPixelPosX);
        int sx = ex >= startPixelPosX ? 1 : -1;
        for (int x = startPixelPosX; ; x += sx)
        {
            Paint(sq, x, (int)MathF.Round(startPixelPosY + slope * (x - startPixelPosX)), c);
            if (x == ex) break;
        }
    }

    private void Paint(SwirlKernel.Area sq, int x, int y, Color c)
    {
        if (sq.Contains(x, y)) pixelColorArr[sq.Index(x, y)] = c;
    }

    /// <summary>The crossing of the line through two screen points with the bowl circle around the image; null when the line misses it.</summary>
    public Vector2? GetCutPointWorldCoordinate(float point1X, float point1Y, float point2X, float point2Y) =>
        StoreCut(Crossing(new Vector2(point1X, point1Y), new Vector2(point2X, point2Y), new Vector2(imagePosX, imagePosY), bowlRadius));

    /// <summary>The same in texture pixels, around the texture's middle.</summary>
    public Vector2? GetCutPointLocalCoordinate(float point1X, float point1Y, float point2X, float point2Y) =>
        StoreCut(Crossing(new Vector2(point1X, point1Y), new Vector2(point2X, point2Y), new Vector2(textureWidth / 2, textureHeight / 2), bowlRadius));

    private Vector2? StoreCut(Vector2? p)
    {
        if (p is { } c) (cutPointX, cutPointY) = (c.X, c.Y);
        return p;
    }

    /// <summary>
    /// Where the line through P1 and P2 meets the circle: the root lying between the two x (or, for a
    /// vertical line, y) values when there is one, else the other; null when the line misses the circle.
    /// </summary>
    public static Vector2? Crossing(Vector2 p1, Vector2 p2, Vector2 centre, float radius)
    {
        float cx = centre.X, cy = centre.Y, R = radius;
        if (p1.X == p2.X)
        {
            float rest = R * R - (p1.X - cx) * (p1.X - cx);
            if (rest < 0 || p1.Y == p2.Y) return null;
            float root = MathF.Sqrt(rest);
            float y = cy + root;
            if (!Between(y, p1.Y, p2.Y)) y = cy - root;
            return new Vector2(p1.X, y);
        }
        float a = (p2.Y - p1.Y) / (p2.X - p1.X), b = p1.Y - a * p1.X;
        float k = cx + a * (cy - b);
        float D = 4f * k * k - 4f * (a * a + 1f) * (cx * cx + (cy - b) * (cy - b) - R * R);
        if (!(D >= 0) || !float.IsFinite(D)) return null;
        float sq = MathF.Sqrt(D);
        float x = (2f * cx + 2f * a * (cy - b) - sq) / (2f * a * a + 2f);
        if (!Between(x, p1.X, p2.X)) x = (2f * cx + 2f * a * (cy - b) + sq) / (2f * a * a + 2f);
        return new Vector2(x, a * x + b);
    }

    private static bool Between(float v, float a, float b) => v >= MathF.Min(a, b) && v <= MathF.Max(a, b);

    /// <summary>The smear keeps the painted colour as it is.</summary>
    public static Color MixColor(Color foregroundColor, Color backgroundColor) => foregroundColor;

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
