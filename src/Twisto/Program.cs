using Twisto;
using Twisto.Platform;
using Twisto.Scenes;

CommandLine cmd;
try
{
    cmd = CommandLine.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"twisto: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (cmd.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
EngineLog.Verbose = cmd.Verbose;
CrashReport.Install(() => cmd.DataDir ?? DataFolder.Path);
try
{
    try
    {
        GameSettings.Load(cmd.SettingsPath);
        GameStartup.ValidateSettings();
    }
    catch (SettingsException e)
    {
        Console.Error.WriteLine($"twisto: {e.Message}");
        return 2;
    }

    return GameStartup.Run(cmd);
}
// The filter writes the report before the stack unwinds, while the log file is still open.
catch (Exception e) when (CrashReport.Record(e))
{
    return CrashReport.Tell();
}
