/*
 * Times the save code on a made-up player: whole files written and read, then encoding and
 * decoding in memory alone. Run points the data folder at a temporary one, warms up with pairs of
 * writes and reads, and times each stage in a loop of its own, giving the mean in microseconds.
 * The player read back is checked after the timing, and a mismatch throws instead of printing a
 * result. The data folder is a static setting, so it is reset in the finally block.
 */
using System.Diagnostics;
using ForgeClasses;
using SaveManager;

namespace Emberwick.Bench;

/// <summary>
/// Writing and reading back a player file of 50 swords (or <c>--swords N</c>) made of 8 shared materials,
/// with every upgrade.
/// </summary>
public sealed class SaveBench : IBenchMode
{
    public string name => "save";
    public string description => "player file write and read: 50 swords (--swords N) of 8 materials, every upgrade";

    /// <summary>
    /// Used exactly as written, trailing spaces included. The length of this list is also what the
    /// upgrades read back are checked against.
    /// </summary>
    private static readonly string[] UpgradeNames =
    [
        "采矿速度", "采矿力量", "锤子速度", "锤子力量", "剑价值  ", "坩埚容量     ", "剑容量     ", "Blade Styles", "Hilt Styles",
    ];

    private static PlayerData Player(int swords)
    {
        var materials = new List<ForgeMaterial>();
        // These eight objects are shared by all the swords, so the file has repeated references to
        // store and not only separate values.
        for (int i = 0; i < 8; i++)
            materials.Add(new ForgeMaterial("Material " + i, new Color(i / 8f, 0.5f, 1f - i / 8f), i % 4, 1.5 * (i + 1)));
        var items = new List<ForgedItem?>();
        for (int s = 0; s < swords; s++)
        {
            var item = new ForgedItem("Sword " + s, new List<ForgeMaterial>(), s, s % 4, s % 3);
            // Steps of 3 modulo 8 reach all eight materials once per sword, in a shifted order:
            // sword 1 gets 1, 4, 7, 2, 5, 0, 3, 6.
            for (int u = 0; u < 8; u++) item.AddMaterial(materials[(s + u * 3) % 8]);
            items.Add(item);
        }
        var upgrades = new List<Upgrade>();
        foreach (string n in UpgradeNames)
            upgrades.Add(new Upgrade { name = n, level = 12, nextVideoLevel = 15, unlocked = [0, 1, 2], unlocks = ["A", "B", "C", "D"] });
        return new PlayerData(DateTime.UtcNow, 123456.78, 321, items, upgrades, 1, 2, new Boost(Master.BoostType.SwordValue, 60f));
    }

    public int Run(string[] args)
    {
        int swords = 50;
        int at = Array.IndexOf(args, "--swords");
        // A missing, unreadable or negative count returns 2, while zero is accepted and gives a
        // player without swords.
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out swords) || swords < 0))
        {
            Console.Error.WriteLine("save: --swords needs a count");
            return 2;
        }
        // About as long in all whatever the count.
        int measured = Math.Max(5, 100_000 / Math.Max(50, swords)), warm = Math.Max(2, measured / 10);
        // The process id keeps two benches running at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "emberwick-savebench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // Has to come before the first save, because BinarySave is given only a file name.
        DataFolder.Configure(dir);
        const string file = "emberwick.ewsd";
        try
        {
            var data = Player(swords);
            for (int i = 0; i < warm; i++)
            {
                DataSerialization.BinarySave(file, data);
                // A null result ends the bench here, before the timed loops, which do not check
                // each read.
                if (DataSerialization.BinaryLoad(file, false) == null) throw new InvalidOperationException("the file did not read back");
            }

            var sw = Stopwatch.StartNew();
            for (int i = 0; i < measured; i++) DataSerialization.BinarySave(file, data);
            double writeUs = sw.Elapsed.TotalMicroseconds / measured;

            // Holds the player from the last timed read for the checks further down.
            PlayerData? back = null;
            sw.Restart();
            for (int i = 0; i < measured; i++) back = DataSerialization.BinaryLoad(file, false);
            double readUs = sw.Elapsed.TotalMicroseconds / measured;

            // The stream alone, without the files.
            var ms = new MemoryStream();
            sw.Restart();
            for (int i = 0; i < measured; i++)
            {
                // Emptying the stream also moves its position back to the start but keeps its
                // buffer, so later rounds need not grow it again.
                ms.SetLength(0);
                SaveFormat.Write(ms, data);
            }
            double encodeUs = sw.Elapsed.TotalMicroseconds / measured;
            // The last encoding, used as input by both decoding loops.
            byte[] stream = ms.ToArray();
            sw.Restart();
            for (int i = 0; i < measured; i++) SaveReader.Read<PlayerData>(stream);
            double decodeUs = sw.Elapsed.TotalMicroseconds / measured;
            // The platform's decoder alone, without mapping its records onto the game's types.
            sw.Restart();
            for (int i = 0; i < measured; i++)
                System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(stream, writable: false), out _, new System.Formats.Nrbf.PayloadOptions { UndoTruncatedTypeNames = true });
            // Taking this from the full decode time leaves roughly the cost of mapping records
            // onto the game's objects.
            double recordsUs = sw.Elapsed.TotalMicroseconds / measured;
            Console.WriteLine($"stream only: encode {encodeUs:F1} us, decode and map {decodeUs:F1} us (the decoder's records alone {recordsUs:F1} us)");

            if (back == null || back.shopItems.Count != swords || back.upgrades.Count != UpgradeNames.Length)
                throw new InvalidOperationException("the file read back wrong");
            // Distinct goes by the material type's own equality, and the count shows how many
            // different materials the swords hold between them after reading.
            int distinct = back.shopItems.SelectMany(i => i!.materials).Distinct().Count();
            long bytes = new FileInfo(DataSerialization.GetPathForFileName(file)).Length;
            Console.WriteLine($"{swords} swords x 8 units over {distinct} shared material records, {UpgradeNames.Length} upgrades; {measured} runs after {warm} warm-up");
            Console.WriteLine("write = serialise, check the previous version (unless this process wrote it), copy the previous version to the backup and the new one over the main file, each written beside, flushed and renamed; read = file to objects");
            Console.WriteLine($"RESULT swords={swords} save_write_us={writeUs:F1} save_read_us={readUs:F1} save_decode_us={decodeUs:F1} file_bytes={bytes}");
            return 0;
        }
        finally
        {
            // The setting is reset before the folder it points to is deleted. A folder that cannot
            // be removed is left behind without failing the bench.
            DataFolder.Configure(null);
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
