using System.Collections;
using System.Numerics;

namespace Poplar.Game.Board;

// Board movement and scanning: the glide, the occupancy scan, the pending fall check and small services.
public sealed partial class creatorBall
{
    public IEnumerator MoveLevel() => throw NotBuilt.Yet(nameof(MoveLevel));

    public void MoveLevelUp() => throw NotBuilt.Yet(nameof(MoveLevelUp));

    public void MoveLevelDown() => throw NotBuilt.Yet(nameof(MoveLevelDown));

    public IEnumerator MoveMeshesTo(Vector3 target, bool inGameCheck = false) => throw NotBuilt.Yet(nameof(MoveMeshesTo));

    public void ResetScan() => throw NotBuilt.Yet(nameof(ResetScan));

    public void EnableGridColliders() => throw NotBuilt.Yet(nameof(EnableGridColliders));

    /// <summary>Changes nothing: once switched on, the cell shapes stay on.</summary>
    public void OffGridColliders() { }

    public void connectNearBallsGlobal() => throw NotBuilt.Yet(nameof(connectNearBallsGlobal));

    public IEnumerator getBallsForMesh() => throw NotBuilt.Yet(nameof(getBallsForMesh));

    public void CheckDestroyBall() => throw NotBuilt.Yet(nameof(CheckDestroyBall));

    public void ResetBallThunderV() => throw NotBuilt.Yet(nameof(ResetBallThunderV));

    public void ShowLightVEffect(Vector3 position) => throw NotBuilt.Yet(nameof(ShowLightVEffect));

    public IEnumerator RunPandaAnimation() => throw NotBuilt.Yet(nameof(RunPandaAnimation));

    public void PlayBabyAnimations(int index) => throw NotBuilt.Yet(nameof(PlayBabyAnimations));
}
