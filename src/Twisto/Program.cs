using Twisto;
using Twisto.Platform;
using Twisto.Scenes;

if (CommandLine.Prepare(args, Console.Out, Console.Error, out var cmd) is int stop) return stop;

return GameStartup.Run(cmd);
