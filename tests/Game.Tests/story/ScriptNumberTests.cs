/*
 * Pins the number reading of ScriptAttributes, TryParseFloat and TryParseInt, from both sides.
 * Accepted float texts, fixed and random, are compared by their bits with float.Parse under the
 * invariant culture, while refused texts need only return false. The accepted shape is narrower
 * than the framework's, so float.Parse serves as the reference for values but not for what is
 * accepted.
 */
using System.Globalization;
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>The script's own reading of short decimals gives exactly the framework's float.</summary>
public class ScriptNumberTests
{
    [Theory]
    [InlineData("0"), InlineData("-0"), InlineData("2.5"), InlineData("-1.25"), InlineData(".5"), InlineData("5.")]
    [InlineData("0.1"), InlineData("9999999"), InlineData("0.0000001"), InlineData("1234.567"), InlineData("16777217")]
    [InlineData("0.00000000001"), InlineData("123456789.123"), InlineData("-98765432.1")]
    public void ReadsAsTheFrameworkReads(string text)
    {
        Assert.True(ScriptAttributes.TryParseFloat(text, out float value));
        float expected = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Comparing bits rather than floats keeps the sign of zero in the test: -0f == 0f is true,
        // yet "-0" must give the negative zero.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(value));
    }

    [Fact]
    public void ManyRandomShortDecimalsReadBitForBitAsTheFrameworkReads()
    {
        // The fixed seed repeats the same texts on each run, and the text is passed as the failure
        // message.
        var random = new Random(12345);
        for (int i = 0; i < 200_000; i++)
        {
            // One to seven digits, so the digits read as a whole number stay at or below 9999999,
            // which a float holds exactly.
            int digits = random.Next(1, 8);
            string number = string.Concat(Enumerable.Range(0, digits).Select(_ => (char)('0' + random.Next(10))));
            // The point can fall before, inside or after the digits: "123" gives ".123" at 0,
            // "1.23" at 1, and "123" or "123." at 3.
            int point = random.Next(0, digits + 1);
            string text = (random.Next(3) == 0 ? "-" : "") + number[..point] + (point < digits || random.Next(2) == 0 ? "." : "") + number[point..];
            if (text is "." or "-.") continue;
            Assert.True(ScriptAttributes.TryParseFloat(text, out float value), text);
            float expected = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(value), text);
        }
    }

    /// <summary>
    /// Exponents, outer spaces and a leading plus are refused here although NumberStyles.Float
    /// allows them. The long run of nines has a valid shape but exceeds the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("ten"), InlineData("NaN"), InlineData("Infinity"), InlineData("1e40"), InlineData("1,5"), InlineData("."), InlineData("-"), InlineData("1.2.3"), InlineData("0x10")]
    [InlineData("1e3"), InlineData(" 4 "), InlineData("+3"), InlineData(" +12 "), InlineData("4 "), InlineData("\t4"), InlineData("--1")]
    [InlineData("99999999999999999999999999999999999999999999")]
    public void RefusesWhatIsNotADecimalNumber(string text) => Assert.False(ScriptAttributes.TryParseFloat(text, out _));

    [Theory]
    [InlineData("0", 0), InlineData("12", 12), InlineData("-7", -7), InlineData("2147483647", int.MaxValue), InlineData("-2147483648", int.MinValue)]
    public void IntsAreDecimalIntegers(string text, int expected)
    {
        Assert.True(ScriptAttributes.TryParseInt(text, out int value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// 2147483648 is one above int.MaxValue, so overflow returns false instead of wrapping or
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(" 12 "), InlineData("+12"), InlineData("1e3"), InlineData("1.0"), InlineData("2147483648"), InlineData("0x1F"), InlineData("-"), InlineData("1_000")]
    public void IntsRefuseEveryOtherShape(string text) => Assert.False(ScriptAttributes.TryParseInt(text, out _));
}
