using System.Diagnostics;
using ForgeClasses;

namespace Emberwick.Bench;

/// <summary>
/// The whole game scene idling in the shop with a full rack, the customer at the counter and the full
/// upgrade screen up: every manager, the drawn interface's bindings and layout, the rack's coins and the
/// customer's animation, nothing drawn. Cost per 1/60 s frame and bytes allocated per frame; best of five.
/// </summary>
public sealed class ShopBench : IBenchMode
{
    public string name => "shop";
    public string description => "the real scene in the shop: full rack, customer, upgrade screen, interface bindings, no drawing";

    public int Run(string[] args)
    {
        const int frames = 1200, runs = 5;
        var best = new BestOfRuns();
        for (int run = 0; run < runs; run++)
        {
            string dataDir = Directory.CreateTempSubdirectory("emberwick-bench-").FullName;
            try
            {
                CamTransitionController.instance = null;
                using var host = new GameHost(GameSetup.Build, new GameHostOptions { dataDir = dataDir, seed = 5, rethrowErrors = true });
                host.Frame();
                var shop = Shop.instance!;
                for (int i = 0; i < GameSetup.DefaultRackSlots; i++)
                    shop.AddForgedItem(new ForgedItem("Sword " + i, [MaterialDatabase.instance!.forgeMaterials[i % 4]], -1, 0, 0));
                UIHandler.instance!.ExitHomeScreen();
                GameStageHandler.instance!.Initialize(true);
                StoryCore.SetUpMission();
                host.RunSeconds(3f);

                var sw = new Stopwatch();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                for (int i = 0; i < frames; i++) host.Frame();
                sw.Stop();
                long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
                double ms = sw.Elapsed.TotalMilliseconds / frames;
                double perFrame = alloc / (double)frames;
                Console.WriteLine($"run {run + 1}: {ms:F3} ms/frame, {perFrame:F0} B/frame");
                best.Offer(ms, perFrame);
            }
            finally
            {
                CamTransitionController.instance = null;
                try { Directory.Delete(dataDir, recursive: true); }
                catch (IOException) { }
            }
        }
        Console.WriteLine($"{frames} frames of 1/60 s per run in the shop, best of {runs} runs");
        Console.WriteLine($"RESULT shop_ms_per_frame={best.ms:F3} alloc_bytes_per_frame={best.bytesPerFrame:F0}");
        return 0;
    }
}
