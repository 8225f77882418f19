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
