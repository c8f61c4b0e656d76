using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// SCAFFOLDING: the plain labelled card a scene shows until its own work builds it: a friendly
/// background, the scene's name as a big title, and a big "Back to the street" button that goes to
/// "MainMenu" through the loader. The game's definition gives a card to every scene it has no builder for.
/// </summary>
public sealed class ScaffoldSceneCard : Component
{
    public const string BackgroundSprite = "UI/Boot/Background";
    public const string BackButtonSprite = "UI/Common/button_pill_green";
    public const string BackLabel = "Back to the street";

    /// <summary>What each scene is for, shown under its name.</summary>
    public static readonly IReadOnlyDictionary<string, string> Captions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [MyConstant.sceneMainMenu] = "The cake street",
        [MyConstant.sceneChooseBakingmaterial] = "Pick the ingredients",
        [MyConstant.scenePourIntoBowl] = "Pour them into the bowls",
        [MyConstant.sceneMixBakingMaterial] = "Mix and bake",
        [MyConstant.sceneCutAndCatchCake] = "Cut, catch and decorate",
        [MyConstant.sceneCutCake] = "Cut the cake",
        [MyConstant.sceneSmashCockroaches] = "Smash the cockroaches",
        [MyConstant.sceneChickenJump] = "Jumping chicken",
        [MyConstant.sceneFindEgg] = "Find the chick",
        [MyConstant.sceneCatchEgg] = "Catch the eggs",
    };

    public string sceneName = "";
    public Button backButton = null!;

    /// <summary>Builds the card of <paramref name="sceneName"/> in the active scene.</summary>
    public static ScaffoldSceneCard Build(string sceneName)
    {
        var canvas = ScaffoldCards.CreateCameraAndCanvas(new Color(255, 227, 238));
        ScaffoldCards.Background(canvas.transform, BackgroundSprite, new Color(255, 227, 238));

        var card = canvas.gameObject.AddComponent<ScaffoldSceneCard>();
        card.sceneName = sceneName;
        // So a capture or a log tells a card from a built scene.
        Debug.Log("SCAFFOLDING card: " + sceneName);

        ScaffoldCards.Title(canvas.transform, "Title", sceneName, 130, new Vector2(0, 300));
        ScaffoldCards.Caption(canvas.transform, Captions.GetValueOrDefault(sceneName, "Coming soon"), new Vector2(0, 160));

        card.backButton = ScaffoldCards.BigButton(canvas.transform, "BackToStreet", BackButtonSprite, BackLabel,
            new Vector2(800, 300), new Vector2(0, -230), 84, new Color(70, 160, 70), card.ClickBackToStreet);
        return card;
    }

    /// <summary>Goes to "MainMenu" behind the loading panel.</summary>
    public void ClickBackToStreet() => ScaffoldCards.GoTo(MyConstant.sceneMainMenu);
}
