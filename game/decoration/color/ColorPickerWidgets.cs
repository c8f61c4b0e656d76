namespace CakeGame;

/// <summary>
/// The picker widgets around a hub: a saturation-value square with a hue bar beside it. The widgets set the
/// hub's colour as the finger moves, follow the colour the hub selects, and the end of a touch on them is the
/// hub's release.
/// </summary>
public static class ColorPickerWidgets
{
    private const string Art = BodyFloors.ArtRoot;
    private const float MinHueSaturation = 0.05f, HueBarSaturation = 0.7f;

    /// <summary>Builds the square (side <paramref name="side"/>) with its hue bar to the right, centred at <paramref name="at"/>.</summary>
    public static (SaturationValueField field, HueBar bar) Build(Transform parent, ColorHub hub, Vector2 at, float side, float barHeight)
    {
        var fieldRt = UI.CreateObject("colorField", parent, new Vector2(side, side));
        fieldRt.anchoredPosition = at;
        var field = fieldRt.gameObject.AddComponent<SaturationValueField>();
        field.handleRect = Marker(fieldRt.transform);

        var barRt = UI.CreateObject("hueBar", parent, new Vector2(70, barHeight));
        barRt.anchoredPosition = at + new Vector2(side / 2 + 65, 0);
        var bar = barRt.gameObject.AddComponent<HueBar>();
        bar.handleRect = Marker(barRt.transform);

        // The square keeps its own hue, so dragging to black and back keeps the colour family.
        field.onValueChanged.AddListener((s, v) => hub.selectedColor = ColorMath.HsvToRgb(field.hue, s, v));
        bar.onValueChanged.AddListener(h =>
        {
            field.SetHue(h);
            // On white or grey a hue alone shows nothing; a child sliding the rainbow expects a colour.
            float s = field.saturation < MinHueSaturation ? HueBarSaturation : field.saturation;
            float v = field.value < MinHueSaturation ? 1f : field.value;
            hub.selectedColor = ColorMath.HsvToRgb(h, s, v);
        });
        hub.onColorChange.AddListener(c => { field.Follow(c); bar.Follow(c); });
        field.onReleased.AddListener(hub.Release);
        bar.onReleased.AddListener(hub.Release);
        return (field, bar);
    }

    private static RectTransform Marker(Transform parent)
    {
        var m = UI.CreateImage(parent, "marker", Art + "picker_marker");
        m.raycastTarget = false;
        return m.rectTransform;
    }
}
