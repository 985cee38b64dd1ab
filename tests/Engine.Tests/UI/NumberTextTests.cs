/*
 * Checks that counts turn into zero-padded text and that repeated requests return the same string
 * object.
 */
namespace Lanternfield.Engine.Tests.UI;

public sealed class NumberTextTests
{
    /// <summary>
    /// The minus sign is not part of the width, longer numbers are kept whole, and padding stops at
    /// five digits.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0")]
    [InlineData(7, 3, "007")]
    [InlineData(120, 3, "120")]
    [InlineData(9999, 1, "9999")]
    [InlineData(12345, 3, "12345")]
    [InlineData(-5, 3, "-005")]
    [InlineData(42, 9, "00042")]
    public void Numbers_read_as_their_formatted_digits(int value, int width, string text)
    {
        Assert.Equal(text, NumberText.Padded(value, width));
    }

    [Fact]
    public void A_shown_count_is_made_once_and_then_reused()
    {
        Assert.Same(NumberText.Padded(37, 3), NumberText.Padded(37, 3));
        Assert.Same(NumberText.Of(250), NumberText.Of(250));
    }
}
