namespace Emberwick.Engine;

/// <summary>What every run does first, windowed or headless: data folder, log file, preferences, clocks, seed.</summary>
public static class Session
{
    public static void Begin(string? dataDir, int seed)
    {
        DataFolder.Configure(dataDir);
        Log.OpenFile(DataFolder.Path);
        // First in the log, so a report names the build it came from.
        Log.Info(Product.nameAndVersion + " on " + System.Runtime.InteropServices.RuntimeInformation.OSDescription
            + " (" + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier + ")");
        Prefs.Load(DataFolder.Path);
        Random.BeginRun(seed);
        Time.Reset();
        Input.Reset();
    }
}
