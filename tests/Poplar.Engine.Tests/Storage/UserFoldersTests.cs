/*
 * Checks the folders that UserFolders works out from two functions passed in: one looks up
 * environment variables, the other reads a text file. Both are fakes here, so each theory row is a
 * full scenario of variables, file text where needed, and expected path. On Windows both theories
 * return before checking anything.
 */
using Poplar.Engine.Storage;

namespace Poplar.Engine.Tests.Storage;

/// <summary>Where the log and the screenshots go, from a made-up environment and user-dirs.dirs.</summary>
public class UserFoldersTests
{
    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, so it looks unset;
    /// a name listed with "" stays an empty string, which is a separate case below.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The expected path is null when HOME is missing or relative and no other variable gives a
    /// folder.
    /// </summary>
    public static TheoryData<(string, string)[], string?> States => new()
    {
        { [("HOME", "/home/ada")], "/home/ada/.local/state/poplar" },
        { [("HOME", "/home/ada"), ("XDG_STATE_HOME", "/var/state/ada")], "/var/state/ada/poplar" },
        // A relative XDG value is ignored, as the rules say.
        { [("HOME", "/home/ada"), ("XDG_STATE_HOME", "state")], "/home/ada/.local/state/poplar" },
        { [("HOME", "/home/ada"), ("XDG_STATE_HOME", "")], "/home/ada/.local/state/poplar" },
        { [], null },
        { [("HOME", "relative")], null },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_log_lives_in_the_XDG_state_folder(ValueTuple<string, string>[] vars, string? expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, UserFolders.State(Env(vars)));
    }

    /// <summary>
    /// Columns are the variables, the text of the user's list (null for no file) and the result. A
    /// variable in the environment wins over the list, and Pictures under HOME is the last resort.
    /// </summary>
    public static TheoryData<(string, string)[], string?, string?> Pictures => new()
    {
        { [("HOME", "/home/ada")], null, "/home/ada/Pictures" },
        { [("HOME", "/home/ada")], "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ada/Bilder" },
        { [("HOME", "/home/ada")], "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/media/photos\"\n", "/media/photos" },
        // "$HOME/" alone: the home folder itself.
        { [("HOME", "/home/ada")], "XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ada" },
        // Unquoted or relative values are not the tool's format: skipped.
        { [("HOME", "/home/ada")], "XDG_PICTURES_DIR=$HOME/Raw\nXDG_PICTURES_DIR=\"pics\"\n", "/home/ada/Pictures" },
        { [("HOME", "/home/ada"), ("XDG_PICTURES_DIR", "/tmp/shots")], "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/tmp/shots" },
        { [], null, null },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Screenshots_go_to_the_XDG_pictures_folder(ValueTuple<string, string>[] vars, string? userDirs, string? expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var read = new List<string>();
        // Answers with the same text for any path and notes the path, so the assertion at the end
        // can check which file was asked for.
        string? Read(string path)
        {
            read.Add(path);
            return userDirs;
        }
        Assert.Equal(expected, UserFolders.Pictures(Env(vars), Read));
        // The user's list is looked for in their config folder.
        if (vars.Any(v => v.Item1 == "HOME") && !vars.Any(v => v.Item1 == "XDG_PICTURES_DIR"))
            Assert.Equal(["/home/ada/.config/user-dirs.dirs"], read);
    }
}
