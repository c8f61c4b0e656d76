/*
 * Eases the camera's height toward the target's height plus an offset, which the game manager
 * switches to ClimbOffset from the fourth piece on.
 */
namespace CakeGame;

/// <summary>The camera climbs after the living chicken in the physics steps; a dead one is not followed.</summary>
public sealed class CameraFollow_Jump : Component
{
    public static readonly Vector3 ClimbOffset = new(0f, 2f, 0f);

    public Transform? target;
    public Vector3 offset;
    public float smoothSpeed = 0.125f;
    public float Z;
    public Chicken_Jump? chicken_Jump;

    protected override void Start()
    {
        Z = transform.position.Z;
        // Looked up only here: a target assigned later leaves the camera still unless chicken_Jump
        // is set too.
        if (target is not null) chicken_Jump = target.gameObject.GetComponent<Chicken_Jump>();
    }

    protected override void FixedUpdate()
    {
        if (target is null || chicken_Jump is null || chicken_Jump.isDie || !target.gameObject.activeInHierarchy) return;
        var p = transform.position;
        float want = target.position.Y + offset.Y;
        // At 0.125 a step closes an eighth of the gap: 8 units off moves 1, then 0.875.
        transform.position = new Vector3(p.X, p.Y + (want - p.Y) * smoothSpeed, Z);
    }

    public void SetNewOffset() => offset = ClimbOffset;
}
