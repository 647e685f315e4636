using Poplar.Engine.Audio;
using Poplar.Game.Level;

namespace Poplar.Game.Play;

// Creation, first-active and per-frame steps of the play controller.
public sealed partial class mainscript
{
    protected override void Awake() => throw NotBuilt.Yet(nameof(Awake));

    protected override void Start() => throw NotBuilt.Yet(nameof(Start));

    protected override void Update() => throw NotBuilt.Yet(nameof(Update));
}
