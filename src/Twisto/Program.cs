using Twisto;
using Twisto.Platform;

CommandLine? parsed = null;
CrashReport.Install(() => parsed?.DataDir ?? DataFolder.Path);
try
{
    if (CommandLine.Prepare(args, Console.Out, Console.Error, out var cmd) is int stop) return stop;
    parsed = cmd;
    return GameStartup.Run(cmd);
}
// The filter writes the report before the stack unwinds, while the log file is still open.
catch (Exception e) when (CrashReport.Record(e))
{
    return CrashReport.Tell();
}
