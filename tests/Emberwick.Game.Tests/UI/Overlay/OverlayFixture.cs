/*
 * Starts the full game scene with a fixed culture, seed and window size, so that overlay tests can
 * compare screen rectangles. The constructor resets the static clock and log before building the
 * host and draws one frame; Dispose takes the host down before its folder.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Overlay;

/// <summary>The real game scene in the headless host at a chosen window size, with its own data folder.</summary>
public sealed class OverlayFixture : IDisposable
{
    private readonly CultureScope _culture = new("en-US");

    public OverlayFixture(int width = 540, int height = 960)
    {
        dataDir = Directory.CreateTempSubdirectory("emberwick-overlay-").FullName;
        GameClock.Release();
        Log.ClearMemory();
        host = new GameHost(GameSetup.Build, new GameHostOptions { dataDir = dataDir, seed = 7, viewWidth = width, viewHeight = height });
        host.Frame();
    }

    public string dataDir { get; }
    public GameHost host { get; }
    public UIHandler ui => UIHandler.instance!;
    public InterfaceView view => InterfaceView.Of(host.scene)!;
    public SceneObject grayLayer => view.bindings.ViewOf(ui.grayOverAll)!;

    public void Dispose()
    {
        host.Dispose();
        GameClock.Release();
        _culture.Dispose();
        // A file still in use must not fail a test that has passed, so the folder may be left
        // behind.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
