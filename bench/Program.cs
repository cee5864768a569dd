/*
 * Finds the benchmark classes in this assembly by reflection and runs the one named by the first
 * argument. A class qualifies when it carries the attribute and implements the interface, and it
 * gets the remaining arguments. The attribute's name is stamped on the returned result just before
 * that is printed as JSON.
 */
using System.Reflection;

namespace Korvane.Bench;

/// <summary>Marks a benchmark class; the name is what the command line asks for.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BenchmarkAttribute(string name, string description) : Attribute
{
    public string Name { get; } = name;
    public string Description { get; } = description;
}

/// <summary>A benchmark prints its own figures and returns the keys of its final JSON line.</summary>
public interface IBenchmark
{
    BenchResult Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Select(t => (type: t, attr: t.GetCustomAttribute<BenchmarkAttribute>()))
            .Where(p => p.attr != null && typeof(IBenchmark).IsAssignableFrom(p.type))
            .OrderBy(p => p.attr!.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
        {
            Console.WriteLine("Usage: dotnet run --project bench -c Release -- NAME [args]");
            foreach (var (_, attr) in all) Console.WriteLine($"  {attr!.Name,-18} {attr.Description}");
            // An empty command line prints the list too, but exits as a usage error.
            return args.Length == 0 ? 2 : 0;
        }
        var pick = all.FirstOrDefault(p => p.attr!.Name == args[0]);
        // The tuples are value types, so with no match FirstOrDefault gives a tuple of nulls, not
        // null itself.
        if (pick.type == null)
        {
            Console.Error.WriteLine($"bench: no benchmark named '{args[0]}'");
            return 2;
        }
        var bench = (IBenchmark)Activator.CreateInstance(pick.type)!;
        var result = bench.Run(args.Skip(1).ToArray());
        result.Name = pick.attr!.Name;
        Console.WriteLine(result.ToJson());
        return 0;
    }
}
