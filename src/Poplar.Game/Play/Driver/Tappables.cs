using System.Numerics;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Meta;

namespace Poplar.Game.Play.Driver;

/// <summary>An interface object a tap can reach now, by its script name, and where it shows on screen.</summary>
public readonly record struct Tappable(string Name, Vector2 Screen, SceneObject Object);

/// <summary>
/// The interface objects a player could tap now: every button that can be pressed and that shows on
/// screen, uncovered, at its centre, named after its window or group ("MenuPlay/Play"), and the map's
/// level points on screen that no interface covers ("Level7").
/// </summary>
public static class Tappables
{
    public static List<Tappable> Visible(GameRuntime runtime)
    {
        var list = new List<Tappable>();
        var screen = runtime.Screen;
        foreach (var button in runtime.Objects.FindAll<Button>())
        {
            if (!button.IsInteractable()) continue;
            var rect = button.GetComponent<RectTransform>();
            if (rect == null) continue;
            var centre = rect.ScreenRect.Center;
            if (!OnScreen(centre, screen.Width, screen.Height)) continue;
            if (ButtonOf(EventSystem.RaycastTop(runtime, centre)) != button) continue;
            list.Add(new Tappable(NameOf(button.SceneObject), centre, button.SceneObject));
        }
        foreach (var map in runtime.Objects.FindAll<LevelMap>())
        {
            foreach (var point in map.points)
            {
                if (point == null || !point.SceneObject.ActiveInHierarchy) continue;
                var at = map.ScreenPointOf(point);
                if (!OnScreen(at, screen.Width, screen.Height) || EventSystem.RaycastTop(runtime, at) is not null) continue;
                list.Add(new Tappable(point.SceneObject.Name, at, point.SceneObject));
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>The tappable of that name, if it is there now.</summary>
    public static Tappable? Find(GameRuntime runtime, string name)
    {
        foreach (var t in Visible(runtime)) if (t.Name == name) return t;
        return null;
    }

    /// <summary>The script name of an interface object: its window's or group's name, a slash, its own name.</summary>
    public static string NameOf(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<InterfaceGroup>();
            if (group != null) return group.NameForScripts + "/" + o.Name;
        }
        return o.Name;
    }

    /// <summary>The windows showing now, by name.</summary>
    public static List<string> Windows(GameRuntime runtime)
    {
        var names = new List<string>();
        foreach (var g in runtime.Objects.FindAll<InterfaceGroup>())
            if (g.IsWindow && g.SceneObject.ActiveInHierarchy) names.Add(g.NameForScripts);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static bool OnScreen(Vector2 p, int width, int height) => p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height;

    private static Button? ButtonOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b != null) return b;
        }
        return null;
    }
}
