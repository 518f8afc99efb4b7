namespace Emberwick.Engine;

/// <summary>What every run does first, windowed or headless: data folder, log file, preferences, clocks, seed.</summary>
public static class Session
{
    public static void Begin(string? dataDir, int seed)
    {
        DataFolder.Configure(dataDir);
        Log.OpenFile(DataFolder.Path);
        Prefs.Load(DataFolder.Path);
        Random.BeginRun(seed);
        Time.Reset();
        Input.Reset();
    }
}
