namespace Poplar.Engine.Drawing;

/// <summary>
/// When a host that runs the game every frame also draws: every frame while anything but ambient
/// loops changes (input, flights, falls, tweens, effects), at <see cref="AmbientInterval"/> while
/// only ambient loops change, and not at all while nothing changes, save a refresh every
/// <see cref="RefreshInterval"/> in case the screen lost what was drawn. The game runs the same
/// whatever is drawn: the frames drawn are the frames an every-frame host would draw at those times.
/// </summary>
public sealed class DrawPacer
{
    /// <summary>
    /// Seconds between frames drawn while only ambient loops change: ten a second. The quickest frame
    /// animation among the loops (the bugs' walk) runs at ten a second, so every one of its frames is
    /// shown; the shooter's breathing and sway move a pixel or two between two such frames, which reads
    /// as smooth; a special bubble's wheel turns 5 degrees a frame (it turns 50 a second). The window
    /// then draws a sixth of the frames a window drawing every frame draws, which at rest in a level,
    /// where those loops never stop, is what the drawing costs.
    /// </summary>
    public const double DefaultAmbientInterval = 1.0 / 10;

    /// <summary>Seconds between frames drawn while nothing changes: a window uncovered shows the game again within that.</summary>
    public const double DefaultRefreshInterval = 1.0;

    // A frame due within this much of its time is drawn now: the next chance is a whole frame later.
    private const double Slack = 0.004;

    private double _lastDrawn = double.NegativeInfinity;

    /// <summary>False to draw every frame (the every-frame host, for measurements and comparisons).</summary>
    public bool OnDemand { get; set; } = true;

    public double AmbientInterval { get; set; } = DefaultAmbientInterval;

    public double RefreshInterval { get; set; } = DefaultRefreshInterval;

    /// <summary>Frames drawn and frames passed over since the pacer was made.</summary>
    public long Drawn { get; private set; }
    public long Skipped { get; private set; }

    /// <summary>
    /// Whether to draw the frame built at <paramref name="now"/> (seconds on the host's clock), given what
    /// changed since the last frame drawn. <paramref name="forced"/> draws it whatever changed (a
    /// screenshot, a resized window). A frame drawn must be told with <see cref="Drew"/>.
    /// </summary>
    public bool ShouldDraw(ListChange change, double now, bool forced = false)
    {
        bool draw = !OnDemand || forced || change switch
        {
            ListChange.Full => true,
            ListChange.Ambient => now - _lastDrawn >= AmbientInterval - Slack,
            _ => now - _lastDrawn >= RefreshInterval - Slack,
        };
        if (!draw) Skipped++;
        return draw;
    }

    /// <summary>The frame was drawn at <paramref name="now"/>.</summary>
    public void Drew(double now)
    {
        _lastDrawn = now;
        Drawn++;
    }
}
