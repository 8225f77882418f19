using Twisto;
using Twisto.Platform;

CommandLine? parsed = null;
CrashReport.Install(() => parsed?.DataDir ?? DataFolder.Path);
try
{
    return GameStartup.Play(args, Console.Out, Console.Error, cmd => parsed = cmd);
}
// The filter writes the report before the stack unwinds, while the log file is still open.
catch (Exception e) when (CrashReport.Record(e))
{
    return CrashReport.Tell();
}
