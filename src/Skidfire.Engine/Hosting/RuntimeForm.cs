using System.Reflection;
using System.Reflection.PortableExecutable;

namespace Skidfire.Engine.Hosting;

/// <summary>
/// Which form of the program is running: code precompiled into its assemblies (a published build) or
/// compiled as it runs (a plain build), and the runtime's tiering switches. A timing from the first
/// minute of a process means little without it, so soaks and benchmarks print it beside their figures.
/// </summary>
public static class RuntimeForm
{
    private static readonly string[] switches =
    [
        "System.Runtime.TieredCompilation", "System.Runtime.TieredCompilation.QuickJit", "System.Runtime.TieredPGO",
        "System.Runtime.TieredCompilation.CallCountingDelayMs",
    ];

    /// <summary>True when the engine's code and the given assemblies' were precompiled.</summary>
    public static bool Precompiled(params Assembly[] others) => IsPrecompiled(typeof(GameHost).Assembly) && others.All(IsPrecompiled);

    /// <summary>One line: the form of the engine and the given assemblies, and every tiering switch set.</summary>
    public static string Describe(params Assembly[] others)
    {
        string code = Precompiled(others) ? "precompiled (ReadyToRun, as a published build ships)" : "compiled as it runs (a plain build, not ReadyToRun)";
        var set = switches.Select(s => (name: s, value: AppContext.GetData(s))).Where(p => p.value is not null)
            .Select(p => $"{p.name[(p.name.IndexOf("Runtime.", StringComparison.Ordinal) + 8)..]}={p.value}");
        var env = Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Where(k => k.StartsWith("DOTNET_Tiered", StringComparison.OrdinalIgnoreCase) || k.StartsWith("DOTNET_TC_", StringComparison.OrdinalIgnoreCase)
                || k.Equals("DOTNET_ReadyToRun", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .Select(k => $"{k}={Environment.GetEnvironmentVariable(k)}");
        var all = set.Concat(env).ToArray();
        return code + (all.Length > 0 ? "; " + string.Join(", ", all) : "; runtime defaults");
    }

    /// <summary>True when the assembly carries precompiled code (false when it cannot be read).</summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location)) return false;
        try
        {
            using var stream = File.OpenRead(assembly.Location);
            using var reader = new PEReader(stream);
            return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (IOException) { return false; }
        catch (BadImageFormatException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
