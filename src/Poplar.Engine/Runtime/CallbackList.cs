using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

internal enum CallbackKind { Update, LateUpdate, FixedUpdate }

/// <summary>
/// Components receiving one kind of per-frame call, in the order they were switched on. Removal
/// leaves a hole that is closed after the current pass; additions during a pass wait for the next.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case CallbackKind.Update: return ref c.updateSlot;
            case CallbackKind.LateUpdate: return ref c.lateSlot;
            default: return ref c.fixedSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        slot = _count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Calls every component present when the pass starts and still present when its turn comes.</summary>
    public void Run(GameRuntime runtime)
    {
        int n = _count;
        int i = 0;
        Component? c = null;
        while (i < n)
        {
            // One guarded loop for the whole pass; a failing call is reported and the pass goes on
            // with the next component.
            try
            {
                switch (kind)
                {
                    case CallbackKind.Update:
                        for (; i < n; i++) { c = _items[i]; c?.Update(); }
                        break;
                    case CallbackKind.LateUpdate:
                        for (; i < n; i++) { c = _items[i]; c?.LateUpdate(); }
                        break;
                    default:
                        for (; i < n; i++) { c = _items[i]; c?.FixedUpdate(); }
                        break;
                }
            }
            catch (Exception ex)
            {
                runtime.ReportError($"{kind} of {c} failed", ex);
                i++;
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            Slot(c) = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
