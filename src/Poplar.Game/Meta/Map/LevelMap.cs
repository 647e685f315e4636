using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Engine.Tweening;

namespace Poplar.Game.Meta;

/// <summary>
/// The level-map screen: the path of level points, the avatar on the chosen level, and the camera
/// that scrolls along the path by dragging (with momentum) and by the mouse wheel. A tap that did not
/// drag picks the level point under it.
/// </summary>
public sealed class LevelMap : Component
{
    public LevelPoint[] points = [];
    public SceneObject? avatar;
    public AutoOpenWindowPlay? autoOpen;
    public Camera? mapCamera;

    /// <summary>The lowest and highest heights of the map's world.</summary>
    public float pathBottom, pathTop;

    /// <summary>The lowest and highest height the camera's centre may take, for the camera's size now.</summary>
    public float minCameraY => pathBottom + (mapCamera != null ? mapCamera.HalfHeight : 0f);
    public float maxCameraY => Math.Max(minCameraY, pathTop - (mapCamera != null ? mapCamera.HalfHeight : 0f));

    /// <summary>The camera's scrolling speed (world units a second) left by the last drag.</summary>
    public float Velocity { get; private set; }

    /// <summary>Whether the avatar is walking between two points now.</summary>
    public bool Walking => avatar != null && Runtime.Tweens.IsTweening(avatar.Transform);

    private bool _pressed, _dragged;
    private Vector2 _pressAt, _last;

    /// <summary>The point of a level, or none.</summary>
    public LevelPoint? PointOf(int level) => level >= 1 && level <= points.Length ? points[level - 1] : null;

    /// <summary>The level the avatar stands on: the chosen one, kept within the shipped levels.</summary>
    public int AvatarLevel => Math.Clamp(Runtime.Settings.GetInt(SettingsKeys.OpenLevel, 1), 1, Math.Max(points.Length, 1));

    protected override void Start()
    {
        Refresh();
        PlaceAvatar();
    }

    /// <summary>Reads every point's lock and stars again.</summary>
    public void Refresh()
    {
        foreach (var p in points) if (p != null) p.UpdateState();
    }

    /// <summary>
    /// Puts the avatar on the chosen level: at once the first time since launch, else by a walk from
    /// where it last stood, which opens the level-start window on arrival. The camera starts on it.
    /// </summary>
    private void PlaceAvatar()
    {
        var context = GameContext.For(Runtime);
        int to = AvatarLevel;
        var target = PointOf(to);
        if (avatar == null || target == null) return;
        var goal = target.Transform.Position + MapLooks.AvatarOffset;
        var from = PointOf(context.MapAvatarLevel);
        if (!context.MapOpenApp || from == null || from == target)
        {
            avatar.Transform.Position = goal;
            context.MapOpenApp = true;
        }
        else
        {
            avatar.Transform.Position = from.Transform.Position + MapLooks.AvatarOffset;
            if (autoOpen != null) autoOpen.SetPositionTarget(goal, to);
            Runtime.Tweens.MoveTo(avatar.Transform, goal, MapLooks.WalkSeconds, Ease.InOutSine);
        }
        context.MapAvatarLevel = to;
        ScrollTo(goal.Y);
        if (context.MapOpenLevelStart)
        {
            context.MapOpenLevelStart = false;
            if (autoOpen != null && !autoOpen.isUpdate) autoOpen.currentLevel = to;
            if (autoOpen != null && !autoOpen.isUpdate) autoOpen.ManualOpenWindowPlay();
        }
    }

    /// <summary>Centres the camera on a height, within the path's bounds.</summary>
    public void ScrollTo(float y)
    {
        if (mapCamera == null) return;
        var p = mapCamera.Transform.Position;
        mapCamera.Transform.Position = new Vector3(p.X, Math.Clamp(y, minCameraY, maxCameraY), p.Z);
        Velocity = 0;
    }

    public float CameraY => mapCamera != null ? mapCamera.Transform.Position.Y : 0f;

    protected override void Update()
    {
        if (mapCamera == null) return;
        var input = Runtime.Input;
        float dt = Runtime.Clock.DeltaTime;
        float ppu = mapCamera.PixelsPerUnit;

        if (input.PointerPressed && !EventSystem.IsPointerOverInterface(Runtime))
        {
            _pressed = true;
            _dragged = false;
            _pressAt = _last = input.PointerPosition;
            Velocity = 0;
        }
        if (_pressed && input.PointerHeld)
        {
            var now = input.PointerPosition;
            if (Vector2.Distance(now, _pressAt) > MapLooks.DragThresholdPixels) _dragged = true;
            if (_dragged && ppu > 0)
            {
                // Dragging the map down brings the levels above into view: the camera climbs.
                float dy = (now.Y - _last.Y) / ppu;
                Move(dy);
                if (dt > 0) Velocity = MathX.Lerp(Velocity, dy / dt, MapLooks.VelocitySmoothing);
            }
            _last = now;
        }
        else if (_pressed && !input.PointerHeld)
        {
            _pressed = false;
            if (!_dragged) Tap(input.PointerPosition);
        }
        else if (Velocity != 0)
        {
            Move(Velocity * dt);
            Velocity *= MathF.Exp(-MapLooks.MomentumDecay * dt);
            if (MathF.Abs(Velocity) < MapLooks.MomentumStop) Velocity = 0;
        }

        if (input.Wheel != 0 && !EventSystem.IsPointerOverInterface(Runtime))
        {
            Velocity = 0;
            Move(input.Wheel * MapLooks.WheelStep);
        }
    }

    private void Move(float dy)
    {
        var p = mapCamera!.Transform.Position;
        float y = Math.Clamp(p.Y + dy, minCameraY, maxCameraY);
        if (y == minCameraY || y == maxCameraY) Velocity = 0;
        mapCamera.Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The level point under a screen pixel, if any.</summary>
    public LevelPoint? PointAt(Vector2 screen)
    {
        if (mapCamera == null) return null;
        var world = mapCamera.ScreenToWorldPoint(screen);
        LevelPoint? best = null;
        float bestDistance = MapLooks.TapRadius;
        foreach (var p in points)
        {
            if (p == null || !p.SceneObject.ActiveInHierarchy) continue;
            var at = p.Transform.Position;
            float d = Vector2.Distance(new Vector2(world.X, world.Y), new Vector2(at.X, at.Y));
            if (d <= bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>A tap on the map: an open level runs the level click, a locked one shakes its padlock.</summary>
    public void Tap(Vector2 screen)
    {
        var point = PointAt(screen);
        if (point == null) return;
        if (point.Locked)
        {
            point.Shake();
            return;
        }
        var inventory = PlayerInventory.Instance;
        if (inventory != null) inventory.LevelClick(point.level);
    }

    /// <summary>Where a level point shows on screen.</summary>
    public Vector2 ScreenPointOf(LevelPoint point) =>
        mapCamera != null ? mapCamera.WorldToScreenPoint(point.Transform.Position) : default;
}
