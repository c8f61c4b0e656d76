namespace CakeGame;

/// <summary>
/// A band around the chicken's middle: a piece (or the bottom wall) that reaches it has met the
/// chicken from the side or below, and the chicken dies.
/// </summary>
public sealed class CheckDie_Jump : Component, ITriggerEnter2D
{
    public Chicken_Jump? chicken_Jump;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (chicken_Jump is null || chicken_Jump.isDie) return;
        var wall = chicken_Jump.gameManager_Jump?.wallBottom;
        if (other.GetComponent<PieceCake_Jump>() is not null || (wall is not null && ReferenceEquals(other, wall)))
            chicken_Jump.OnDie();
    }
}
