using System.Globalization;
using System.Numerics;

namespace SystemExtensions;

/// <summary>
/// The one format for money shown to the player: whole numbers below 1000, above that at most three
/// integer digits and two cut decimals followed by the short-scale name of the power of a thousand.
/// Separators follow the current culture, writing and reading.
/// </summary>
public static class DoubleExtensions
{
    /// <summary>Short suffixes (1.5K) when true, full names (1.5 thousand) when false.</summary>
    public static bool shortenToString = true;

    public const string InvalidInput = "invalid input";

    private static readonly string[] FirstShort = ["K", "M", "B", "T", "q", "Q", "s", "S", "O", "N"];
    private static readonly string[] FirstFull =
        ["thousand", "million", "billion", "trillion", "quadrillion", "quintillion", "sextillion", "septillion", "octillion", "nonillion"];
    // Exact factors for the first table, so "2.5 million" reads back as 2.5e6 without a power's rounding.
    private static readonly double[] FirstFactor = [1e3, 1e6, 1e9, 1e12, 1e15, 1e18, 1e21, 1e24, 1e27, 1e30];

    private static readonly string[] BaseShort = ["d", "v", "t", "q", "Q", "s", "S", "O", "N"];
    private static readonly string[] BaseFull =
        ["decillion", "vigintillion", "trigintillion", "quadragintillion", "quinquagintillion", "sexagintillion", "septuagintillion", "octogintillion", "nonagintillion"];
    private static readonly string[] BaseSplitKey = ["dec", "vigin", "trigin", "quadrag", "quinquag", "sexagin", "septuagin", "octogin", "nonagin"];

    private static readonly string[] PrefixShort = ["u", "d", "t", "q", "Q", "s", "S", "o", "n"];
    private static readonly string[] PrefixFull = ["un", "duo", "tre", "quattuor", "quin", "sex", "sept", "octo", "novem"];

    public static string MakeString(this double d, bool forceTwoPlaces)
    {
        if (!double.IsFinite(d)) return InvalidInput;
        var culture = CultureInfo.CurrentCulture;
        string sign = d < 0 ? "-" : "";
        double a = Math.Abs(d);
        Scientific(a, out double mantissa, out int exponent);
        if (a < 1 && a != 0) return sign + a.ToString("n2", culture);
        int group = FloorDiv(exponent, 3) * 3;
        if (group >= 303) return InvalidInput;
        double m = Math.Floor(mantissa * Math.Pow(10, Mod(exponent, 3)) * 100) / 100;
        if (exponent < 3) return sign + Math.Round(m, MidpointRounding.ToEven).ToString("0", culture);
        string number = forceTwoPlaces ? m.ToString("n2", culture) : m.ToString(culture);
        if (!shortenToString) number += " ";
        return sign + number + SuffixFor(group, shortenToString);
    }

    /// <summary>Whole numbers with full names: 1500 gives "2 thousand". Below 1 the nearest whole number; negatives keep their sign.</summary>
    public static string MakeRoundedString(this double d)
    {
        if (!double.IsFinite(d)) return InvalidInput;
        var culture = CultureInfo.CurrentCulture;
        string sign = d < 0 ? "-" : "";
        double a = Math.Abs(d);
        Scientific(a, out double mantissa, out int exponent);
        double c = mantissa * Math.Pow(10, Mod(exponent, 3));
        if (exponent < 3)
        {
            double whole = Math.Round(a < 1 ? a : c, MidpointRounding.ToEven);
            return (whole == 0 ? "" : sign) + whole.ToString(culture);
        }
        double v = Math.Round(c, 2, MidpointRounding.ToEven);
        if (v < 1000) v = Math.Round(c, MidpointRounding.ToEven);
        int group = FloorDiv(exponent, 3) * 3;
        return sign + v.ToString(culture) + " " + (group >= 303 ? "" : SuffixFor(group, shortFormOnly: false));
    }

