#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Play;

namespace Poplar.Game.Bubble;

/// <summary>Neighbour queries, the match test and the flood searches.</summary>
public sealed partial class ball
{
    /// <summary>A neighbour list holds at most this many entries (the bubble itself included).</summary>
    public const int MaxNeighbours = 8;

    /// <summary>A group of at least this many bubbles of one kind pops.</summary>
    public const int MatchSize = 3;

    /// <summary>Delay of the pop list of a match.</summary>
    public const float MatchPopDelay = 1e-5f;

    /// <summary>Scale of the large panda's search child while its neighbours are queried.</summary>
    public const float LargePandaSearchScale = 0.45f;

    private static float SearchRadius => BallMeshRegister.instance != null ? BallMeshRegister.instance.radiusSearch : 0f;

    /// <summary>Refreshes <see cref="nearBalls"/> from a circle query; a lone bubble may fall.</summary>
    public void connectNearBalls()
    {
        if (Tag == nameof(BallColor.largepanda))
        {
            var search = Child(SearchChildName);
            if (search != null) search.Transform.LocalScale = new Vector3(LargePandaSearchScale);
        }
        // The query fills this bubble's own kept list; nothing below queries again before it is read.
        var at = Transform.Position;
        var found = _nearFound ??= new List<Collider2D>(MaxNeighbours);
        Runtime.Physics.OverlapCircle(new Vector2(at.X, at.Y), SearchRadius, found, Layers.Mask(Layers.Ball));
        nearBalls.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var shape = found[i];
            if (nearBalls.Count > MaxNeighbours - 1) continue;
            var obj = shape.SceneObject;
            if (nearBalls.Contains(obj)) continue;
            nearBalls.Add(obj);
            if (isChainBall && obj != SceneObject && obj.Tag == Tag)
            {
                var other = BallOf(obj);
                if (other != null && other.isChainBall) numberOfJoits = 1;
            }
        }
        found.Clear();
        countNEarBalls = nearBalls.Count;
        if (nearBalls.Count > 1) return;

