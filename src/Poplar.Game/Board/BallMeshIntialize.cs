using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>Scene component that creates the bubble registry on the first level and resets it on every level.</summary>
public sealed class BallMeshIntialize : Component
{
    /// <summary>The bubble template.</summary>
    public Template? box;

    protected override void Awake()
    {
        creatorBall.StartupStep?.Invoke(nameof(BallMeshIntialize));
        var registry = BallMeshRegister.For(Runtime);
        if (registry == null)
        {
            var holder = Runtime.CreateObject(BallMeshRegister.RegistryObjectName);
            Runtime.DontDestroyOnLoad(holder);
            registry = holder.AddComponent<BallMeshRegister>();
            if (box != null) registry.SetBallObject(box);
            registry.Initialize(holder);
        }
        if (box != null) registry!.SetBallObject(box);
        registry!.Reset();
    }
}
