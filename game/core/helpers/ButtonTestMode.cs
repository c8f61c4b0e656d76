using CakeGame.Engine;

namespace CakeGame;

/// <summary>A control that only test builds show: hidden unless <see cref="Gamemanager.isTestMode"/> is set.</summary>
public sealed class ButtonTestMode : Component
{
    protected override void Start()
    {
        var gm = Gamemanager.instance;
        if (gm == null || !gm.isTestMode) gameObject.SetActive(false);
    }
}
