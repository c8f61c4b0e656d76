namespace CakeGame;

/// <summary>A collider's object that hears the frame's world press when it lands on it (<see cref="WorldPress"/>).</summary>
public abstract class WorldPressReceiver : Component
{
    protected override void Update()
    {
        var hit = WorldPress.PressedThisFrame();
        if (hit is null || !ReferenceEquals(hit.gameObject, gameObject)) return;
        OnPressed();
    }

    /// <summary>A ring around a body: it never takes a press that also lands on a body.</summary>
    public virtual bool isRing => false;
    /// <summary>A body that beats the ring around it.</summary>
    public virtual bool isBody => false;

    /// <summary>The press callback.</summary>
    public abstract void OnPressed();
}
