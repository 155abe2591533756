namespace Turnabout.Bench;

/// <summary>Benchmarks: each prints figures to compare with the last run; none passes or fails.</summary>
public static class Program
{
    private const string Usage = "usage: Turnabout.Bench [startup [--runs N] [--game PATH]]";

    public static int Main(string[] args)
    {
        var named = args.Length > 0 && !args[0].StartsWith('-');
        var name = named ? args[0] : args.Length > 0 && args[0] is "--help" or "-h" ? args[0] : "startup";
        var rest = named ? args.Skip(1).ToArray() : name == "startup" ? args : [];
        switch (name)
        {
            case "startup":
                return StartupBench.Run(rest);
            case "--help" or "-h":
                Console.WriteLine(Usage);
                return 0;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
