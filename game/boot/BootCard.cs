using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame;

/// <summary>
/// SCAFFOLDING: a friendly title card shown until the game's real first scene exists. A tap on the
/// card gives it a little bounce and a click; the real start-up replaces this scene.
/// </summary>
public sealed class BootCard : Component
{
    public const string SceneName = "BootCard";
    public const string ClickSound = "Sounds/click";

    public SpriteRenderer cake = null!;
    public SpriteRenderer button = null!;
    public int taps;
    private float _bounce;
    private float _time;

    /// <summary>Registers the card's scene.</summary>
    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    /// <summary>Builds the card in the active scene and returns it.</summary>
    public static BootCard Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = new Color(255, 227, 238);
        camGo.transform.position = new Vector3(0, 0, -10);

        var bg = new GameObject("Background").AddComponent<SpriteRenderer>();
        bg.sprite = Content.LoadSprite("UI/Boot/Background");
        bg.sortingOrder = -10;

        var root = new GameObject("BootCard");
        var card = root.AddComponent<BootCard>();

        card.cake = new GameObject("Cake").AddComponent<SpriteRenderer>();
        card.cake.sprite = Content.LoadSprite("UI/Boot/Cake");
        card.cake.transform.SetParent(root.transform, false);
        card.cake.transform.localPosition = new Vector3(0, -0.35f, 0);

        var title = new GameObject("Title").AddComponent<TextRenderer>();
        title.text = "CakeGame";
        title.fontSize = 150;
        title.color = new Color(255, 255, 255);
        title.outlineColor = new Color(217, 102, 142);
        title.outlineWidth = 7;
        title.sortingOrder = 5;
        title.transform.SetParent(root.transform, false);
        title.transform.localPosition = new Vector3(0, 3.75f, 0);

        card.button = new GameObject("StartButton").AddComponent<SpriteRenderer>();
        card.button.sprite = Content.LoadSprite("UI/Boot/Button");
        card.button.sortingOrder = 4;
        card.button.transform.SetParent(root.transform, false);
        card.button.transform.localPosition = new Vector3(0, -4.1f, 0);

        var hint = new GameObject("TapToStart").AddComponent<TextRenderer>();
        hint.text = "Tap to start";
        hint.fontSize = 64;
        hint.color = Color.White;
        hint.outlineColor = new Color(79, 143, 56);
        hint.outlineWidth = 4;
        hint.sortingOrder = 6;
        hint.transform.SetParent(card.button.transform, false);
        hint.transform.localPosition = new Vector3(0, 0.05f, 0);
        return card;
    }

    /// <summary>A press at a screen point (pixels, bottom-left origin). True when it hit the card.</summary>
    public bool Tap(Vector2 screenPoint)
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var world = cam.ScreenToWorldPoint(screenPoint);
        var p = new Vector2(world.X, world.Y);
        if (!cake.worldBounds.Contains(p) && !button.worldBounds.Contains(p)) return false;
        taps++;
        _bounce = 1f;
        // The audio layer plays ClickSound here once it is wired in; until then the tap is logged.
        Debug.Log($"Boot card tapped ({ClickSound})");
        return true;
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        _bounce = MathF.Max(0, _bounce - Time.deltaTime * 3f);
        float squash = 1f + 0.12f * MathF.Sin(_bounce * MathF.PI * 2f) * _bounce;
        cake.transform.localScale = new Vector3(2f - squash, squash, 1);
        // A gentle breathing of the start button invites the tap.
        float s = 1f + 0.03f * MathF.Sin(_time * 3f);
        button.transform.localScale = new Vector3(s, s, 1);
    }
}
