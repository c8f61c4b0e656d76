using BenchmarkDotNet.Running;

namespace CakeGame.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/CakeGame.Bench -- --filter '*'     BenchmarkDotNet benches
    // dotnet run -c Release --project bench/CakeGame.Bench -- scenes            the built scenes: frame time, bytes per frame
    // dotnet run -c Release --project bench/CakeGame.Bench -- draw-pair         a recorded frame: engine against bare SpriteBatch
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scenes") return SceneBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-pair") return DrawPairBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
