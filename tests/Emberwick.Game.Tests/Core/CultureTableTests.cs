/*
 * Checks DoubleExtensions against two references: its own output under the invariant culture, and
 * the mantissa and exponent written by .NET's E6 format. The first test goes through cultures,
 * name styles and amounts, changing the thread's culture through CultureScope. Since
 * shortenToString is static, Dispose sets it back to true after each case.
 */
using System.Globalization;
using SystemExtensions;

namespace Emberwick.Game.Tests.Core;

/// <summary>Money reads the same on every machine: only the decimal separator follows the culture.</summary>
public sealed class CultureTableTests : IDisposable
{
    public void Dispose() => DoubleExtensions.shortenToString = true;

    public static TheoryData<string> Cultures() =>
        ["he-IL", "ar-SA", "fa-IR", "sv-SE", "nb-NO", "fi-FI", "lt-LT", "sl-SI", "eu-ES", "hr-HR", "en-US", "de-DE"];

    private static readonly double[] Amounts =
    [
        0, 0.004, 0.5, 0.999, 1, 2.5, 3.5, 999, 999.6, 1e3, 1150, 1500, 12345.678, 999999.96, 1.5e6, 123456789, 1e15,
        4.2e42, 1e300, 1e303, -0.5, -1500, -1e15,
    ];

    /// <summary>
    /// Formats under the invariant culture, which the empty name selects, and then swaps the dot
    /// for the culture's separator. A culture's own minus sign or digits would therefore show up as
    /// a difference.
    /// </summary>
    private static string Expected(double d, Func<double, string> format, CultureInfo culture)
    {
        string invariant;
        using (new CultureScope(""))
            invariant = format(d);
        return invariant.Replace(".", culture.NumberFormat.NumberDecimalSeparator);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Every_amount_reads_as_under_the_invariant_culture(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        var forms = new Func<double, string>[] { d => d.MakeString(false), d => d.MakeString(true), d => d.MakeRoundedString() };
        foreach (bool shortNames in new[] { true, false })
        {
            DoubleExtensions.shortenToString = shortNames;
            foreach (var form in forms)
                foreach (double d in Amounts)
                {
                    string expected = Expected(d, form, culture);
                    // Opened after the expected text is made and closed on each pass, so one
                    // amount's culture does not reach the next.
                    using var _ = new CultureScope(name);
                    Assert.Equal(expected, form(d));
                }
        }
    }

    [Fact]
    public void The_mantissa_and_exponent_are_those_of_E_formatting()
    {
        // Worked out from the number; checked against the text "E6" writes in the invariant culture.
        var random = new System.Random(14);
        for (int i = 0; i < 20000; i++)
        {
            // Covers exact powers of ten, values just below one, decimals near a rounding edge,
            // and the wide range up to 1e305. Just below a power the rounding can carry: 999999.96
            // becomes 1.000000E+006, not exponent 5. The fixed seed makes a failure repeatable.
            double d = i switch
            {
                < 2000 => Math.Pow(10, i % 300) * (i < 1000 ? 1 : 0.9999999 + random.NextDouble() * 1e-7),
                < 4000 => Math.Round(random.NextDouble() * 1e7) / Math.Pow(10, random.Next(0, 8)) + 0.5e-6,
                _ => Math.Pow(10, random.NextDouble() * 305),
            };
            string text = d.ToString("E6", CultureInfo.InvariantCulture);
            int e = text.IndexOf('E');
            double mantissa = double.Parse(text.AsSpan(0, e), CultureInfo.InvariantCulture);
            int exponent = int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            DoubleExtensions.Scientific(d, out double m, out int p);
            Assert.True((mantissa, exponent) == (m, p), $"{d:R}: {text} but {m:R}E{p}");
        }
    }
}
