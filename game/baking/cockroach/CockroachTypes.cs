namespace CakeGame;

/// <summary>A cockroach that sits and idles, or one that crosses the screen on a curve.</summary>
public enum CockroachType
{
    Normal = 0,
    Fly = 1,
}

/// <summary>The way a cockroach at a spawn point faces.</summary>
public enum DirectionPositionAddCockroach
{
    Left = 0,
    Right = 1,
}

/// <summary>How hard a spawn point is to hit.</summary>
public enum LevelDiffcultPosition
{
    Easy = 0,
    Normal = 1,
    Diffcult = 2,
}

/// <summary>
/// What a cockroach needs of the bottle it came out of (the smash game's bottles implement it): the
/// count of its cockroaches that are out, and its object (compared with the payload of a bottle tap).
/// </summary>
public interface ICockroachBottle
{
    int numberCockroach { get; set; }
    GameObject gameObject { get; }
}

/// <summary>The scene's holder of waypoint lists (the smash game's paths implement it).</summary>
public interface ICockroachPaths
{
}
