using Twisto;
using Twisto.Platform;

CommandLine? parsed = null;
CrashReport.Install(() => parsed?.DataDir ?? DataFolder.Path);
try
{
#pragma warning disable RS0030 // the program's entry hands the process's console to the run
    return GameStartup.Play(args, Console.Out, Console.Error, cmd => parsed = cmd);
#pragma warning restore RS0030
}
// The filter writes the report before the stack unwinds, while the log file is still open.
catch (Exception e) when (CrashReport.Record(e))
{
    return CrashReport.Tell();
}
