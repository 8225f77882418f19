using Twisto.Platform;

namespace Twisto.State;

/// <summary>Coins added to the balance stop at the largest int instead of wrapping to a negative balance.</summary>
public static class CoinBalance
{
    public static void Add(int coins) => PlayerPrefs.SetInt("TotalScore", Sum(PlayerPrefs.GetInt("TotalScore"), coins));

    public static int Sum(int a, int b)
    {
        long s = (long)a + b;
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    }
}
