using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

// Board population: bubbles from the layout, target stars and bugs.
public sealed partial class creatorBall
{
    public SceneObject createBall(Vector3 vec, BallColor color, bool newball, int row) =>
        throw NotBuilt.Yet(nameof(createBall));

    public static string GetTag(BallColor B) => throw NotBuilt.Yet(nameof(GetTag));

    public void LoadMap(int[] pMap) => throw NotBuilt.Yet(nameof(LoadMap));

    public static void InstantiateTargetStar(Vector3 pos) => throw NotBuilt.Yet(nameof(InstantiateTargetStar));

    public void ShowBugs() => throw NotBuilt.Yet(nameof(ShowBugs));

    public void CreateBug(Vector3 pos, int value = 1) => throw NotBuilt.Yet(nameof(CreateBug));
}
