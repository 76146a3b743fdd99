namespace Quenby.Publisher;

/// <summary>One static call received by the simulated Android SDK.</summary>
public sealed record AndroidCall(string Method, IReadOnlyList<object?> Args)
{
    /// <summary>"method(arg, arg)" with texts quoted, for readable test failures.</summary>
    public override string ToString() =>
        Method + "(" + string.Join(", ", Args.Select(a => a is string s ? "\"" + s + "\"" : Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))) + ")";
}
