/*
 * Fails if the game assembly cannot load or changes its name.
 */
namespace CakeGame.Tests;

public class SmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.Equal("CakeGame", typeof(Program).Assembly.GetName().Name);
}
