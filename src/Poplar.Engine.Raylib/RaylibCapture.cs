using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Raylib saves a "screenshotNNN.png" of its own into the working folder whenever F12 is pressed,
/// over any file of that name there. The host saves F12's screenshot itself, so raylib's copy is sent
/// to a private folder and deleted: raylib takes its folder from the working folder once, when the
/// window opens, and reads it again only when asked for the working folder, so the working folder is
/// changed to the private one for that one read and changed back at once. The private folder is the
/// one given (kept between runs, emptied as it goes, so nothing piles up even after a run that was
/// killed), else a new temporary one removed at the end.
/// </summary>
public sealed unsafe class RaylibCapture : IDisposable
{
    private readonly string? _folder;
    private readonly bool _temporary;

    private RaylibCapture(string? folder, bool temporary)
    {
        _folder = folder;
        _temporary = temporary;
    }

    /// <summary>Points raylib's own screenshots at <paramref name="folder"/>, or a new temporary one (call once the window is open).</summary>
    public static RaylibCapture Redirect(Log log, string? folder = null)
    {
        bool temporary = folder is null;
        string working = Environment.CurrentDirectory;
        try
        {
            if (folder is null) folder = Directory.CreateTempSubdirectory("poplar-capture-").FullName;
            else
            {
                Directory.CreateDirectory(folder);
                Empty(folder);
            }
            Environment.CurrentDirectory = folder;
            Raylib_cs.Raylib.GetWorkingDirectory();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Debug($"raylib's screenshots stay in the working folder: {ex.Message}");
            folder = null;
        }
        finally
        {
            Environment.CurrentDirectory = working;
        }
        return new RaylibCapture(folder, temporary);
    }

    private static void Empty(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder)) File.Delete(file);
    }

    /// <summary>
    /// Deletes what raylib saved this frame; call after the frame is presented, saying whether F12
    /// read as pressed before it (raylib saves as it presents a frame on which F12 reads as pressed).
    /// </summary>
    public void Discard(bool pressedBefore)
    {
        if (_folder is null || !(pressedBefore || Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F12))) return;
        try
        {
            Empty(_folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_folder is null || !_temporary) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