        if (NearTopLine())
        {
            var main = mainscript.Instance;
            if (main != null) main.topBorderBalls.Add(this);
            isTopBorder = true;
        }
        if (!newBall && !isTopBorder && !ballSpecial()) StartFall();
    }

    private List<Collider2D>? _nearFound;

    /// <summary>The match test of a landed shot: a group of three or more of its kind pops.</summary>
    public void checkNearestColor()
    {
        // Tagging changes no hierarchy, so the roots are read in place.
        var roots = Runtime.Objects.Roots;
        for (int i = 0; i < roots.Count; i++) TagRainbows(roots[i].Transform);
        var group = new List<SceneObject?> { SceneObject };
        connectNearBalls();
        // The flood only reads neighbour lists, so this one is read in place.
        for (int i = 0; i < nearBalls.Count; i++)
        {
            var entry = nearBalls[i];
            if (entry == null || entry == SceneObject || entry.Tag != Tag) continue;
            var other = BallOf(entry);
            if (other == null || other.isChainBall || findInArray(group, entry)) continue;
            group.Add(entry);
            other.checkNextNearestColor(group, 0);
        }
        var main = mainscript.Instance;
        if (group.Count >= MatchSize)
        {
            if (main != null) main.ComboCount++;
            destroy(group, MatchPopDelay, false);
        }
        else
        {
            if (main != null) main.ComboCount = 0;
            SpiderBallCheck();
        }
        group.Clear();
        if (main != null) main.dropingDown = false;
        FindLight(SceneObject);
    }

    /// <summary>Active objects on the "Ball" layer named like a rainbow take this bubble's tag.</summary>
    private void TagRainbows(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        TagIfRainbow(obj);
        TagRainbowsBelow(t);
    }

    // The children are looked at in the loop and only those with children of their own are walked
    // on, since most objects of a scene are leaves (every board cell is one).
    private void TagRainbowsBelow(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var obj = child.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            TagIfRainbow(obj);
            if (child.ChildCount > 0) TagRainbowsBelow(child);
        }
    }

    private void TagIfRainbow(SceneObject obj)
    {
        if (obj.Layer == Layers.Ball && obj.Name.Contains("Rainbow")) obj.Tag = Tag;
    }

    /// <summary>One step of the match flood: same-tag neighbours join the group and flood on.</summary>
    public void checkNextNearestColor(List<SceneObject?> b, int counter)
    {
        counter++;
        for (int i = 0; i < nearBalls.Count; i++)
        {
            var entry = nearBalls[i];
            if (entry == null || entry == SceneObject || entry.Tag != Tag || findInArray(b, entry)) continue;
            b.Add(entry);
            var other = BallOf(entry);
            if (other != null) other.checkNextNearestColor(b, counter);
        }
    }

    /// <summary>Whether <paramref name="b"/> holds this very object.</summary>
    public bool findInArray(List<SceneObject?> b, SceneObject? destObj)
    {
        foreach (var entry in b)
            if (entry is not null && destObj is not null && ReferenceEquals(entry, destObj)) return true;
        return false;
    }

    /// <summary>Flood through neighbour queries into the play controller's <c>connectedBalls</c>.</summary>
    public void GetConnectedBalls()
    {
        var main = mainscript.Instance;
        if (main == null) return;
        connectNearBalls();
        foreach (var entry in nearBalls.ToArray())
        {
            if (entry == null || entry == SceneObject) continue;
            var other = BallOf(entry);
            if (other == null || main.connectedBalls.Contains(other)) continue;
            main.connectedBalls.Add(other);
            other.GetConnectedBalls();
        }
    }

    /// <summary>Flood through circle queries into <c>connectedBalls</c>, marking every reached bubble.</summary>
    public void connectNearTopBalls()
    {
        var main = mainscript.Instance;
        if (main == null) return;
        // Depth first, each bubble's neighbours taken in query order before going deeper, as a
        // recursive walk would; a reached bubble is marked when it returns. Membership of
        // connectedBalls is read from a mark set on everything the list holds when the walk starts
        // and on every bubble it adds, instead of searching the list.
        var work = GameContext.For(Runtime).Flood;
        int mark = ++work.Mark;
        var connected = main.connectedBalls;
        for (int i = 0; i < connected.Count; i++)
            if (connected[i] is { } held) held._floodSeen = mark;
        var path = work.Path;
        var query = work.Found;
        path.Clear();
        path.Add((this, 0));
        FindNear(this, query, 0);
        while (path.Count > 0)
        {
            int depth = path.Count - 1;
            var (self, next) = path[depth];
            var found = query[depth];
            if (next >= found.Count)
            {
                path.RemoveAt(depth);
                if (depth > 0) self.connectTopBalls = true;
                continue;
            }
            path[depth] = (self, next + 1);
            var obj = found[next].SceneObject;
            if (obj == null || obj == self.SceneObject) continue;
            var other = BallOf(obj);
            if (other == null || other._floodSeen == mark) continue;
            connected.Add(other);
            other._floodSeen = mark;
            path.Add((other, 0));
            FindNear(other, query, depth + 1);
        }
    }

    /// <summary>
    /// The top-anchor flood's working memory, one per game: the walk's path, one query result per
    /// depth, and the mark of the latest walk, which a bubble keeps once the walk has reached it.
    /// </summary>
    internal sealed class FloodWork
    {
        public readonly List<(ball Ball, int Next)> Path = new();
        public readonly List<List<Collider2D>> Found = new();
        public int Mark;
    }

    private int _floodSeen;

    private static void FindNear(ball b, List<List<Collider2D>> found, int depth)
    {
        while (found.Count <= depth) found.Add(new List<Collider2D>(ball.MaxNeighbours));
        var at = b.Transform.Position;
        b.Runtime.Physics.OverlapCircle(new Vector2(at.X, at.Y), SearchRadius, found[depth], Layers.Mask(Layers.Ball));
    }

    /// <summary>True when the neighbour list has fewer than 2 entries.</summary>
    public bool BallDropWhenNoBallAround() => nearBalls.Count < 2;
}
