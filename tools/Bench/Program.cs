namespace Quenby.Bench;

/// <summary>Whole-frame benchmarks of the engine and the game, printed as a table.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
