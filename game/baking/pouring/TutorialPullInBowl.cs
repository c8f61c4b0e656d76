namespace CakeGame;

/// <summary>The pour step's hint hands; the step's own tap hints do the guiding, these stay for the scene to use.</summary>
public sealed class TutorialPullInBowl : Component
{
    public GameObject? handButter, handOil;

    public void ShowHandButter()
    {
        if (handButter) handButter!.SetActive(true);
    }
}
