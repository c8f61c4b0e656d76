namespace CakeGame;

/// <summary>Small pieces scene builders share.</summary>
public static class SceneSprites
{
    /// <summary>A new object at <paramref name="place"/> drawing the sprite at <paramref name="path"/>.</summary>
    public static SpriteRenderer Place(string name, string path, Vector3 place, int order)
    {
        var go = new GameObject(name);
        go.transform.position = place;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Content.LoadSprite(path);
        sr.sortingOrder = order;
        return sr;
    }
}
