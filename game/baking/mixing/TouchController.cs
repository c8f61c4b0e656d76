/*
 * Polls the pointer each frame: a press sets the touching flag, later frames pass the position to
 * the twist controller, and release clears it.
 */
namespace CakeGame;

/// <summary>Drives <see cref="TwistController.OnHoldOnScreen"/> with the primary pointer while it is held.</summary>
public sealed class TouchController : Component
{
    public LiquifyController? liquidController;
    public TwistController? twistController;
    public bool isTouching;
    public float lastPosX, lastPosY;

    protected override void Update()
    {
        var p = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            lastPosX = p.X;
            lastPosY = p.Y;
            isTouching = true;
        }
        // The flag limits swirling to presses seen here; a button already held at the first update
        // does nothing until pressed again.
        if (Input.GetMouseButton(0) && isTouching)
        {
            if (twistController is not null && twistController) twistController.OnHoldOnScreen(p.X, p.Y);
            lastPosX = p.X;
            lastPosY = p.Y;
        }
        if (Input.GetMouseButtonUp(0)) isTouching = false;
    }
}
