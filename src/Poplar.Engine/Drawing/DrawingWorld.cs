using System.Runtime.CompilerServices;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;

namespace Poplar.Engine.Drawing;

/// <summary>
/// The drawing state of one runtime: its renderers in creation order, its cameras and canvases, the
/// font metrics and the render list built each frame.
/// </summary>
public sealed class DrawingWorld
{
    private static readonly ConditionalWeakTable<GameRuntime, DrawingWorld> Table = new();

    private readonly List<Renderer> _renderers = new(256);
    private bool _renderersDirty;
    // Renderers destroyed but still in _renderers: taken out all at once when they are as many as the
    // live ones, so the list stays within twice the live count however many come and go, for a
    // constant cost per renderer. Nothing else may hold a destroyed scene's renderers.
    private int _unregistered;
    private long _nextSerial;

    internal readonly List<Camera> Cameras = new(2);
    internal readonly List<Canvas> Canvases = new(4);

    private DrawingWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        RenderList = new RenderList(this);
    }

    public static DrawingWorld Of(GameRuntime runtime) => Table.GetValue(runtime, static r => new DrawingWorld(r));

    public GameRuntime Runtime { get; }

    /// <summary>Measures text for alignment; the window sets the real font's metrics.</summary>
    public IFontMetrics Fonts { get; set; } = FixedAdvanceFont.Default;

    /// <summary>The sprite used for plain-colour drawing (lines, untextured images). The atlas sets it.</summary>
    public Sprite? WhiteSprite { get; set; }

    public RenderList RenderList { get; }

    /// <summary>The runtime's interface event system, once a canvas has made one.</summary>
    internal EventSystem? Events { get; set; }

    internal long NextSerial() => ++_nextSerial;

    internal void Register(Renderer r)
    {
        r.registered = true;
        r.serial = NextSerial();
        r.world = this;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        _renderersDirty = true;
        Hide(r);
        if (++_unregistered >= 64 && _unregistered * 2 >= _renderers.Count) CompactRenderers();
    }

    private void CompactRenderers()
    {
        _renderers.RemoveAll(static r => !r.registered);
        _renderersDirty = false;
        _unregistered = 0;
    }

    // The renderers drawing (registered, enabled, on an active object), in creation order. A renderer
    // switched on is put in its place (most are new and go at the end); one switched off is marked
    // and taken out at the next build, all such at once, so one switched off and on again between
    // two builds only loses its mark.
    private readonly List<Renderer> _showing = new(256);
    private bool _showingHoles;
    // Marked ones not yet taken out: taken out at once when they are as many as the rest, so a run
    // that never draws (headless) keeps the list within twice what shows.
    private int _leaving;

    /// <summary>The renderer started drawing: the runtime tells every component switched on.</summary>
    internal void Show(Renderer r)
    {
        if (!r.registered) return;
        if (r.inShowing)
        {
            if (r.leaving) _leaving--;
            r.leaving = false;
            return;
        }
        r.inShowing = true;
        r.leaving = false;
        int n = _showing.Count;
        if (n == 0 || _showing[n - 1].serial < r.serial)
        {
            _showing.Add(r);
            return;
        }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_showing[mid].serial < r.serial) lo = mid + 1;
            else hi = mid;
        }
        _showing.Insert(lo, r);
    }

    /// <summary>The renderer stopped drawing (switched off, its object switched off, or destroyed).</summary>
    internal void Hide(Renderer r)
    {
        if (!r.inShowing || r.leaving) return;
        r.leaving = true;
        _showingHoles = true;
        if (++_leaving >= 64 && _leaving * 2 >= _showing.Count) CompactShowing();
    }

    /// <summary>Live renderers that draw now, in creation order.</summary>
    internal List<Renderer> Showing
    {
        get
        {
            if (_showingHoles) CompactShowing();
            return _showing;
        }
    }

    private void CompactShowing()
    {
        _showing.RemoveAll(static r =>
        {
            if (!r.leaving) return false;
            r.inShowing = false;
            r.leaving = false;
            return true;
        });
        _showingHoles = false;
        _leaving = 0;
    }

    /// <summary>Entries held for showing renderers, those marked to leave included.</summary>
    internal int ShowingEntries => _showing.Count;

    /// <summary>Live renderers in creation order.</summary>
    internal List<Renderer> Renderers
    {
        get
        {
            if (_renderersDirty) CompactRenderers();
            return _renderers;
        }
    }

    internal int RendererCount => Renderers.Count;

    /// <summary>Entries held for renderers, live or destroyed and not yet taken out (what the world keeps in memory).</summary>
    internal int RendererEntries => _renderers.Count;

    internal void AddCamera(Camera c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => Cameras.Remove(c);

    internal void AddCanvas(Canvas c)
    {
        if (!Canvases.Contains(c)) Canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => Canvases.Remove(c);
}
