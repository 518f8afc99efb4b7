using Emberwick;

namespace Emberwick.Game.Tests.Host;

/// <summary>The executable's entry run in-process, with what it printed to standard output.</summary>
internal static class RunnerOutput
{
    public static (int code, string stdout) Run(params string[] args)
    {
        var stdout = Console.Out;
        var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            return (Runner.Run(args), captured.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Scene.Active = null;
        }
    }
}
