using System.Buffers.Binary;
using ForgeClasses;
using SaveManager;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// Mutations of a sound player file through the reader and the range checks, shared by the suite's short
/// run and the bench's long one. A case is sound when the reader either refuses the stream with its own
/// unreadable-file error or returns a record that the checks bring into range.
/// </summary>
public sealed class SaveFuzz
{
    public enum Outcome { Unreadable, Readable }

    private static readonly int[] Int32s = [0, -1, 1, int.MaxValue, int.MinValue, 100_000, 16 << 20, 0x7F];
    private static readonly double[] Doubles = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e308, -1e308, double.Epsilon, -0.0];

    private readonly SaveRules _rules;
    private readonly List<Upgrade> _catalogue;

    public SaveFuzz()
    {
        _catalogue = CatalogueLoader.LoadUpgrades();
        _rules = new SaveRules(_catalogue, CatalogueLoader.LoadMaterials());
        seed = SaveTestData.Bytes(SaveTestData.Player());
    }

    /// <summary>The stream every case starts from: swords sharing a material, an empty slot, upgrades and a boost.</summary>
    public byte[] seed { get; }

    /// <summary>One to three edits: bytes overwritten with noise or with boundary integers and floats, spans cut, copied in or truncated.</summary>
    public static byte[] Mutate(byte[] source, System.Random random)
    {
        var b = new List<byte>(source);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && b.Count > 8; e++)
        {
            int at = random.Next(b.Count);
            switch (random.Next(6))
            {
                case 0:
                    for (int i = 0; i < random.Next(1, 5) && at + i < b.Count; i++) b[at + i] = (byte)random.Next(256);
                    break;
                case 1:
                    Overwrite(b, at, BitConverter.GetBytes(Int32s[random.Next(Int32s.Length)]));
                    break;
                case 2:
                    var bits = new byte[8];
                    BinaryPrimitives.WriteDoubleLittleEndian(bits, Doubles[random.Next(Doubles.Length)]);
                    Overwrite(b, at, bits);
                    break;
                case 3:
                    b.RemoveRange(at, Math.Min(random.Next(1, 32), b.Count - at));
                    break;
                case 4:
                    int from = random.Next(b.Count);
                    b.InsertRange(at, b.GetRange(from, Math.Min(random.Next(1, 64), b.Count - from)));
                    break;
                default:
                    b.RemoveRange(at, b.Count - at);
                    break;
            }
        }
        return b.ToArray();
    }

    private static void Overwrite(List<byte> b, int at, byte[] bytes)
    {
        for (int i = 0; i < bytes.Length && at + i < b.Count; i++) b[at + i] = bytes[i];
    }

    /// <summary>Reads and checks one stream; any other error, or a value left out of range, escapes as an exception.</summary>
    public Outcome Run(byte[] bytes)
    {
        PlayerData? p;
        try
        {
            p = SaveReader.Read<PlayerData>(bytes);
        }
        catch (SaveFormatException)
        {
            return Outcome.Unreadable;
        }
        if (p == null) return Outcome.Unreadable;
        SaveValidation.Check(p, _rules);
        Require(double.IsFinite(p.money) && p.money is >= 0 and <= SaveValidation.MaxMoney, "money " + p.money);
        Require(p.level is >= 1 and <= SaveValidation.MaxLevel, "level " + p.level);
        foreach (var u in p.upgrades)
            if (_catalogue.Find(c => c.name == u.name) is { } c)
                Require(u.level >= 0 && u.level <= SaveRules.OpenLevelCap(c), "level of " + u.name + " " + u.level);
        foreach (var item in p.shopItems)
            foreach (var m in item?.materials ?? [])
                Require(double.IsFinite(m.value) && m.value >= 0 && m.value <= Math.Max(_rules.maxMaterialValue, 100), "material value " + m.value);
        if (p.curBoost is { } boost) Require(boost.timeLeft is >= 0 and <= Master.BoostVideoDuration, "boost " + boost.timeLeft);
        return Outcome.Readable;
    }

    private static void Require(bool ok, string what)
    {
        if (!ok) throw new InvalidDataException("left out of range: " + what);
    }
}