    /// <summary>
    /// Reads a plain number, or a number, a blank and a full name ("2.5 million"). Short suffixes are not read.
    /// On failure the result is false and <paramref name="d"/> is 0.
    /// </summary>
    public static bool TryExtendedParse(this string s, out double d)
    {
        d = 0;
        if (s == null) return false;
        var culture = CultureInfo.CurrentCulture;
        const NumberStyles styles = NumberStyles.Float | NumberStyles.AllowThousands;
        if (double.TryParse(s, styles, culture, out double plain))
        {
            if (!double.IsFinite(plain)) return false;
            d = plain;
            return true;
        }
        string[] pieces = s.Split(' ');
        if (!double.TryParse(pieces[0], styles, culture, out double x) || !double.IsFinite(x)) return false;
        string w = pieces.Length > 1 ? pieces[1] : "";

        int first = Array.IndexOf(FirstFull, w);
        if (first >= 0)
        {
            d = x * FirstFactor[first];
            return true;
        }

        int baseExponent = 0;
        string prefix = "";
        for (int i = 0; i < BaseFull.Length; i++)
        {
            if (!w.Contains(BaseFull[i], StringComparison.Ordinal)) continue;
            baseExponent = 33 + 30 * i;
            prefix = w[..w.IndexOf(BaseSplitKey[i], StringComparison.Ordinal)];
            break;
        }

        int prefixValue;
        if (prefix.Length == 0) prefixValue = 0;
        else if (prefix == "un") prefixValue = 3;
        else if (prefix == "duo") prefixValue = 6;
        // The formatter writes "tre" (tredecillion); the older "tri" is read as well.
        else if (prefix == "tre" || prefix == "tri") prefixValue = 9;
        else if (prefix == "quattuor") prefixValue = 12;
        else if (prefix == "quin") prefixValue = 15;
        else if (prefix == "sex") prefixValue = 18;
        else if (prefix == "sept") prefixValue = 21;
        else if (prefix.Contains("octo", StringComparison.Ordinal)) prefixValue = 24;
        else if (prefix.Contains("novem", StringComparison.Ordinal)) prefixValue = 27;
        else return false;

        double result = x * Math.Pow(10, baseExponent + prefixValue);
        if (!double.IsFinite(result)) return false;
        d = result;
        return true;
    }

    /// <summary>The name of the power of a thousand 10^<paramref name="group"/>, for groups 3 to 300.</summary>
    private static string SuffixFor(int group, bool shortFormOnly)
    {
        if (group < 3) return "";
        if (group <= 30) return (shortFormOnly ? FirstShort : FirstFull)[group / 3 - 1];
        int baseIndex = (group - 33) / 30;
        int offset = group - (33 + 30 * baseIndex);
        string b = (shortFormOnly ? BaseShort : BaseFull)[baseIndex];
        if (offset == 0) return b;
        return (shortFormOnly ? PrefixShort : PrefixFull)[offset / 3 - 1] + b;
    }

    /// <summary>
    /// Mantissa and exponent as "E" formatting with six decimals writes them (seven significant digits,
    /// halves away from zero), worked out from the number itself: formatted text differs by culture
    /// (exponent signs, digits), so it is never read back.
    /// </summary>
    internal static void Scientific(double a, out double mantissa, out int exponent)
    {
        if (a == 0)
        {
            mantissa = 0;
            exponent = 0;
            return;
        }
        int p = (int)Math.Floor(Math.Log10(a));
        // Log10 can be one off next to a power of ten; the seven digits below must lie in [1e6, 1e7).
        double digits = SevenDigits(a, p);
        if (digits < 1e6)
        {
            p--;
            digits = SevenDigits(a, p);
        }
        else if (digits >= 1e7)
        {
            p++;
            digits = SevenDigits(a, p);
        }
        // Rounding up can carry into an eighth digit: 9999999.6 is 1.000000E+007.
        if (digits >= 1e7)
        {
            p++;
            digits = 1e6;
        }
        mantissa = digits / 1e6;
        exponent = p;
    }

    /// <summary>
    /// The number's first seven significant digits for decimal exponent <paramref name="p"/>, rounded half
    /// away from zero on the exact binary value, as "E" formatting rounds.
    /// </summary>
    private static double SevenDigits(double a, int p)
    {
        long bits = BitConverter.DoubleToInt64Bits(a);
        int biased = (int)((bits >> 52) & 0x7FF);
        long fraction = bits & 0xFFFFFFFFFFFFFL;
        // a = significand × 2^twos exactly.
        BigInteger significand = biased == 0 ? fraction : fraction | (1L << 52);
        int twos = (biased == 0 ? 1 : biased) - 1075;
        int tens = 6 - p;
        BigInteger num = significand, den = BigInteger.One;
        if (twos >= 0) num <<= twos;
        else den <<= -twos;
        if (tens >= 0) num *= BigInteger.Pow(10, tens);
        else den *= BigInteger.Pow(10, -tens);
        var q = BigInteger.DivRem(num, den, out var r);
        if (r * 2 >= den) q += 1;
        return (double)q;
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;

    private static int FloorDiv(int a, int n) => (int)Math.Floor(a / (double)n);
}
