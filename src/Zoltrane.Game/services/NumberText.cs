using System.Globalization;

namespace Zoltrane.Game.Services;

/// <summary>How the HUD, the results and the home screen write numbers.</summary>
public static class NumberText
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Whole(int n) => n.ToString(Invariant);

    /// <summary>The thousands form: a quotient of 1000 written with exactly one decimal digit, then "K".</summary>
    public static string Thousands(float quotient) => quotient.ToString("F1", Invariant) + "K";

    /// <summary>Up to 999 plain; from 1000 the whole-number quotient n / 1000 (3456 shows as "3.0K").</summary>
    public static string WholeThousands(int n) => n > 999 ? Thousands(n / 1000) : Whole(n);

    /// <summary>Up to 999 plain; from 1000 the exact quotient with one decimal (12345 shows as "12.3K").</summary>
    public static string FractionalThousands(int n) => n > 999 ? Thousands(n / 1000f) : Whole(n);
}
