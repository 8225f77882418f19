using System.ComponentModel;
using System.Diagnostics;

namespace Twisto.Platform;

/// <summary>Starts a program with its arguments as separate words, never through a shell.</summary>
public interface IProcessLauncher
{
    void Start(string fileName, IReadOnlyList<string> arguments);
}

/// <summary>The real launcher: <see cref="Process.Start(ProcessStartInfo)"/> with the shell switched off.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public void Start(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info);
    }
}

/// <summary>
/// Opens web addresses with the system's handler. Only absolute https addresses are opened; the address
/// goes to the handler as one argument of its own, so it can never become part of a command.
/// </summary>
public static class SystemBrowser
{
    private sealed class Chosen { public IProcessLauncher launcher = new ProcessLauncher(); }

    private static readonly EngineLocal<Chosen> state = new(static () => new Chosen());

    /// <summary>What starts the handler for the running engine (tests put a recorder in).</summary>
    public static IProcessLauncher Launcher
    {
        get => state.Value.launcher;
        set => state.Value.launcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the text is an absolute https address with a host and nothing that could confuse a handler.</summary>
    public static bool IsHttpsAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2048) return false;
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '"' || c == '\'' || c == '`') return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps
            && uri.Host.Length > 0
            && uri.UserInfo.Length == 0;
    }

    /// <summary>Opens the address; false (with a log line) when it is refused or the handler cannot start.</summary>
    public static bool Open(string? address)
    {
        if (!IsHttpsAddress(address))
        {
            EngineLog.Error($"Open address refused: '{address}' is not an https address");
            return false;
        }
        var uri = new Uri(address!, UriKind.Absolute).AbsoluteUri;
        string program;
        var args = new List<string>(2);
        if (OperatingSystem.IsWindows())
        {
            program = "rundll32.exe";
            args.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) program = "open";
        else program = "xdg-open";
        args.Add(uri);
        try
        {
            Launcher.Start(program, args);
            EngineLog.Log($"Open address: {uri}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            EngineLog.Error($"Open address: could not start {program} ({e.Message})");
            return false;
        }
    }
}
