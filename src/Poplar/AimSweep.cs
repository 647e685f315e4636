using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;

namespace Poplar;

/// <summary>
/// A pointer that presses in the playfield and then sweeps from side to side without letting go, as a
/// player taking aim does: the window's aiming figures are measured with it, the same every run. Given a
/// frame to fire at, it lets go there and stays up, so a shot flies (and the next bubble comes) as played.
/// </summary>
internal sealed class AimSweep(Screen screen, int fireAt = 0) : IInputSource
{
    /// <summary>Frames with the pointer up first, so the level stands before the press.</summary>
    private const int FramesBeforePress = 30;

    /// <summary>Where the pointer sweeps: a band across the upper half of the playfield, in fractions of the viewport.</summary>
    private const float Height = 0.4f, HalfWidth = 0.35f;

    /// <summary>Radians of sweep per frame: a full swing left and right in about two seconds at 60 Hz.</summary>
    private const double Step = 0.05;

    private int _frame;

    public InputSample Read()
    {
        int i = _frame++;
        double phase = Math.Max(0, i - FramesBeforePress) * Step;
        return new InputSample
        {
            PointerPosition = new Vector2(screen.Width * (0.5f + HalfWidth * (float)Math.Sin(phase)), screen.Height * Height),
            PointerDown = i >= FramesBeforePress && (fireAt <= 0 || i < fireAt),
        };
    }
}
