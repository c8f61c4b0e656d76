namespace CakeGame;

/// <summary>Turns a press in the world into a tap on the shelf ingredient under it, while the game is playing.</summary>
public sealed class ClickManager : Component
{
    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var gm = Gamemanager.instance;
        if (!gm || gm.stateGame != StateGame.Playing) return;
        var cam = Camera.main;
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        if (!hit) return;
        hit.collider!.GetComponent<BakingMaterialItem>()?.OnClick();
    }
}
