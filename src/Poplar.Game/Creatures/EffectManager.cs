using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>
/// Pools of ready-made particle effects: entry 0 of <see cref="effectDetails"/> is the bubble burst,
/// entry 1 the chain burst. A copy is taken when it is switched off; when every copy of a pool is
/// still playing, a further effect is simply not shown.
/// </summary>
public sealed class EffectManager : Component
{
    /// <summary>One pool: its template, how many copies to make and the copies made.</summary>
    public sealed class EffectDetail
    {
        public Template? template;
        public int pool = 1;
        public List<SceneObject> particles = new();
    }

    /// <summary>The level's effect manager.</summary>
    public static EffectManager? instance { get => GameContext.Current.Effects; set => GameContext.Current.Effects = value; }

    /// <summary>The pools, filled when the manager is set up; made into copies at creation.</summary>
    public List<EffectDetail> effectDetails = new();

    private const int BubbleBurstEntry = 0;
    private const int ChainBurstEntry = 1;

    protected override void Awake()
    {
        instance = this;
        foreach (var detail in effectDetails)
        {
            if (detail.template is null) continue;
            var holder = Runtime.CreateObject("_" + TemplateName(detail.template));
            for (int i = 0; i < detail.pool; i++)
            {
                var copy = Runtime.Instantiate(detail.template);
                copy.Transform.SetParent(holder.Transform, keepWorld: true);
                detail.particles.Add(copy);
            }
            holder.Transform.SetParent(Transform, keepWorld: true);
            holder.Transform.Position = Vector3.Zero;
        }
    }

    /// <summary>The last part of a template's path ("Particles/Burst" gives "Burst").</summary>
    private static string TemplateName(Template t)
    {
        int slash = t.Path.LastIndexOf('/');
        return slash >= 0 ? t.Path[(slash + 1)..] : t.Path;
    }

    /// <summary>Plays one bubble burst at <paramref name="pos"/>.</summary>
    public void BubbleExplosion(Vector3 pos) => Play(BubbleBurstEntry, pos);

    /// <summary>Plays one chain burst at <paramref name="pos"/>.</summary>
    public void ChainExplosion(Vector3 pos) => Play(ChainBurstEntry, pos);

    private void Play(int entry, Vector3 pos)
    {
        if (entry >= effectDetails.Count) return;
        SceneObject? free = null;
        foreach (var copy in effectDetails[entry].particles)
        {
            if (copy != null && !copy.ActiveInHierarchy)
            {
                free = copy;
                break;
            }
        }
        if (free is null) return;

        free.SetActive(true);
        free.Transform.Position = pos;
        var bursts = new List<ParticleBurst>();
        free.GetComponentsInChildren(bursts);
        foreach (var burst in bursts) burst.Play();
    }
}
