/*
 * Starts the whole game in a headless host for one test and cleans up after it. The constructor
 * prepares a temporary data folder, the clock and the log before the host is built, then runs a
 * first frame unless told not to. Tests reach the running game through the singleton accessors and
 * read what it wrote from the analytics and attribution files. The clock and the singletons are
 * static, so one fixture should be alive at a time, and it must be disposed.
 */
using ForgeClasses;
using System.Text.Json;

namespace Emberwick.Game.Tests.Core;

/// <summary>The real game scene in the headless host, with its own temporary data folder.</summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// Set by an initialiser, so en-US applies before the constructor body builds the game and its
    /// texts.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public GameFixture(Action<string>? prepareDataDir = null, bool start = true, float frameTime = 1f / 60f, DateTime? clock = null)
    {
        dataDir = Directory.CreateTempSubdirectory("emberwick-test-").FullName;
        // Runs before the host exists, so a test can place files such as a save for the game to
        // find at start.
        prepareDataDir?.Invoke(dataDir);
        // Drops any pinned time first, so that without a clock argument the game runs on the
        // released clock.
        GameClock.Release();
        if (clock is { } c) GameClock.Pin(c);
        Log.ClearMemory();
        host = new GameHost(GameSetup.Build, new GameHostOptions { dataDir = dataDir, seed = 7, frameTime = frameTime });
        if (start) host.Frame();
    }

    public string dataDir { get; }
    public GameHost host { get; }
    /// <summary>
    /// The "!" silences the compiler and checks nothing: this is null while no instance is set.
    /// </summary>
    public Master master => Master.instance!;
    public UIHandler ui => UIHandler.instance!;
    public Shop shop => Shop.instance!;
    public UpgradeDB upgrades => UpgradeDB.instance!;
    public string saveFile => Path.Combine(dataDir, Master.saveFileName);

    /// <summary>
    /// The name must match the catalogue exactly, trailing spaces included; an unknown name returns
    /// null here.
    /// </summary>
    public Upgrade Upgrade(string name) => upgrades.GetUpgradeByName(name)!;

    /// <summary>Puts a sword of one material unit worth <paramref name="value"/> on the rack.</summary>
    public ForgedItem AddSword(double value)
    {
        // Slot -1 means not yet placed; the shop fills in slotIndex when it adds the item.
        var item = new ForgedItem("Sword", [new ForgeMaterial("Test" + value, Color.white, 0, value)], -1, 0, 0);
        shop.AddForgedItem(item);
        return item;
    }

    /// <summary>The analytics events written so far: (name, parameters).</summary>
    public List<(string name, JsonElement parameters)> AnalyticsEvents() => Read("analytics.jsonl");

    public List<(string name, JsonElement parameters)> AttributionEvents() => Read("attribution.jsonl");

    private List<(string, JsonElement)> Read(string file)
    {
        string path = Path.Combine(dataDir, file);
        // The file is missing until a first event is written, which counts as no events.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("parameters")))
            .ToList();
    }

    public void Dispose()
    {
        // The host goes first, so the folder isn't deleted while the game still uses it.
        host.Dispose();
        GameClock.Release();
        _culture.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
