using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// Cash as the menus show it: in full up to 999,999, then in millions or billions with one decimal ("2.1B"),
/// so the largest balance fits the same box as a small one. The decimal is cut, not rounded: a balance is
/// never shown as more than it is.
/// </summary>
public static class CashFigure
{
    public static string Of(int cash)
    {
        long v = cash;
        string sign = v < 0 ? "-" : "";
        v = Math.Abs(v);
        if (v < 1_000_000) return cash.ToString(CultureInfo.InvariantCulture);
        (long unit, string suffix) = v >= 1_000_000_000 ? (1_000_000_000L, "B") : (1_000_000L, "M");
        long tenths = v * 10 / unit;
        return string.Concat(sign, (tenths / 10).ToString(CultureInfo.InvariantCulture), ".", (tenths % 10).ToString(CultureInfo.InvariantCulture), suffix);
    }
}
