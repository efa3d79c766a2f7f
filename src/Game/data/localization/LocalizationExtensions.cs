using System.Globalization;
using Dravolt.Localizations;

namespace Dravolt.Localizations
{
    /// <summary>Translation of a <see cref="LockitKey"/>.</summary>
    public static class LocalizationExtensions
    {
        public static string Translate(this LockitKey key, bool emptyIfNotFound = false) => LocalizationManager.TranslateKey(key, emptyIfNotFound);
    }
}

namespace Tools.Extensions
{
    /// <summary>The currency amount texts of the counters and views.</summary>
    public static class CurrencyExtensions
    {
        /// <summary>Below 1000 the plain number; above, the number by the localised format pattern (the plain number
        /// when the pattern is not a number format).</summary>
        public static string ToCurrencyString(this int currencyCount)
        {
            if (currencyCount < 1000)
            {
                return currencyCount.ToString(CultureInfo.InvariantCulture);
            }

            try
            {
                return currencyCount.ToString(GetValidFormat(currencyCount), CultureInfo.InvariantCulture);
            }
            catch (FormatException)
            {
                return currencyCount.ToString(CultureInfo.InvariantCulture);
            }
        }

        public static string GetValidFormat(int number) =>
            LocalizationManager.TranslateKey(number < 1000000 ? nameof(LockitKey.currency_format_less) : nameof(LockitKey.currency_format_more));

        public static string ToCurrencyString(this int currencyCount, string format)
        {
            ArgumentNullException.ThrowIfNull(format);
            return TextPlaceholders.Fill(format, ToCurrencyString(currencyCount));
        }

        public static string ToKString(this int currencyCount) =>
            currencyCount < 10000
                ? ToCurrencyString(currencyCount)
                : (currencyCount / 1000).ToString(CultureInfo.InvariantCulture) + "K";
    }
}
