using CakeGame.Engine;

namespace CakeGame.Tests.Boot;

/// <summary>The process's one offscreen device for the game's drawing tests.</summary>
public sealed class GraphicsFixture
{
    public GraphicsServices Graphics { get; } = GraphicsServices.Shared;
}

[CollectionDefinition("Graphics")]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsFixture> { }
