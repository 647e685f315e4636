using Poplar.Engine.Runtime;

namespace Poplar.Engine.Physics;

/// <summary>The 2D physics simulation of one runtime. (Being filled in: bodies, shapes, contacts, queries.)</summary>
public sealed partial class PhysicsWorld
{
    private readonly GameRuntime _runtime;

    internal PhysicsWorld(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Advances the simulation by one physics step and reports contacts.</summary>
    internal void Step(float dt) => StepCore(dt);

    partial void StepCoreImpl(float dt);

    private void StepCore(float dt) => StepCoreImpl(dt);
}
