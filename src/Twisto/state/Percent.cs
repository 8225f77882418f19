using System.Globalization;

namespace Twisto.State;

/// <summary>"0%" to "100%", made once, so the loading texts allocate nothing per frame.</summary>
public static class Percent
{
    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return t;
    }

    public static string Of(int number) =>
        number >= 0 && number <= 100 ? Texts[number] : number.ToString(CultureInfo.InvariantCulture) + "%";
}
