using ForgeClasses;

namespace SaveManager;

/// <summary>
/// The first save of a run compiled the encoder and the reader that checks the previous file, about 10 ms
/// in the frame the first sword reached the shop. Encoding and reading back a small player file in memory on
/// a worker thread, while the window opens, pays for that beforehand; no file is touched.
/// </summary>
public static class SaveWarmUp
{
    public static Task Prepare() => Task.Run(Run);

    public static void Run()
    {
        try
        {
            var iron = new ForgeMaterial("Iron", new Color(0.6f, 0.6f, 0.65f, 0.25f), 0, 2.5);
            var sword = new ForgedItem("Sword", new List<ForgeMaterial> { iron, iron }, 0, 1, 2);
            var upgrade = new Upgrade { name = "Blade Styles", level = 1, nextVideoLevel = -1, unlocks = ["Plain"], unlocked = [0] };
            var data = new PlayerData(DateTime.UtcNow, 1, 1, new List<ForgedItem?> { sword, null }, new List<Upgrade> { upgrade }, 0, 0, null);
            using var ms = new MemoryStream();
            SaveFormat.Write(ms, data);
            ms.Position = 0;
            SaveReader.Read(ms, typeof(PlayerData));
        }
        catch (Exception e)
        {
            // Only time is at stake: the real save compiles what this did not.
            Log.Warning("The save warm-up failed: " + e.Message);
        }
    }
}
