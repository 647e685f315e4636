using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// One of the board's reusable light effects: its sparks are thrown when it is told to "Play", and once
/// they have all died out it switches itself off, so the builder can show it again.
/// </summary>
public sealed class BoardLight : Component
{
    private readonly List<ParticleBurst> _bursts = new();
    private bool _seenPlaying;

    protected override void Awake() => SceneObject.GetComponentsInChildren(_bursts, includeInactive: true);

    /// <summary>True while any of its sparks fly.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var b in _bursts)
                if (b.IsPlaying) return true;
            return false;
        }
    }

    protected override void LateUpdate()
    {
        if (IsPlaying)
        {
            _seenPlaying = true;
            return;
        }
        if (!_seenPlaying) return;
        _seenPlaying = false;
        SceneObject.SetActive(false);
    }
}
