using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;

namespace Poplar.Engine.Raylib;

/// <summary>
/// What <see cref="RaylibHost"/> needs from a game. The host calls <see cref="StartPreparing"/> and
/// <see cref="ReadFont"/> on the main thread before the window opens, <see cref="SoundDeviceOpened"/>
/// on a worker once the sound device is there, and <see cref="Build"/> on a worker thread of its own
/// while the window opens; the runtime it returns is touched by the host only once the build is over.
/// </summary>
public interface IDesktopGame
{
    /// <summary>
    /// Starts the work that needs no window on a worker: painting and packing the sprites the first frame
    /// needs for the viewport the asked-for window gives (the host uploads the atlas's pages, and puts the
    /// pictures packed to be painted later in place as they come; see <see cref="Atlas.PicturesToCome"/>).
    /// </summary>
    Task<Atlas> StartPreparing(Letterbox viewport);

    /// <summary>Paints the same pages again, for an atlas that has let go of its own.</summary>
    IReadOnlyList<RgbaImage> RepaintPages();

    /// <summary>The TrueType font file the interface draws with, or null for the backend's built-in font.</summary>
    byte[]? ReadFont();

    /// <summary>The sound device opened (or not, see <see cref="RaylibAudioBackend.Available"/>).</summary>
    void SoundDeviceOpened(RaylibAudioBackend audio);

    /// <summary>Builds the runtime and starts the first scene for <see cref="DesktopBuild.Viewport"/>.</summary>
    GameRuntime Build(DesktopBuild build);

    /// <summary>A runtime that was built but will not be played (the window came out at another size).</summary>
    void Drop(GameRuntime runtime);

    /// <summary>
    /// Plays the built game on the window's thread: shows frames with <see cref="DesktopFrames.Next"/>
    /// until it returns false (the window closed, or ran the frames or seconds asked for) or the game is done.
    /// </summary>
    void Play(GameRuntime runtime, DesktopFrames frames);

    /// <summary>
    /// The first frame is on screen (called once, on the window's thread): the work the window did not
    /// need for it (the rest of the art, the sounds) can start now, off that thread.
    /// </summary>
    void FirstFrameShown();

    /// <summary>True once the game asked to close the window (a "Quit" button).</summary>
    bool QuitRequested { get; }

    /// <summary>A few words added to the start-up timings line, or null.</summary>
    string? StartupNote { get; }

    /// <summary>The window closed: the game saves what it keeps (its settings); the exit code (0 when all is well).</summary>
    int Closed(GameRuntime runtime);
}

/// <summary>
/// What a game's build is given: the window's input, the sound device and the atlas as they become
/// ready (a build waits for them only where it needs them, so reading settings overlaps with both),
/// the viewport to lay the scene out for, and the start-up steps to mark.
/// </summary>
public sealed record DesktopBuild(RaylibInput Input, Task<RaylibAudioBackend> Audio, Task<Atlas> Atlas, Letterbox Viewport, StartupPhases Phases);

/// <summary>The window's frames, as the host hands them to the game to show.</summary>
public abstract class DesktopFrames
{
    /// <summary>
    /// Shows one frame: input, the game's frame (of <paramref name="length"/> seconds, or the real
    /// time since the last one), drawing. False once the window is to close.
    /// </summary>
    public abstract bool Next(float? length = null);

    /// <summary>A scripted start is over: a screenshot asked for without --frames is taken on the next frame, which is the last.</summary>
    public abstract void ScriptDone();
}
