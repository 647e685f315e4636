using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>
/// Switches a pooled effect off once every particle burst on it and its children has finished,
/// so the pool can hand the copy out again.
/// </summary>
public sealed class EffectLifetime : Component
{
    private readonly List<ParticleBurst> _bursts = new();
    private bool _seenPlaying;

    protected override void OnEnable() => _seenPlaying = false;

    protected override void LateUpdate()
    {
        _bursts.Clear();
        SceneObject.GetComponentsInChildren(_bursts);
        bool playing = false;
        foreach (var b in _bursts) playing |= b.IsPlaying;
        if (playing)
        {
            _seenPlaying = true;
            return;
        }
        if (_seenPlaying || _bursts.Count == 0) SceneObject.SetActive(false);
    }
}
