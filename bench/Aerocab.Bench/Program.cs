using System.Reflection;
using BenchmarkDotNet.Running;

namespace Aerocab.Bench;

/// <summary>
/// Benchmarks. `dotnet run -c Release --project bench/Aerocab.Bench -- MODE [args]` runs a
/// whole-frame harness (see <see cref="IBenchMode"/> classes); anything else goes to
/// BenchmarkDotNet (for example `--filter *EngineFrame*`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var modes = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchMode).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchMode)Activator.CreateInstance(t)!)
            .ToDictionary(m => m.Name, StringComparer.OrdinalIgnoreCase);
        if (args.Length > 0 && modes.TryGetValue(args[0], out var mode))
            return mode.Run(args.Skip(1).ToArray());
        if (args.Length == 0)
        {
            Console.WriteLine("modes: " + string.Join(", ", modes.Keys.Order()));
            Console.WriteLine("or BenchmarkDotNet arguments, e.g. --filter *EngineFrame*");
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
        return 0;
    }
}

/// <summary>A whole-program measurement that BenchmarkDotNet's micro-benchmark model does not fit.</summary>
public interface IBenchMode
{
    string Name { get; }

    int Run(string[] args);
}

/// <summary>What the window modes share: their numbered arguments and the display they need.</summary>
internal static class BenchArgs
{
    /// <summary>Argument <paramref name="index"/> as a number, or <paramref name="fallback"/> when it is not given.</summary>
    public static int Int(string[] args, int index, int fallback) =>
        args.Length > index ? int.Parse(args[index], System.Globalization.CultureInfo.InvariantCulture) : fallback;

    /// <summary>True when there is no display to open a window on (and says so on standard error).</summary>
    public static bool NoDisplay()
    {
        if (Aerocab.Engine.WindowHost.HasDisplay()) return false;
        Console.Error.WriteLine(Aerocab.Engine.WindowHost.NoDisplayMessage);
        return true;
    }
}
