/*
 * Fixes how DoubleExtensions writes large amounts and reads them back, and checks CountLines and
 * the XML form of SerializableDictionary. Formatting has a short-suffix and a full-name style,
 * chosen by the static shortenToString, while parsing scales by full names only. Results also
 * depend on the current culture, so each test starts in en-US and Dispose restores both settings.
 */
using SystemExtensions;

namespace Emberwick.Game.Tests.Core;

public sealed class DoubleExtensionsTests : IDisposable
{
    /// <summary>
    /// Set when the test class is constructed, so the expected texts with a decimal point hold
    /// whatever the machine's culture is.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    /// <summary>
    /// xUnit makes a new instance for each case and disposes of it afterwards, so a flag switched
    /// off in one case does not reach the next.
    /// </summary>
    public void Dispose()
    {
        DoubleExtensions.shortenToString = true;
        _culture.Dispose();
    }

    [Theory]
    [InlineData(0, "0", "0", "0")]
    [InlineData(0.5, "0.50", "0.50", "0.50")]
    [InlineData(0.004, "0.00", "0.00", "0.00")]
    [InlineData(2.5, "2", "2", "2")]
    [InlineData(3.5, "4", "4", "4")]
    [InlineData(999, "999", "999", "999")]
    [InlineData(999.6, "1000", "1000", "1000")]
    [InlineData(1000, "1K", "1.00K", "1 thousand")]
    [InlineData(1150, "1.14K", "1.14K", "1.14 thousand")]
    [InlineData(1500, "1.5K", "1.50K", "1.5 thousand")]
    [InlineData(12345.678, "12.34K", "12.34K", "12.34 thousand")]
    [InlineData(999999.96, "1M", "1.00M", "1 million")]
    [InlineData(1.15e6, "1.14M", "1.14M", "1.14 million")]
    [InlineData(123456789, "123.45M", "123.45M", "123.45 million")]
    [InlineData(-1500, "-1.5K", "-1.50K", "-1.5 thousand")]
    [InlineData(-0.5, "-0.50", "-0.50", "-0.50")]
    [InlineData(1e30, "1N", "1.00N", "1 nonillion")]
    [InlineData(1e33, "1d", "1.00d", "1 decillion")]
    [InlineData(1e36, "1ud", "1.00ud", "1 undecillion")]
    [InlineData(4.2e42, "4.2td", "4.20td", "4.2 tredecillion")]
    [InlineData(1e63, "1v", "1.00v", "1 vigintillion")]
    [InlineData(2e99, "2dt", "2.00dt", "2 duotrigintillion")]
    [InlineData(1e300, "1nN", "1.00nN", "1 novemnonagintillion")]
    [InlineData(1e303, "invalid input", "invalid input", "invalid input")]
    [InlineData(-1e305, "invalid input", "invalid input", "invalid input")]
    [InlineData(double.PositiveInfinity, "invalid input", "invalid input", "invalid input")]
    [InlineData(double.NaN, "invalid input", "invalid input", "invalid input")]
    public void MakeString_in_all_three_forms(double d, string plain, string twoPlaces, string fullNames)
    {
        // Above a thousand, two decimals are cut, not rounded: 12345.678 gives 12.34K, and 1150
        // gives 1.14K because 1.15 is stored slightly too low. Whole numbers below a thousand
        // round halves to even, so 2.5 gives 2 and 3.5 gives 4. From 1e303 on, as for infinity and
        // NaN, the text is "invalid input".
        Assert.Equal(plain, d.MakeString(false));
        Assert.Equal(twoPlaces, d.MakeString(true));
        // Switched only after the two short forms are checked, as the flag acts on later calls.
        DoubleExtensions.shortenToString = false;
        Assert.Equal(fullNames, d.MakeString(false));
    }

    // Every suffix the player sees, one row per power of a thousand of the first table, and each base and
    // prefix of the composed ones: swapping two letters or writing another one fails a row.
    [Theory]
    [InlineData(1.5e3, "1.5K")]
    [InlineData(1.5e6, "1.5M")]
    [InlineData(1.5e9, "1.5B")]
    [InlineData(1.5e12, "1.5T")]
    [InlineData(1.5e15, "1.5q")]
    [InlineData(1.5e18, "1.5Q")]
    [InlineData(1.5e21, "1.5s")]
    [InlineData(1.5e24, "1.5S")]
    [InlineData(1.5e27, "1.5O")]
    [InlineData(1.5e30, "1.5N")]
    [InlineData(1.5e33, "1.5d")]
    [InlineData(1.5e36, "1.5ud")]
    [InlineData(1.5e39, "1.5dd")]
    [InlineData(1.5e42, "1.5td")]
    [InlineData(1.5e45, "1.5qd")]
    [InlineData(1.5e48, "1.5Qd")]
    [InlineData(1.5e51, "1.5sd")]
    [InlineData(1.5e54, "1.5Sd")]
    [InlineData(1.5e57, "1.5od")]
    [InlineData(1.5e60, "1.5nd")]
    [InlineData(1.5e63, "1.5v")]
    [InlineData(1.5e93, "1.5t")]
    [InlineData(1.5e123, "1.5q")]
    [InlineData(1.5e138, "1.5Qq")]
    [InlineData(1.5e153, "1.5Q")]
    [InlineData(1.5e165, "1.5qQ")]
    [InlineData(1.5e183, "1.5s")]
    [InlineData(1.5e213, "1.5S")]
    [InlineData(1.5e243, "1.5O")]
    [InlineData(1.5e273, "1.5N")]
    [InlineData(1.5e297, "1.5oN")]
    public void MakeString_names_each_power_of_a_thousand_by_its_short_suffix(double d, string expected)
        => Assert.Equal(expected, d.MakeString(false));

