namespace CakeGame;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("CakeGame: window host not built yet");
        return 0;
    }
}
