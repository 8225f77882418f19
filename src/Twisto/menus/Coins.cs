using System.Globalization;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>The coin balance as text, rebuilt only when the balance changes so steady frames allocate nothing.</summary>
internal struct CoinText
{
    private int shown;
    private string? text;

    public string Current
    {
        get
        {
            int score = PlayerPrefs.GetInt("TotalScore");
            if (text is null || score != shown)
            {
                shown = score;
                text = score.ToString(CultureInfo.InvariantCulture);
            }
            return text;
        }
    }
}
