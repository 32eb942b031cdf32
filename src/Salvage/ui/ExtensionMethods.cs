using System.Globalization;

namespace Implementations.UI;

public static class ExtensionMethods
{
    /// <summary>
    /// An amount as the labels show it: 999, then 1K, 1.5K ... 1000K, then 1M, 1.3M; at most one
    /// decimal, rounded, with a point whatever the player's locale. Negative amounts stay plain.
    /// </summary>
    public static string ConvertCurrencyAmount(this int count)
    {
        if (count < 1000)
            return count.ToString(CultureInfo.InvariantCulture);
        if (count > 999999)
            return ((float)count / 1000000f).ToString("0.#", CultureInfo.InvariantCulture) + "M";
        return ((float)count / 1000f).ToString("0.#", CultureInfo.InvariantCulture) + "K";
    }
}
