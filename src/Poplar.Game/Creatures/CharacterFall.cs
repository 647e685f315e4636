using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>
/// The character that drops from where a panda was freed: hidden for its first 0.2 s, it then falls
/// toward its landing point, swaying and facing its way, and stands once it is there.
/// </summary>
public sealed class CharacterFall : Component
{
    /// <summary>The falling look appears this long after the character is made.</summary>
    private const float HiddenTime = 0.2f;

    /// <summary>Closer than this (squared) to the target, the character stands.</summary>
    private const float ArrivedDistanceSq = 0.1f;

    /// <summary>Largest sway of the falling look, in degrees.</summary>
    private const float SwayDegrees = 30f;

    /// <summary>Share of the world gravity added as a force each physics step.</summary>
    public float gravityForce = 0.1f;

    /// <summary>Travel speed toward the target, world units per second.</summary>
    public float speed = 0.1f;

    /// <summary>Where the character comes to rest.</summary>
    public Vector2 target;

    /// <summary>Sorting order given to both looks.</summary>
    public int layer;

    /// <summary>The standing and the falling look.</summary>
    public SceneObject? character_anim_ground, character_anim_fall;

    /// <summary>The character's body, taken when first active.</summary>
    public Body2D? rb2d;

    /// <summary>Running time that drives the sway.</summary>
    public float angle;

    /// <summary>Sets the landing point: <paramref name="target"/> moved sideways by a random amount up to one unit.</summary>
    public void SetTarget(Vector2 target) =>
        this.target = new Vector2(target.X + Random.Range(-1f, 1f), target.Y);

    public void SetLayer(int layer) => this.layer = layer;

    protected override void Start()
    {
        rb2d = GetComponent<Body2D>();
        SetOrder(character_anim_ground);
        SetOrder(character_anim_fall);
        Show(character_anim_ground, false);
        Show(character_anim_fall, true);
        Show(character_anim_fall, false);
        StartRoutine(Appear());
    }

    private IEnumerator Appear()
    {
        yield return Wait.Seconds(HiddenTime);
        Show(character_anim_fall, true);
        Show(character_anim_ground, false);
    }

    private void SetOrder(SceneObject? look)
    {
        if (look == null) return;
        var renderers = new List<Renderer>();
        look.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.SortingOrder = layer;
    }

    private static void Show(SceneObject? look, bool on)
    {
        if (look != null) look.SetActive(on);
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        var d = target - new Vector2(p.X, p.Y);
        angle += Time.FixedDeltaTime;

        if (d.LengthSquared() < ArrivedDistanceSq)
        {
            if (rb2d != null) rb2d.Velocity = Vector2.Zero;
            Show(character_anim_fall, false);
            Show(character_anim_ground, true);
            return;
        }

        if (character_anim_fall != null)
            character_anim_fall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SwayDegrees * MathF.Sin(angle) * MathF.PI / 180f);
        var s = Transform.LocalScale;
        float sign = d.X < 0 ? -1f : 1f;
        Transform.LocalScale = new Vector3(-MathF.Abs(s.X) * sign, s.Y, s.Z);
        if (rb2d != null)
        {
            rb2d.Velocity = Vector2.Normalize(d) * speed;
            rb2d.AddForce(gravityForce * Runtime.Physics.Gravity);
        }
    }
}
