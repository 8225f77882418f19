/*
 * Checks that --version makes CommandLine.Prepare return 0 and print nothing but the name and
 * version, leaving the given data folder uncreated.
 */
namespace Twisto.Tests.Platform;

public class VersionTests
{
    [Fact]
    public void Version_prints_the_builds_version_and_stops_before_anything_is_read_or_written()
    {
        var output = new StringWriter();
        // The GUID makes the name new, so the folder can exist afterwards only if Prepare created
        // it.
        string data = Path.Combine(Path.GetTempPath(), "twisto-version-" + Guid.NewGuid().ToString("N"));
        int? code = CommandLine.Prepare(new[] { "--version", "--data-dir", data }, output, new StringWriter(), out _);
        Assert.Equal(0, code);
        Assert.Equal($"twisto {GameVersion.Text}", output.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        Assert.False(Directory.Exists(data));
        Assert.Contains("--version", CommandLine.Usage, StringComparison.Ordinal);
    }
}
