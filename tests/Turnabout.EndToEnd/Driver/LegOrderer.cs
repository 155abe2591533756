using Xunit.Abstractions;
using Xunit.Sdk;

namespace Turnabout.EndToEnd.Driver;

/// <summary>Runs a class's tests in the order of their leg numbers, "Leg_3_..." after "Leg_2_...".</summary>
public sealed class LegOrderer : ITestCaseOrderer
{
    public const string Name = "Turnabout.EndToEnd.Driver.LegOrderer";
    public const string Assembly = "Turnabout.EndToEnd";

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        testCases.OrderBy(t => Number(t.TestMethod.Method.Name));

    /// <summary>The leg number of a test method named "Leg_N_...".</summary>
    public static int Number(string method)
    {
        var parts = method.Split('_');
        if (parts.Length < 2 || parts[0] != "Leg" || !int.TryParse(parts[1], out var n))
            throw new ArgumentException($"'{method}' is not named Leg_N_...");
        return n;
    }
}
