#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using Poplar.Engine.Drawing;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>A frame-by-frame burst that removes its object right after its last frame.</summary>
public sealed class bombAnimation : Component
{
    /// <summary>Time each frame is shown.</summary>
    public const float FrameSeconds = 0.02f;

    /// <summary>The frames, shown 0.02 s apart.</summary>
    public Sprite?[] bombAnimationSprite = [];

    /// <summary>The object's own picture.</summary>
    public SpriteRenderer? MySprite;

    private Routine? _playing;

    protected override void Start() => Anim();

    /// <summary>Plays the frames again.</summary>
    public void Anim()
    {
        StopRoutine(_playing);
        _playing = StartRoutine(Frames());
    }

    private IEnumerator Frames()
    {
        MySprite = GetComponent<SpriteRenderer>();
        if (bombAnimationSprite.Length == 0)
        {
            Destroy(SceneObject);
            yield break;
        }
        for (int i = 0; i < bombAnimationSprite.Length; i++)
        {
            yield return Wait.Seconds(FrameSeconds);
            if (MySprite != null) MySprite.Sprite = bombAnimationSprite[i];
        }
        Destroy(SceneObject);
    }
}
