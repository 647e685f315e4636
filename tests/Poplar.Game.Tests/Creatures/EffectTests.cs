/*
 * Checks the effect pools: how they are filled, what happens when all copies are busy, and that
 * finished copies are used again. Burst makes a template for a short particle effect, and
 * AddManager builds a manager with a bubble pool and a chain pool of given sizes. The tests then
 * call the manager's explosion methods and read the copies in its effectDetails.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Creatures;

namespace Poplar.Game.Tests.Creatures;

public sealed class EffectTests
{
    private static Template Burst(string path) => new(path, rt =>
    {
        var o = rt.CreateObject("burst");
        o.SetActive(false);
        var p = o.AddComponent<ParticleBurst>();
        // Equal bounds give each burst the same lifetime of 0.3 s, well inside the 1 s the reuse
        // test waits.
        p.LifetimeMin = p.LifetimeMax = 0.3f;
        o.AddComponent<EffectLifetime>();
        return o;
    });

    private static EffectManager AddManager(CreatureStage stage, int bubblePool, int chainPool)
    {
        var o = stage.Runtime.CreateObject("EffectManager");
        o.SetActive(false);
        var m = o.AddComponent<EffectManager>();
        m.effectDetails.Add(new EffectManager.EffectDetail { template = Burst("Particles/BubbleBurst"), pool = bubblePool });
        m.effectDetails.Add(new EffectManager.EffectDetail { template = Burst("Particles/ChainBurst"), pool = chainPool });
        // The pools are filled on activation, without a host step, so both details have to be in
        // the list before this.
        o.SetActive(true);
        return m;
    }

    [Fact]
    public void The_pools_are_made_at_creation_under_their_holders_switched_off()
    {
        using var stage = new CreatureStage();
        var m = AddManager(stage, 3, 2);

        Assert.Same(m, EffectManager.instance);
        var holders = m.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        // A holder is named after the last part of its template's path, with an underscore in
        // front.
        Assert.Equal(["_BubbleBurst", "_ChainBurst"], holders);
        Assert.Equal([3, 2], m.effectDetails.Select(d => d.particles.Count));
        Assert.All(m.effectDetails.SelectMany(d => d.particles), p => Assert.False(p.ActiveSelf));
        Assert.All(m.Transform.Children, h => Assert.Equal(Vector3.Zero, h.Position));
    }

    [Fact]
    public void A_busy_pool_shows_nothing_and_raises_nothing_and_is_used_again_once_its_copies_end()
    {
        using var stage = new CreatureStage();
        var m = AddManager(stage, 2, 1);
        var pool = m.effectDetails[0].particles;

        m.BubbleExplosion(new Vector3(1f, 1f, -20f));
        m.BubbleExplosion(new Vector3(2f, 2f, -20f));
        m.BubbleExplosion(new Vector3(3f, 3f, -20f)); // every copy busy: nothing happens
        stage.Host.Step();

        Assert.All(pool, p => Assert.True(p.ActiveSelf));
        // Copies are handed out in list order and the third call, at x = 3, must not move a copy
        // already in use.
        Assert.Equal([1f, 2f], pool.Select(p => p.Transform.Position.X));
        Assert.All(pool, p => Assert.True(p.GetComponent<ParticleBurst>()!.IsPlaying));
        Assert.Equal(0, stage.Runtime.ErrorCount);

        // The chain pool is apart from the bubble pool.
        m.ChainExplosion(new Vector3(-1f, 0f, 0f));
        Assert.True(m.effectDetails[1].particles[0].ActiveSelf);

        // Copies that end are switched off, not destroyed. Waiting for both makes the first one
        // free, so the next burst must take pool[0].
        Assert.True(stage.Host.RunUntil(() => pool.All(p => !p.ActiveSelf), timeout: 1f));
        m.BubbleExplosion(new Vector3(3f, 3f, -20f));
        Assert.Equal(3f, pool[0].Transform.Position.X);
        Assert.True(pool[0].ActiveSelf);
    }
}
