namespace Emberwick.Bench;

/// <summary>One benchmark, run as `dotnet run -c Release --project bench/Emberwick.Bench -- NAME`.</summary>
public interface IBenchMode
{
    string name { get; }
    string description { get; }
    /// <summary>Runs the measurement; the last line printed is "RESULT key=value ...".</summary>
    int Run(string[] args);
}
