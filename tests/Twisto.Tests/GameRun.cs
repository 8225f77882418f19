namespace Twisto.Tests;

/// <summary>
/// The game run inside the test process exactly as its command line runs it (<see cref="GameStartup.Play"/>),
/// on a thread of its own from its first line to its exit, printing into strings instead of the console.
/// </summary>
public static class GameRun
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>A run that has not ended by then has hung: it fails its test instead of the whole run.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    /// <summary>Runs the game and waits for it to exit; an exception that escapes it fails the caller.</summary>
    public static Result Run(params string[] args) => Start(args).GetAwaiter().GetResult();

    /// <summary>Starts the game on a new thread; the task ends when it exits, or with a timeout past the limit.</summary>
    public static Task<Result> Start(IReadOnlyList<string> args)
    {
        var done = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        // One thread for the whole run: its host, its frames and its store never change threads.
        var thread = new Thread(() =>
        {
            // Advert callbacks log from their own thread into the same writers.
            var output = new StringWriter();
            var errors = new StringWriter();
            try
            {
                int code = GameStartup.Play(args, TextWriter.Synchronized(output), TextWriter.Synchronized(errors));
                done.SetResult(new Result(code, output.ToString(), errors.ToString()));
            }
            catch (Exception e)
            {
                done.SetException(new GameRunException(string.Join(' ', args), output.ToString(), errors.ToString(), e));
            }
        })
        {
            IsBackground = true,
            Name = "game",
        };
        thread.Start();
        return done.Task.WaitAsync(Limit);
    }
}

/// <summary>An exception that escaped an in-process game run, with what the run had printed by then.</summary>
public sealed class GameRunException(string args, string output, string errors, Exception inner)
    : Exception($"the game run '{args}' threw {inner.GetType().Name}: {inner.Message}\noutput:\n{Tail(output)}\nerrors:\n{Tail(errors)}", inner)
{
    private static string Tail(string s) => s.Length > 1500 ? s[^1500..] : s;
}
