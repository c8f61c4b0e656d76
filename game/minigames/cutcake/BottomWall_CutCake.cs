namespace CakeGame;

/// <summary>The catcher under the screen: a regular cake that falls into it costs a heart; whatever falls in is put away.</summary>
public sealed class BottomWall_CutCake : Component, ITriggerEnter2D, ICollisionEnter2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other || other.GetComponent<ItemThrow_CutCake>() is not { } item) return;
        if (item.typeThrowItem == TypeThrowItem.Cake && !item.isBonusItem && !item.isCut) this.PostEvent(EventID.OnMissCakeItem);
        item.PutAway();
    }

    public void OnCollisionEnter2D(Collision2D c)
    {
        if (!c.collider || !c.collider.gameObject) return;
        if (c.collider.GetComponent<ItemThrow_CutCake>() is { } item) item.PutAway();
        else Destroy(c.collider.gameObject);
    }
}
