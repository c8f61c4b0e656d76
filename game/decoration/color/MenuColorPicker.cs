/*
 * Keeps a ring of recent paint colours in step with a row of buttons. A paint event reaches
 * OnChangeColorPaint, which writes the ring and recolours the buttons. A press goes through
 * ClickButtonColor and, after ClickDelay, ChangeColor, which posts that same paint event. The post
 * comes back to this listener too, but its colour is already held, so it uses up no slot.
 */
namespace CakeGame;

/// <summary>
/// The drawing palette's row of recent colours: each new paint colour takes the oldest slot, and a press on
/// a slot makes its colour the paint colour again.
/// </summary>
public sealed class MenuColorPicker : Component
{
    public List<Button> listButtonColors = new();
    public List<Color> listColors = new();
    public int indexChangeColor;
    public int indexClick;

    public const float ClickDelay = 0.2f;
    private Action<object?>? _onPaint;

    protected override void Start()
    {
        if (listColors.Count < listButtonColors.Count)
            Debug.LogWarning($"Recent colours: {listButtonColors.Count} slots but {listColors.Count} colours; the others start white");
        while (listColors.Count < listButtonColors.Count) listColors.Add(Color.White);
        _onPaint = p => { if (p is Color c) OnChangeColorPaint(c); };
        this.RegisterListener(EventID.OnChangeColorPaint, _onPaint);
        ShowColorButtons();
    }

    protected override void OnDestroy()
    {
        if (_onPaint is not null) this.RemoveListener(EventID.OnChangeColorPaint, _onPaint);
    }

    public void ShowColorButtons()
    {
        for (int i = 0; i < listButtonColors.Count && i < listColors.Count; i++)
        {
            var b = listButtonColors[i];
            if (b && (b.image ?? b.GetComponent<Image>()) is { } img) img.color = listColors[i];
        }
    }

    public void OnChangeColorPaint(Color c)
    {
        // A colour already in a slot is ignored: repeats neither reorder the row nor advance the
        // index.
        if (listColors.Count == 0 || listColors.Contains(c)) return;
        if (indexChangeColor >= listColors.Count) indexChangeColor = 0;
        listColors[indexChangeColor] = c;
        // With three slots the index runs 0, 1, 2, 0, so the fourth new colour overwrites the
        // first.
        indexChangeColor = (indexChangeColor + 1) % listColors.Count;
        ShowColorButtons();
    }

    public void ClickButtonColor(int index)
    {
        if (index < 0 || index >= listColors.Count) { Debug.LogWarning($"Recent colours: no slot {index}"); return; }
        indexClick = index;
        // Restarts the delay, so of two quick presses only the later slot is posted.
        CancelInvoke(ChangeColor);
        Invoke(ChangeColor, ClickDelay);
    }

    public void ChangeColor()
    {
        if (indexClick < 0 || indexClick >= listColors.Count) return;
        this.PostEvent(EventID.OnChangeColorPaint, listColors[indexClick]);
    }
}
