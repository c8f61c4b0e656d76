/*
 * Builds the more-games panel in code and registers the templates of its built-in entries. AddTo
 * gives the game one factory per anim, and each factory makes an object that loops that anim's
 * idle animation. Build nests dimmer, manager and card, fills the card with buttons and position
 * markers, then hands those references to the manager it returns. The class holds no changing
 * state, so each Build call makes a separate wall.
 */
using CakeGame;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>
/// The more-games wall as the hub carries it: the built-in catalogue with its entry templates, the
/// dimmer, the panel with its buttons, and the wiring to the hub's more-games button.
/// </summary>
public static class CrossPromotionWall
{
    /// <summary>The built-in catalogue (made-up apps of a made-up maker), read when nothing was downloaded.</summary>
    public const string DefaultCatalogue = "DefaultMoreGames/moregames";
    public const string ButtonSprite = "Menu/button_more_games";
    /// <summary>
    /// The close button and side markers are placed from this size, but the arrows at x -410 and
    /// 410 and the link button at y -300 are fixed numbers, so a new size means checking those too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1100, 820);

    /// <summary>The anims of the built-in entries; each is a template "DefaultMoreGames/Prefab/" + anim.</summary>
    public static readonly IReadOnlyList<string> BuiltInAnims = ["FoxyFarm", "RocketPop", "BubbleFish", "ChooChoo", "BeeGarden", "TeddyDress", "Icon"];

    /// <summary>
    /// Each pass of the loop captures its own anim, so a factory that runs later still builds the
    /// entry it was registered for.
    /// </summary>
    public static void AddTo(GameDefinition game)
    {
        foreach (var anim in BuiltInAnims)
            game.Template(CrossPromotionManager.DefaultPrefabFolder + anim, () => Entry(anim));
    }

    /// <summary>
    /// Rig paths are lower case while template names keep their capitals: "FoxyFarm" gives
    /// "Anim/DefaultMoreGames/foxyfarm".
    /// </summary>
    public static string RigOf(string anim) => "Anim/DefaultMoreGames/" + anim.ToLowerInvariant();

    private static GameObject Entry(string anim)
    {
        var rt = UI.CreateObject(anim, (Transform?)null);
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.dataPath = RigOf(anim);
        g.startingAnimation = CrossPromotionManager._animIdle;
        g.startingLoop = true;
        return rt.gameObject;
    }

    /// <summary>Builds the wall over <paramref name="canvas"/>, opened by <paramref name="btGame"/>.</summary>
    public static CrossPromotionManager Build(Transform canvas, Button btGame)
    {
        // The dimmer: a full-screen image, clear and letting taps through until the wall opens.
        var dimRt = UI.CreateObject("CrossPromotionDimmer", canvas);
        // Reaches 5 units past the canvas on every side.
        dimRt.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
        var dimmer = dimRt.gameObject.AddComponent<Image>();
        dimmer.sprite = Content.LoadSprite("UI/Common/backdrop");
        dimmer.color = new Color(0, 0, 0, 0);
        dimmer.raycastTarget = false;

        // The manager sits under the dimmer, so the card and everything on it are drawn as the
        // dimmer's descendants.
        var wallRt = UI.CreateObject("CrossPromotionManager", dimRt.transform);
        wallRt.Stretch(Vector2.Zero, Vector2.Zero);
        var wall = wallRt.gameObject.AddComponent<CrossPromotionManager>();

        var card = UI.CreateImage(wallRt.transform, "CrossPromotionView", PopupKit.CardSprite, PanelSize);
        card.type = Image.Type.Sliced;
        card.spriteBorder = new Vector4(MainMenuScene.CardBorder, MainMenuScene.CardBorder, MainMenuScene.CardBorder, MainMenuScene.CardBorder);
        // The card takes taps itself, so a tap between its buttons does not reach what lies behind
        // it.
        card.raycastTarget = true;
        var c = card.transform;
        MenuTemplates.Ribbon(c, ButtonSprite, PanelSize.Y);

        var animView = UI.CreateObject("AnimView", c);
        animView.anchoredPosition = new Vector2(0, 40);
        // Both markers lie 60 units beyond the card's edges: 1100 / 2 + 60 = 610, to the right for
        // next and to the left for previous.
        var nextPos = UI.CreateObject("NextPos", c);
        nextPos.anchoredPosition = new Vector2(PanelSize.X / 2 + 60, 40);
        var prevPos = UI.CreateObject("PrevPos", c);
        prevPos.anchoredPosition = new Vector2(-PanelSize.X / 2 - 60, 40);

        var prev = Round(c, "BtnPrev", "UI/Common/button_back", new Vector2(-410, 40), 130);
        var next = Round(c, "BtnNext", "UI/Common/button_back", new Vector2(410, 40), 130);
        // Both arrows use the same back-pointing sprite; a negative x scale mirrors this one to
        // point forward.
        next.transform.localScale = new Vector3(-1, 1, 1);
        // The centre is at (510, 380), so the 128-unit button overhangs the card's top-right
        // corner.
        var close = Round(c, "BtnClose", "UI/Common/button_close", new Vector2(PanelSize.X / 2 - 40, PanelSize.Y / 2 - 30), 128);
        var link = MenuTemplates.PillButton(c, "BtnLink", "UI/Common/button_pill_green", "Menu/icon_play", new Vector2(0, -300), new Vector2(360, 135));

        // A missing catalogue becomes an empty text and a warning; the wall is still built.
        wall.defaultMoreGameTextAsset = Content.LoadText(DefaultCatalogue)?.text ?? "";
        if (wall.defaultMoreGameTextAsset.Length == 0) Debug.LogWarning($"More games: no built-in catalogue at '{DefaultCatalogue}'");
        // These are set after AddComponent has returned, so code that runs while the component is
        // being attached cannot count on them.
        wall.BtnGame = btGame;
        wall.BtnClose = close;
        wall.BtnNext = next;
        wall.BtnPrev = prev;
        wall.BtnLink = link;
        wall.CrossPromotionView = c;
        wall.AnimView = animView.transform;
        wall.NextPos = nextPos.transform;
        wall.PrevPos = prevPos.transform;
        return wall;
    }

    /// <summary>The hub's more-games button.</summary>
    public static Button MoreGamesButton(Transform parent, Vector2 at)
    {
        var b = Round(parent, "btMoreGames", ButtonSprite, at, 160);
        return b;
    }

    private static Button Round(Transform parent, string name, string sprite, Vector2 at, float size)
    {
        var b = UI.CreateButton(parent, name, sprite, new Vector2(size, size));
        b.rectTransform.anchoredPosition = at;
        b.transition = Selectable.Transition.Scale;
        return b;
    }
}
