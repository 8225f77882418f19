namespace Twisto;

/// <summary>The German table: each English text and its German wording.</summary>
internal static class German
{
    public static readonly Dictionary<string, string> Table = new(StringComparer.Ordinal)
    {
    };
}
