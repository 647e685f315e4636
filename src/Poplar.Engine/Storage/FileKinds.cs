using System.Runtime.InteropServices;

namespace Poplar.Engine.Storage;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    /// <summary>Nothing: the path does not exist (or a folder on the way is a file).</summary>
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>The path exists but cannot be looked at (a folder on the way is not searchable, a link loop).</summary>
    Unreachable,
    Other,
}

/// <summary>
/// Looks at what a path is before the game opens it. Opening a FIFO for reading waits for a writer
/// forever and a device never ends, so the settings store and the level reader open only regular
/// files, and only ever rename or replace regular files.
/// <para>
/// .NET tells a regular file from a FIFO or a device nowhere in its public file API, so on Unix this
/// asks the runtime's own native shim (libSystem.Native, shipped with every .NET runtime), whose file
/// status record starts with its flags and the file mode.
/// </para>
/// </summary>
public static partial class FileKinds
{
    /// <summary>What <paramref name="path"/> itself is; a symbolic link is reported as one, not followed.</summary>
    public static FileKind Of(string path) => Look(path, followLinks: false);

    /// <summary>What <paramref name="path"/> is once symbolic links are followed.</summary>
    public static FileKind OfTarget(string path) => Look(path, followLinks: true);

    /// <summary>What an open file is (for a check after opening, against a path swapped in between).</summary>
    public static FileKind Of(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        var status = new byte[StatusBytes];
        return Native.FStat(handle, status) == 0 ? FromMode(status) : FileKind.Unreachable;
    }

    /// <summary>"a directory", "a FIFO (named pipe)", … for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Unreachable => "out of reach (a link loop, or a folder the game may not enter)",
        _ => "not a regular file",
    };

    // The shim's record: int32 flags, int32 mode, then owner, size and times. Room is left for growth.
    private const int StatusBytes = 512;
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;

    private static FileKind Look(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows()) return LookWindows(path, followLinks);
        var status = new byte[StatusBytes];
        int rc = followLinks ? Native.Stat(path, status) : Native.LStat(path, status);
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unreachable;
        }
        return FromMode(status);
    }

    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static FileKind FromMode(byte[] status) =>
        (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };

    private static FileKind LookWindows(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
            var a = info.Attributes;
            if (!followLinks && (a & FileAttributes.ReparsePoint) != 0) return FileKind.SymbolicLink;
            if ((a & FileAttributes.Device) != 0) return FileKind.CharacterDevice;
            return FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unreachable;
        }
    }

    /// <summary>
    /// Makes <paramref name="newName"/> a second name of the regular file <paramref name="existing"/>
    /// (a hard link). False where links are not possible (then nothing was made).
    /// </summary>
    public static bool TryLink(string existing, string newName)
    {
        if (OperatingSystem.IsWindows()) return false;
        try { return Native.Link(existing, newName) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Flushes a folder's entries to disk, so renames in it survive a power cut. Best effort.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            nint fd = Native.Open(folder, 0 /* read only */, 0);
            if (fd < 0) return;
            Native.FSync(fd);
            Native.Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static partial class Native
    {
        private const string Lib = "libSystem.Native";

        [LibraryImport(Lib, EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int LStat(string path, [Out] byte[] status);

        [LibraryImport(Lib, EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int Stat(string path, [Out] byte[] status);

        [LibraryImport(Lib, EntryPoint = "SystemNative_FStat", SetLastError = true)]
        internal static partial int FStat(Microsoft.Win32.SafeHandles.SafeFileHandle fd, [Out] byte[] status);

        [LibraryImport(Lib, EntryPoint = "SystemNative_Link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int Link(string source, string linkTarget);

        [LibraryImport(Lib, EntryPoint = "SystemNative_Open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial nint Open(string path, int flags, int mode);

        [LibraryImport(Lib, EntryPoint = "SystemNative_FSync", SetLastError = true)]
        internal static partial int FSync(nint fd);

        [LibraryImport(Lib, EntryPoint = "SystemNative_Close", SetLastError = true)]
        internal static partial int Close(nint fd);
    }
}
