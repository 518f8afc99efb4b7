namespace Emberwick.Game.Tests.Save;

/// <summary>
/// The built executable killed at random moments while it plays, half of them the moment it begins to write
/// a file: a few dozen kills over five folders at once, no progress lost. The bench's soak mode runs the
/// same for longer.
/// </summary>
public sealed class KillDuringSaveTests
{
    [Fact]
    public void Kills_at_any_moment_lose_no_saved_progress()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Emberwick.exe" : "Emberwick");
        var folders = Enumerable.Range(0, 5).Select(i => new KillDuringSave(exe, 100 + i)).ToArray();
        try
        {
            Parallel.ForEach(folders, k =>
            {
                k.Prepare();
                for (int i = 0; i < 6; i++) k.KillOnce(0.25, 0.9, atAWrite: i % 2 == 1);
            });
            foreach (var k in folders)
            {
                Assert.True(k.highestLevel >= 3, "the first run stored two swords");
                Assert.Equal(0, k.progressLost);
                Assert.Equal(0, k.backupsLost);
                Assert.True(k.LoadedLevel() >= k.highestLevel, "a last run loads the highest level the folder held");
            }
            Assert.Equal(30, folders.Sum(k => k.kills));
        }
        finally
        {
            foreach (var k in folders) k.Dispose();
        }
    }
}
