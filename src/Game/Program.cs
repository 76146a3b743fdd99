namespace Quenby.Game;

/// <summary>Command line entry of the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quenby");
        return 0;
    }
}
