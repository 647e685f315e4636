using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>
/// Switches between skeletal assets: shows one of <see cref="assets"/> (hiding the others) and plays
/// its animation, by index; the three lists share their indices.
/// </summary>
public sealed class AssetAnimation : Component
{
    /// <summary>The switcher that became active last.</summary>
    public static AssetAnimation? instance
    {
        get => GameContext.Current.AssetAnimation;
        set => GameContext.Current.AssetAnimation = value;
    }

    /// <summary>Objects each carrying a skeletal animation.</summary>
    public List<SceneObject> assets = new();

    /// <summary>The animation each asset plays when it is switched to.</summary>
    public List<string> nameAnim = new();

    /// <summary>Whether that animation loops.</summary>
    public List<bool> animLoop = new();

    /// <summary>The skeletal animation shown now.</summary>
    public SkeletonAnimation? animation;

    protected override void Start() => instance = this;

    /// <summary>
    /// Shows asset <paramref name="index"/> alone and plays its animation on track 0. An index the
    /// lists do not all cover is a fault of the set-up and fails the step.
    /// </summary>
    public void SetAnimation(int index)
    {
        if (index < 0 || index >= assets.Count || index >= nameAnim.Count || index >= animLoop.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"The asset switcher '{Name}' has {assets.Count} assets, {nameAnim.Count} names and {animLoop.Count} loop flags.");
        foreach (var asset in assets) asset.SetActive(false);
        var shown = assets[index];
        shown.SetActive(true);
        animation = shown.GetComponent<SkeletonAnimation>();
        animation?.Play(nameAnim[index], animLoop[index]);
    }

    /// <summary>Plays a named animation on track 0 of the asset shown now, looping or once.</summary>
    public void PlayAnimation(string name, bool loop) => animation?.Play(name, loop);
}

/// <summary>
/// Behaviour of a state of a frame animation controller: when the state is entered, the animated
/// object's <see cref="AssetAnimation"/> switches to <see cref="asset"/>, then, if
/// <see cref="manualAnimation"/> is set, plays <see cref="nameAnimation"/>.
/// </summary>
public sealed class AnimationStateScript
{
    public int asset = 1;
    public bool manualAnimation;
    public string nameAnimation = "";
    public bool loopAnimation;

    /// <summary>Acts each time <paramref name="animator"/> enters the state named <paramref name="state"/>.</summary>
    public void AttachTo(Animator animator, string state) =>
        animator.StateEntered += entered => { if (entered == state) OnStateEnter(animator.SceneObject); };

    /// <summary>The state carrying this script was entered on <paramref name="animated"/>.</summary>
    public void OnStateEnter(SceneObject animated)
    {
        var switcher = animated.GetComponent<AssetAnimation>();
        if (switcher == null) return;
        switcher.SetAnimation(asset);
        if (manualAnimation) switcher.PlayAnimation(nameAnimation, loopAnimation);
    }
}
