using System.Runtime.CompilerServices;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

internal enum CallbackKind { Update, LateUpdate, FixedUpdate }

/// <summary>
/// Components receiving one kind of per-frame call, in the order they were switched on. Removal
/// leaves a hole that is closed after the current pass; additions during a pass wait for the next.
/// A component may be held: it keeps its place but is passed over until it is let go, so it is
/// called again exactly where it was.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    // Components held in a struct: storing into an array of a class that can be derived from costs a
    // type check on every write, which filing and closing holes would pay.
    private struct Entry
    {
        public Component? Component;
        public bool Held;
    }

    private Entry[] _items = new Entry[64];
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
        _items[_count] = new Entry { Component = c };
        slot = _count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = default;
        slot = -1;
        _holes++;
    }

    /// <summary>Holds or lets go a component in the list; one not in it (or leaving it) is not held.</summary>
    public void SetHeld(Component c, bool held)
    {
        int slot = Slot(c);
        if (slot >= 0) _items[slot].Held = held;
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
            // with the next component. What the handler reads (the index, the component) lives in
            // memory, so entries passed over are found by a search of their own with nothing the
            // handler reads: held entries (a hidden aim line's dots) cost a read each.
            try
            {
                switch (kind)
                {
                    case CallbackKind.Update:
                        for (; i < n; i++)
                        {
                            i = NextCalled(i, n);
                            if (i == n) break;
                            c = _items[i].Component;
                            c!.Update();
                        }
                        break;
                    case CallbackKind.LateUpdate:
                        for (; i < n; i++)
                        {
                            i = NextCalled(i, n);
                            if (i == n) break;
                            c = _items[i].Component;
                            c!.LateUpdate();
                        }
                        break;
                    default:
                        for (; i < n; i++)
                        {
                            i = NextCalled(i, n);
                            if (i == n) break;
                            c = _items[i].Component;
                            c!.FixedUpdate();
                        }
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

    /// <summary>
    /// The first entry from <paramref name="i"/> on to call: neither held nor a hole, or
    /// <paramref name="n"/>. A held entry is read when its turn comes, so one let go earlier in the
    /// pass is called.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NextCalled(int i, int n)
    {
        var items = _items; // read again for every search: a call may have grown the list
        while (i < n)
        {
            ref var e = ref items[i];
            if (!e.Held && e.Component is not null) break;
            i++;
        }
        return i;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r].Component;
            if (c is null) continue;
            _items[w] = _items[r];
            Slot(c) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
