/*
 * Creates each concrete IBenchMode in this assembly through its parameterless constructor and runs
 * the one named by the first argument.
 */
using System.Reflection;
using Emberwick.Bench;

// Modes are found by type, so a new benchmark is one new class.
var modes = typeof(IBenchMode).Assembly.GetTypes()
    .Where(t => typeof(IBenchMode).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchMode)Activator.CreateInstance(t)!)
    .OrderBy(m => m.name, StringComparer.Ordinal)
    .ToList();

var mode = args.Length > 0 ? modes.FirstOrDefault(m => m.name == args[0]) : null;
if (mode == null)
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Emberwick.Bench -- MODE");
    foreach (var m in modes) Console.Error.WriteLine($"  {m.name,-12} {m.description}");
    // No argument is a request for the list and exits with 0; an unknown name exits with 2.
    return args.Length == 0 ? 0 : 2;
}
return mode.Run(args[1..]);
