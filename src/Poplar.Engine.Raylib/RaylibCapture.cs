using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Raylib saves a "screenshotNNN.png" of its own into the working folder whenever F12 is pressed,
/// over any file of that name there. The host saves F12's screenshot itself, so raylib's copy is sent
/// to a private folder and deleted: raylib takes its folder from the working folder once, when the
/// window opens, and reads it again only when asked for the working folder, so the working folder is
/// changed to the private one for that one read and changed back at once.
/// </summary>
public sealed unsafe class RaylibCapture : IDisposable
{
    private readonly string? _folder;

    private RaylibCapture(string? folder) => _folder = folder;

    /// <summary>Points raylib's own screenshots at a new private folder (call once the window is open).</summary>
    public static RaylibCapture Redirect(Log log)
    {
        string? folder = null;
        string working = Environment.CurrentDirectory;
        try
        {
            folder = Directory.CreateTempSubdirectory("poplar-capture-").FullName;
            Environment.CurrentDirectory = folder;
            Raylib_cs.Raylib.GetWorkingDirectory();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Debug($"raylib's screenshots stay in the working folder: {ex.Message}");
        }
        finally
        {
            Environment.CurrentDirectory = working;
        }
        return new RaylibCapture(folder);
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
            foreach (var file in Directory.EnumerateFiles(_folder)) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_folder is null) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
