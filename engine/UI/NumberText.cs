using System.Globalization;

namespace Match3.Engine;

/// <summary>Decimal texts of whole numbers; those of 0–999 are made once, so counters in that range never allocate as they change.</summary>
public static class NumberText
{
    const int Kept = 1000;
    static readonly string[] Small = MakeSmall();

    static string[] MakeSmall()
    {
        var a = new string[Kept];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public static string Of(int n) => (uint)n < Kept ? Small[n] : n.ToString(CultureInfo.InvariantCulture);
}
