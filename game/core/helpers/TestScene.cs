using CakeGame.Engine;

namespace CakeGame;

/// <summary>A test page: its button hides the waiting object and shows the other one.</summary>
public sealed class TestScene : Component
{
    public Button? bt;
    public GameObject? wait;
    public GameObject? dovaobat;

    protected override void Start()
    {
        if (bt) bt!.onClick.AddListener(ClickBt);
        else Debug.LogWarning($"'{name}' has no button to listen to");
    }

    private void ClickBt()
    {
        if (wait) wait!.SetActive(false);
        if (dovaobat) dovaobat!.SetActive(true);
    }
}
