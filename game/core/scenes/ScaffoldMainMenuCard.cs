using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// SCAFFOLDING: the hub until the real one is built: a big button per scene of the game, each
/// going there through the loader.
/// </summary>
public sealed class ScaffoldMainMenuCard : Component
{
    public const string BackgroundSprite = "Menu/background";
    public const string BakingButtonSprite = "UI/Common/button_pill_orange";
    public const string MiniGameButtonSprite = "UI/Common/button_pill_blue";

    public readonly Dictionary<string, Button> buttons = new(StringComparer.Ordinal);

    public static void Register() => SceneManager.Register(MyConstant.sceneMainMenu, _ => Build());

    public static ScaffoldMainMenuCard Build()
    {
        var canvas = ScaffoldCards.CreateCameraAndCanvas(new Color(207, 236, 255));
        ScaffoldCards.Background(canvas.transform, BackgroundSprite, new Color(207, 236, 255));
        var card = canvas.gameObject.AddComponent<ScaffoldMainMenuCard>();

        ScaffoldCards.Title(canvas.transform, "Title", MyConstant.sceneMainMenu, 120, new Vector2(0, 420));

        // Three rows of three: the four baking steps first (orange), then the five mini-games (blue).
        var scenes = ScaffoldSceneCard.SceneNames.Where(n => n != MyConstant.sceneMainMenu).ToArray();
        var size = new Vector2(512, 192);
        for (int i = 0; i < scenes.Length; i++)
        {
            var name = scenes[i];
            int row = i / 3, col = i % 3;
            var pos = new Vector2((col - 1) * 580, 200 - row * 225);
            bool baking = i < 4;
            var b = ScaffoldCards.BigButton(canvas.transform, "Button_" + name, baking ? BakingButtonSprite : MiniGameButtonSprite,
                name, size, pos, 50, baking ? new Color(184, 98, 26) : new Color(42, 109, 170), () => ScaffoldCards.GoTo(name));
            card.buttons[name] = b;
        }
        return card;
    }
}
