/*
 * Finds the benchmarks by reflection, sorts them by name and runs the one named by the first
 * argument, passing it the remaining arguments.
 */
namespace Elemorph.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Every IBenchmark in this assembly is a benchmark; no content names a type here.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // Names match exactly, including case.
        if (args.Length == 0 || all.All(b => b.Name != args[0]))
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Elemorph.Bench -- <name> [options]");
            foreach (var b in all)
            {
                Console.Error.WriteLine($"  {b.Name,-12} {b.Description}");
            }
            // Asking for the list with no arguments is a success; an unknown name exits with 2.
            return args.Length == 0 ? 0 : 2;
        }
        all.First(b => b.Name == args[0]).Run(args[1..]);
        return 0;
    }
}
