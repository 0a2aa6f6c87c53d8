/*
 * Checks the text helpers of GHelper, which measure and cut by display width, escape or filter
 * characters, sum code units and look up currency symbols. They work on UTF-16 code units, so an
 * emoji outside the basic plane counts as two surrogates throughout.
 */
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

public class StringUtilityTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("中", 2)]
    [InlineData("a中b", 4)]
    [InlineData("é", 2)]
    [InlineData("😀", 4)] // two surrogate halves, each wider than one byte
    public void Display_width_counts_ascii_as_one_and_the_rest_as_two(string? text, int width)
    {
        Assert.Equal(width, GHelper.GetStringLength(text));
    }

    [Theory]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("中文字", 4, "中文")]
    [InlineData("中文字", 5, "中文")]
    [InlineData("a中b", 3, "a中")]
    [InlineData("abc", 1, "ab")] // a limit under 3 works as 2
    [InlineData("abc", 2, "ab")]
    [InlineData("ab", 2, "ab")]
    [InlineData("", 5, "")]
    public void Cut_keeps_the_units_before_the_one_that_crosses_the_limit(string text, int length, string expected)
    {
        // With limit 5, "中文字" reaches widths 2, 4 and 6; the third unit crosses the limit and is
        // dropped, leaving width 4.
        Assert.Equal(expected, GHelper.GetStringCut(text, length));
    }

    [Fact]
    public void Non_ascii_units_are_escaped_and_surrogates_are_filtered()
    {
        Assert.Equal("a\\u4e2d\\u00e9\\ud83d\\ude00", GHelper.EncodeNonAsciiCharacters("a中é😀"));
        // The percent sign comes back doubled, the surrogates vanish and the ordinary Chinese
        // character stays.
        Assert.Equal("50%% off 中", GHelper.FilterEmojiString("50% off 😀中"));
        Assert.True(GHelper.StringHasEmoji("ok😀"));
        Assert.False(GHelper.StringHasEmoji("ok中"));
        // The range runs from 0xD800 to 0xDFFF with both ends included.
        Assert.True(GHelper.isEmojiCharacter(0xD800));
        Assert.True(GHelper.isEmojiCharacter(0xDFFF));
        Assert.False(GHelper.isEmojiCharacter(0xE000));
    }

    [Fact]
    public void Code_unit_sum_wraps_nothing_for_ordinary_text()
    {
        // 97 + 98 + 99 = 294; the order of the characters has no influence on a plain sum.
        Assert.Equal(294, GHelper.StringToHashNum("abc"));
        Assert.Equal(0x4E2D + 0x6587, GHelper.StringToHashNum("中文"));
        Assert.Equal(0, GHelper.StringToHashNum(""));
    }

    [Theory]
    [InlineData("USD", "$")]
    [InlineData("EUR", "€")]
    public void Currency_symbol_comes_from_a_region_using_the_code(string code, string symbol)
    {
        Assert.True(GHelper.TryGetCurrencySymbol(code, out var found));
        Assert.Equal(symbol, found);
        // Asking again must give the same answer, whether it is looked up or remembered.
        Assert.True(GHelper.TryGetCurrencySymbol(code, out var cached));
        Assert.Equal(symbol, cached);
    }

    [Fact]
    public void Unknown_currency_code_has_no_symbol()
    {
        Assert.False(GHelper.TryGetCurrencySymbol("QQQ", out var symbol));
        Assert.Null(symbol);
    }
}
