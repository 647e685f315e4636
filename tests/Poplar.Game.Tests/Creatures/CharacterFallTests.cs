/*
 * Follows a falling character from its creation by the controller until it stands at its landing
 * point, and checks which way it faces when the target lies straight below. Character supplies a
 * template with two looks, one for the fall and one for the ground, as child objects. The first
 * test gives that template and one landing point to the controller; the second needs neither, as
 * it builds the component itself and sets its target by hand.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Creatures;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Creatures;

public sealed class CharacterFallTests
{
    private static Template Character() => new("Prefabs/CharacterFall", rt =>
    {
        var o = rt.CreateObject("character");
        o.SetActive(false);
        var body = o.AddComponent<Body2D>();
        // Without gravity, the body's weight adds nothing to the character's own movement.
        body.GravityScale = 0f;
        var fall = o.AddComponent<CharacterFall>();
        fall.speed = 2f;
        fall.character_anim_ground = rt.CreateObject("ground", o.Transform);
        fall.character_anim_ground.AddComponent<SpriteRenderer>();
        fall.character_anim_fall = rt.CreateObject("fall", o.Transform);
        fall.character_anim_fall.AddComponent<SpriteRenderer>();
        o.SetActive(true);
        return o;
    });

    [Fact]
    public void A_falling_character_appears_after_a_moment_and_stands_on_its_landing_point()
    {
        using var stage = new CreatureStage();
        var point = stage.Runtime.CreateObject("landing");
        point.Transform.Position = new Vector3(1f, -3f, 0f);
        stage.Controller.characterFallTemplate = Character();
        stage.Controller.pointCharacterFalls.Add(new mainscript.PointCharacterFall { point = point, scale = new Vector2(0.6f, 0.7f), layer = 12 });

        stage.Controller.CreateCharacterFall(new Vector3(0f, 2f, 0f));
        var fall = stage.Runtime.Objects.FindAll<CharacterFall>().Single();
        stage.Host.Step();

        // X is blanked before comparing, because the test does not fix the sideways start; only y
        // and z must equal the position passed in.
        Assert.Equal(new Vector3(0f, 2f, 0f), fall.Transform.Position with { X = 0f });
        Assert.Equal(0.7f, fall.Transform.LocalScale.Y);
        // The sign of the x scale holds the facing, which depends on where the target lies, so
        // only the size is compared.
        Assert.Equal(0.6f, MathF.Abs(fall.Transform.LocalScale.X));
        // The point is at x = 1 and the target may lie up to 1 to either side of it, while its y
        // is exactly the point's.
        Assert.InRange(fall.target.X, 0f, 2f);
        Assert.Equal(-3f, fall.target.Y);
        Assert.Equal(12, fall.character_anim_fall!.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(12, fall.character_anim_ground!.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.False(fall.character_anim_fall.ActiveSelf); // hidden at first
        Assert.False(fall.character_anim_ground.ActiveSelf);

        stage.Host.RunFor(0.25f);
        Assert.True(fall.character_anim_fall.ActiveSelf);
        Assert.False(fall.character_anim_ground.ActiveSelf);

        var target = fall.target;
        Assert.True(stage.Host.RunUntil(() => fall.character_anim_ground.ActiveSelf, timeout: 5f));
        var p = fall.Transform.Position;
        // A squared distance under 0.1 means within about 0.32 units of the target.
        Assert.True((target - new Vector2(p.X, p.Y)).LengthSquared() < 0.1f);
        Assert.False(fall.character_anim_fall.ActiveSelf);
    }

    [Fact]
    public void A_character_whose_target_is_straight_below_faces_plus_x()
    {
        using var stage = new CreatureStage();
        var o = stage.Runtime.CreateObject("character");
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        o.AddComponent<Body2D>().GravityScale = 0f;
        var fall = o.AddComponent<CharacterFall>();
        // Start and target share x = 0, so the sideways difference gives no direction. This pins
        // the tie: the x scale turns negative and keeps its size of 0.5.
        fall.target = new Vector2(0f, -3f);
        stage.Host.Step(2);
        Assert.Equal(-0.5f, o.Transform.LocalScale.X);
    }
}
