using System.Runtime.CompilerServices;

namespace Emberwick.Tests;

internal static class TestRun
{
    /// <summary>Runs before any test of the assembly: the engine then refuses the player's own data folder.</summary>
    [ModuleInitializer]
    internal static void Mark() => Environment.SetEnvironmentVariable(Emberwick.Engine.DataFolder.TestRunVariable, "1");
}
