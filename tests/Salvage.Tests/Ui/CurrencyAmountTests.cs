/*
 * Checks the short currency labels under several cultures, since the decimal separator must not
 * follow the locale.
 */
using System.Globalization;
using Implementations.UI;

namespace Salvage.Tests.Ui;

public class CurrencyAmountTests
{
    /// <summary>
    /// The unit is chosen before rounding: 999999 stays in thousands and rounds up to 1000K.
    /// Negative amounts are not shortened.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(2000, "2K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(1260000, "1.3M")]
    [InlineData(-5, "-5")]
    [InlineData(-1500, "-1500")]
    public void Amounts_are_compact_with_at_most_one_decimal_point_whatever_the_locale(int amount, string shown)
    {
        // The culture outlives this method on the thread, so it is restored even when an assertion
        // throws.
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
            {
                // a locale that writes 1,5 must not change what the labels show
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(shown, amount.ConvertCurrencyAmount());
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
