namespace Poplar.Engine.Storage;

/// <summary>
/// The user's folders the game writes into, as the XDG base-directory and user-directory rules place
/// them: the state folder (logs) and the pictures folder (screenshots). The environment and the
/// files are passed in, so the rules can be checked without touching the real ones.
/// </summary>
public static class UserFolders
{
    /// <summary>The folder the game's log lives in: $XDG_STATE_HOME/poplar, else ~/.local/state/poplar.</summary>
    public static string? State() => State(Environment.GetEnvironmentVariable);

    public static string? State(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "poplar");
        // A relative value is to be ignored, as if unset.
        if (Absolute(environment("XDG_STATE_HOME")) is { } state) return Path.Combine(state, "poplar");
        return Absolute(environment("HOME")) is { } home ? Path.Combine(home, ".local", "state", "poplar") : null;
    }

    /// <summary>
    /// The pictures folder: XDG_PICTURES_DIR from the environment, else from user-dirs.dirs in the
    /// config folder ($XDG_CONFIG_HOME, else ~/.config), else ~/Pictures.
    /// </summary>
    public static string? Pictures() => Pictures(Environment.GetEnvironmentVariable, ReadOrNull);

    public static string? Pictures(Func<string, string?> environment, Func<string, string?> readFile)
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        string? home = Absolute(environment("HOME"));
        if (Absolute(environment("XDG_PICTURES_DIR")) is { } set) return set;
        string? config = Absolute(environment("XDG_CONFIG_HOME")) ?? (home is null ? null : Path.Combine(home, ".config"));
        if (config is not null && readFile(Path.Combine(config, "user-dirs.dirs")) is { } dirs
            && UserDir(dirs, "XDG_PICTURES_DIR", home) is { } named)
            return named;
        return home is null ? null : Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// A folder from the text of user-dirs.dirs: lines of the form XDG_NAME_DIR="$HOME/Folder" or
    /// XDG_NAME_DIR="/absolute/folder"; other lines and comments are skipped, the last line wins.
    /// </summary>
    public static string? UserDir(string text, string name, string? home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(name + "=", StringComparison.Ordinal)) continue;
            var value = line[(name.Length + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                if (home is null) continue;
                var rest = value[5..].TrimStart('/');
                // "$HOME/" alone names the home folder itself: the user has no pictures folder of its own.
                found = rest.Length == 0 ? home : Path.Combine(home, rest);
            }
            else if (value.StartsWith('/')) found = value;
        }
        return found;
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    private static string? ReadOrNull(string path)
    {
        try
        {
            // The file is a few lines; anything larger is not the user's directory list.
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 64 * 1024) return null;
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
