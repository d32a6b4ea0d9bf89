using System.Reflection;
using Ridgeline.Bench;

// first of all: the physics' pair order rests on it, so a level plays alike in every process
Ridgeline.Engine.HashSeed.Fix();

// dotnet run -c Release --project bench/Ridgeline.Bench -- <suite> [<count>] [<suite> ...]
// Every suite prints one line per figure: "<name> <value> <unit>". A number after a suite's
// name is its count of trials (crash 1000).
if (args.Length > 0 && args[0] == Ridgeline.Bench.Suites.RenderSuite.ChildFlag) return Ridgeline.Bench.Suites.RenderChild.Run(args[1..]);
if (args.Length > 0 && args[0] == Ridgeline.Bench.Suites.ReplaySuite.TrailChild) return Ridgeline.Bench.Suites.ReplaySuite.Child(args[1..]);
if (args.Length > 0 && args[0] == Ridgeline.Bench.Suites.SoakSuite.ChildFlag) return Ridgeline.Bench.Suites.SoakSuite.Child(args[1..]);
var suites = typeof(IBenchSuite).Assembly.GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0)
{
    Console.WriteLine("usage: Ridgeline.Bench <suite>... | all");
    Console.WriteLine("suites: " + string.Join(", ", suites.Select(s => s.Name)));
    return 2;
}

var wanted = args.Contains("all") ? suites : suites.Where(s => args.Contains(s.Name)).ToList();
foreach (var unknown in args.Where(a => a != "all" && !int.TryParse(a, out _) && suites.All(s => s.Name != a)))
    Console.Error.WriteLine($"unknown suite '{unknown}'");
foreach (var s in wanted)
{
    Console.WriteLine($"# {s.Name}");
    s.Run(new BenchOutput(args));
}
return 0;

namespace Ridgeline.Bench
{
    /// <summary>A set of figures measured in one run; add a class to add a suite.</summary>
    public interface IBenchSuite
    {
        string Name { get; }
        void Run(BenchOutput output);
    }

    public sealed class BenchOutput
    {
        readonly string[] _args;
        public BenchOutput(string[]? args = null) { _args = args ?? Array.Empty<string>(); }

        /// <summary>The number given right after the suite's name on the command line, if any.</summary>
        public int? CountFor(string suite)
        {
            int at = Array.IndexOf(_args, suite);
            return at >= 0 && at + 1 < _args.Length && int.TryParse(_args[at + 1], out int n) && n > 0 ? n : null;
        }

        public void Figure(string name, double value, string unit) =>
            Console.WriteLine(FormattableString.Invariant($"{name} {value:0.####} {unit}"));
    }
}
