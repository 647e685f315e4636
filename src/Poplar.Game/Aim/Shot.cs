using System.Collections;
using Poplar.Engine.Drawing;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// The cannon's flash: shows its frames one after another each time it is switched on, holding each
/// <see cref="FrameSeconds"/>, then waits <see cref="TailSeconds"/> and switches itself off.
/// </summary>
public sealed class Shot : Component
{
    public const float FrameSeconds = 0.08f;
    public const float TailSeconds = 0.2f;

    /// <summary>The flash frames.</summary>
    public Sprite[] ShotAnim = Array.Empty<Sprite>();

    private SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    // The flash plays at every shot, so it starts over each time it is shown rather than only the first time.
    protected override void OnEnable() => StartRoutine(Play());

    private IEnumerator Play()
    {
        for (int i = 0; i < ShotAnim.Length; i++)
        {
            if (_renderer != null) _renderer.Sprite = ShotAnim[i];
            yield return Wait.Seconds(FrameSeconds);
        }
        yield return Wait.Seconds(TailSeconds);
        SceneObject.SetActive(false);
    }
}
