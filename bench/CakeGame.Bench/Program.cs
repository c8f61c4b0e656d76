using BenchmarkDotNet.Running;

namespace CakeGame.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/CakeGame.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