    [Fact]
    public void MakeString_follows_the_current_culture()
    {
        // Replaces the en-US culture of the class until the end of this method, when it is put
        // back before Dispose runs.
        using var _ = new CultureScope("de-DE");
        Assert.Equal("12,34K", 12345.678.MakeString(false));
        Assert.Equal("1,50K", 1500.0.MakeString(true));
        Assert.Equal("0,50", 0.5.MakeString(false));
        Assert.Equal("1000", 999.6.MakeString(false));
        // Parsing follows the culture too: the comma is read here as the decimal separator.
        Assert.True("2,5 million".TryExtendedParse(out double d));
        Assert.Equal(2.5e6, d);
    }

    /// <summary>
    /// Halves go to the even number, so 1500 and 2500 both read "2 thousand". The name is chosen
    /// before rounding, so 999996 stays in thousands and reads "1000 thousand" and not "1 million".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(2.5, "2")]
    [InlineData(999.6, "1000")]
    [InlineData(1500, "2 thousand")]
    [InlineData(2500, "2 thousand")]
    [InlineData(12345, "12 thousand")]
    [InlineData(999996, "1000 thousand")]
    [InlineData(1e36, "1 undecillion")]
    [InlineData(4.2e42, "4 tredecillion")]
    [InlineData(-1500, "-2 thousand")]
    [InlineData(0.4, "0")]
    public void MakeRoundedString_uses_whole_numbers_and_full_names(double d, string expected)
        => Assert.Equal(expected, d.MakeRoundedString());

    /// <summary>
    /// A number may be followed by a space and a full name, which multiplies it. A word that is no
    /// such name is ignored, so "5 apples" is 5 and "1.5 K" stays 1.5. Both spellings, tredecillion
    /// and tridecillion, mean 1e42.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("-2.5", -2.5)]
    [InlineData("1,234.5", 1234.5)]
    [InlineData("1e5", 1e5)]
    [InlineData("2.5 million", 2.5e6)]
    [InlineData("3 thousand", 3e3)]
    [InlineData("1 nonillion", 1e30)]
    [InlineData("1 decillion", 1e33)]
    [InlineData("1 undecillion", 1e36)]
    [InlineData("2 duovigintillion", 2e69)]
    [InlineData("4.2 tredecillion", 4.2e42)]
    [InlineData("4.2 tridecillion", 4.2e42)]
    [InlineData("1 octodecillion", 1e57)]
    [InlineData("3 novemnonagintillion", 3e300)]
    [InlineData("5 apples", 5)]
    [InlineData("1.5 K", 1.5)]
    public void TryExtendedParse_reads_numbers_and_full_names(string s, double expected)
    {
        Assert.True(s.TryExtendedParse(out double d));
        // The tolerance is relative, because multiplying by a large power of ten can change the
        // last bits.
        Assert.Equal(expected, d, Math.Abs(expected) * 1e-15);
    }

    /// <summary>
    /// A suffix joined to the number is refused, as is a known name behind an unknown prefix, as in
    /// "zundecillion". The result must then be 0.
    /// </summary>
    [Theory]
    [InlineData("1.5K")]
    [InlineData("")]
    [InlineData("abc million")]
    [InlineData("2 zundecillion")]
    [InlineData("NaN")]
    public void TryExtendedParse_refuses_unreadable_texts(string s)
    {
        Assert.False(s.TryExtendedParse(out double d));
        Assert.Equal(0, d);
    }

    [Fact]
    public void Formatted_full_names_read_back()
    {
        // Full names are needed for the way back, since the parser does not scale by short
        // suffixes. The values have at most two decimals before their name, so cutting loses
        // nothing.
        DoubleExtensions.shortenToString = false;
        foreach (double v in new[] { 1500.0, 2.5e6, 1e36, 4.2e42, 7.5e72, 1e300 })
        {
            Assert.True(v.MakeString(false).TryExtendedParse(out double back));
            Assert.Equal(v, back, v * 1e-12);
        }
    }

    /// <summary>
    /// Line feeds are counted, not lines with text: an empty string is one line, and a trailing
    /// feed opens another.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("one", 1)]
    [InlineData("a\n", 2)]
    [InlineData("a\nb\nc", 3)]
    public void CountLines_counts_line_feeds_plus_one(string s, int expected) => Assert.Equal(expected, s.CountLines());

    [Fact]
    public void SerializableDictionary_round_trips_through_xml()
    {
        var d = new SerializableDictionary<string, float> { ["Anna"] = 0.5f, ["Bo"] = -1f };
        var serializer = new System.Xml.Serialization.XmlSerializer(typeof(SerializableDictionary<string, float>));
        var text = new StringWriter();
        serializer.Serialize(text, d);
        // Removes the white space between tags, so the check does not depend on the writer's
        // indentation.
        string compact = System.Text.RegularExpressions.Regex.Replace(text.ToString(), @">\s+<", "><");
        Assert.Contains("<item><key><string>Anna</string></key><value><float>0.5</float></value></item>", compact);
        var back = (SerializableDictionary<string, float>)serializer.Deserialize(new StringReader(text.ToString()))!;
        Assert.Equal(d, back);
        // A self-closing root has no content to read through; it must give an empty dictionary.
        var empty = (SerializableDictionary<string, float>)serializer.Deserialize(new StringReader(
            "<?xml version=\"1.0\"?><SerializableDictionaryOfStringSingle />"))!;
        Assert.Empty(empty);
    }
}
