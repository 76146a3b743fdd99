namespace Quenby.Bench;

/// <summary>One group of measurements; adds its rows to the table.</summary>
public interface IBenchSection
{
    string Name { get; }
    void Run(BenchTable table);
}
