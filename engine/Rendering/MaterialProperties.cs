namespace CakeGame.Engine;

/// <summary>
/// The material properties every draw honours (sprites, meshes, texts and UI graphics alike):
/// <list type="bullet">
/// <item>"_SpriteFade": alpha multiplier, 0 (gone) to 1 (as drawn; the default).</item>
/// <item>"_Color": a tint multiplied with the renderer's own colour (straight alpha; white by default).</item>
/// <item>"_OverlayColor" and "_OverlayAmount": the sprite's colour moves toward the overlay colour by the
/// amount (0 none, 1 flat overlay colour) while its alpha stays; the overlay colour's alpha scales the amount.</item>
/// </list>
/// Values outside 0..1 are clamped; a non-finite value counts as unset.
/// </summary>
public static class MaterialProperty
{
    public const string SpriteFade = "_SpriteFade";
    public const string Color = "_Color";
    public const string OverlayColor = "_OverlayColor";
    public const string OverlayAmount = "_OverlayAmount";

    /// <summary>What the drawing assumes for a float that was never set.</summary>
    public static float DefaultFloat(string property) => property == SpriteFade ? 1f : 0f;
}

/// <summary>The drawing's digest of a material's standard properties (cached per material version).</summary>
internal readonly struct MaterialLook
{
    /// <summary>Tint multiplier as 0..1 channels (fade folded into alpha).</summary>
    public readonly Vector4 Multiply;
    /// <summary>Overlay colour (straight, 0..1) and its effective amount 0..1.</summary>
    public readonly Vector3 Overlay;
    public readonly float OverlayAmount;
    public readonly bool Multiplies;

    private MaterialLook(Vector4 multiply, Vector3 overlay, float amount)
    {
        Multiply = multiply;
        Overlay = overlay;
        OverlayAmount = amount;
        Multiplies = multiply != Vector4.One;
    }

    public bool HasOverlay => OverlayAmount > 0f;

    public static MaterialLook From(Material m)
    {
        var mul = Vector4.One;
        if (m.Colors.TryGetValue(MaterialProperty.Color, out var c)) mul = c.ToVector4();
        if (m.TryGetFloat(MaterialProperty.SpriteFade, out float fade) && float.IsFinite(fade)) mul.W *= Math.Clamp(fade, 0f, 1f);
        float amount = 0f;
        var overlay = Vector3.One;
        if (m.TryGetFloat(MaterialProperty.OverlayAmount, out float k) && float.IsFinite(k) && k > 0f)
        {
            var oc = m.Colors.TryGetValue(MaterialProperty.OverlayColor, out var o) ? o : Microsoft.Xna.Framework.Color.White;
            overlay = oc.ToVector3();
            amount = Math.Clamp(k, 0f, 1f) * (oc.A / 255f);
        }
        return new MaterialLook(mul, overlay, amount);
    }

    /// <summary>The straight-alpha tint with "_Color" and "_SpriteFade" applied.</summary>
    public Color Apply(Color straight) =>
        Multiplies ? new Color(straight.ToVector4() * Multiply) : straight;

    /// <summary>The colour of the base pass (premultiplied): the sprite's own colour weighed by 1 - amount.</summary>
    public Color BasePass(Color premultiplied)
    {
        float keep = 1f - OverlayAmount;
        return new Color((byte)MathF.Round(premultiplied.R * keep), (byte)MathF.Round(premultiplied.G * keep),
            (byte)MathF.Round(premultiplied.B * keep), premultiplied.A);
    }

    /// <summary>The colour of the overlay pass drawn through the alpha mask: the overlay colour times the
    /// amount and the draw's alpha, with alpha 0 so the premultiplied blend simply adds it.</summary>
    public Color OverlayPass(Color premultiplied)
    {
        float s = OverlayAmount * premultiplied.A;
        return new Color((byte)MathF.Round(Overlay.X * s), (byte)MathF.Round(Overlay.Y * s), (byte)MathF.Round(Overlay.Z * s), (byte)0);
    }

    /// <summary>Both passes in one colour, exact where the texture is white (solid fills, glyphs).</summary>
    public Color Flat(Color premultiplied)
    {
        var b = BasePass(premultiplied);
        var o = OverlayPass(premultiplied);
        return new Color(Math.Min(255, b.R + o.R), Math.Min(255, b.G + o.G), Math.Min(255, b.B + o.B), (int)premultiplied.A);
    }
}

/// <summary>Material properties tweened by name. The tween's target is the material's owner renderer when it
/// has one (so it dies with it and <c>DOTween.Kill(renderer)</c> stops it), else the material itself.</summary>
public static class MaterialTweenExtensions
{
    public static Tweener DOFloat(this Material material, float endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return DOTween.To(() => material.GetFloat(property), v => material.SetFloat(property, v), endValue, duration)
            .SetTarget(material.owner ?? (object)material);
    }

    public static Tweener DOColor(this Material material, Color endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return DOTween.To(() => material.GetColor(property), c => material.SetColor(property, c), endValue, duration)
            .SetTarget(material.owner ?? (object)material);
    }

    /// <summary>Tweens "_Color".</summary>
    public static Tweener DOColor(this Material material, Color endValue, float duration) =>
        material.DOColor(endValue, MaterialProperty.Color, duration);

    /// <summary>Tweens the alpha of "_Color" only.</summary>
    public static Tweener DOFade(this Material material, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return DOTween.ToAlpha(() => material.color, c => material.color = c, endValue, duration)
            .SetTarget(material.owner ?? (object)material);
    }
}
