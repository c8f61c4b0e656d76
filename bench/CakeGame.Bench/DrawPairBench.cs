namespace CakeGame.Bench;
public static class DrawPairBench { public static int Run(string[] args) => 0; }
