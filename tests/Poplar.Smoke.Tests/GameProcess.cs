using System.Diagnostics;
using System.Text;

namespace Poplar.Smoke.Tests;

/// <summary>
/// The executable run as a child process in a private folder of its own: it is its working folder,
/// and its state folder (the log), pictures folder and config folder are inside it, so a run never
/// writes into the user's real folders. Deleted on dispose.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Poplar.dll");

    public string Folder { get; } = Directory.CreateTempSubdirectory("poplar-run-").FullName;
    public string WorkingFolder => Path.Combine(Folder, "work");
    public string StateFolder => Path.Combine(Folder, "state");
    public string PicturesFolder => Path.Combine(Folder, "pictures");
    public string LogFile => Path.Combine(StateFolder, "poplar", "poplar.log");
    public string Settings => Path.Combine(Folder, "settings.json");

    /// <summary>Variables set (or, with a null value, removed) for the child on top of these folders.</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    public GameProcess() => Directory.CreateDirectory(WorkingFolder);

    public ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        Assert.True(File.Exists(ExecutablePath), $"Poplar.dll not found next to the tests ({AppContext.BaseDirectory})");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = WorkingFolder,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = StateFolder;
        psi.Environment["XDG_PICTURES_DIR"] = PicturesFolder;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        foreach (var (name, value) in Environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return psi;
    }

    /// <summary>Runs to the end (two minutes at most); the exit code and both outputs.</summary>
    public (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        using var p = Process.Start(StartInfo(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the run; its lines are collected as they come, so a test can wait for one.</summary>
    public Running Start(params string[] args) => new(Process.Start(StartInfo(args))!);

    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new(), _errors = new();

        internal Running(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output { get { lock (_output) return _output.ToString(); } }
        public string Errors { get { lock (_errors) return _errors.ToString(); } }

        /// <summary>Waits until <paramref name="seen"/> holds or the process ends; false on a time-out.</summary>
        public bool WaitFor(Func<Running, bool> seen, int milliseconds = 60_000)
        {
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < milliseconds)
            {
                if (seen(this)) return true;
                if (_process.HasExited) return seen(this);
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>Waits for the end (two minutes at most); the exit code.</summary>
        public int WaitForExit()
        {
            if (!_process.WaitForExit(120_000))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not exit within two minutes");
            }
            _process.WaitForExit();
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
