using Poplar.Cli;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Storage;

namespace Poplar;

/// <summary>
/// The window's run with its log: every line goes to the log file in the user's state folder; on
/// standard error go the warnings and errors (one line each, such as a missing sound device), and
/// every line with --log or --dev.
/// </summary>
public static class Desktop
{
    public const string LogFileName = "poplar.log";

    public static int Run(DesktopOptions options, Terminal terminal)
    {
        var log = new Log { MinimumLevel = options.Dev ? LogLevel.Debug : LogLevel.Info };
        bool echo = options.Dev || options.Log;
        string? folder = UserFolders.State();
        LogFile? file = null;
        string? problem = "no state folder for the log (neither XDG_STATE_HOME nor HOME is set)";
        if (folder is not null) file = LogFile.Open(Path.Combine(folder, LogFileName), () => DateTime.Now, out problem);
        using (file)
        {
            log.Sink = (level, line) =>
            {
                file?.Write(level, line);
                if (level >= LogLevel.Warning) terminal.Error.WriteLine($"poplar: {LogText.OneLine(line)}");
                else if (echo) terminal.Error.WriteLine($"{level.ToString().ToLowerInvariant()}: {LogText.OneLine(line)}");
            };
            // Without its file the log is only lost diagnostics: said when they were asked for.
            if (file is null && echo) log.Info($"no log file: {problem}");
            return DesktopGame.Run(options, log, terminal.Output, terminal.Error);
        }
    }
}
