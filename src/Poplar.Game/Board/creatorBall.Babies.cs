using System.Collections;
using Poplar.Engine.Routines;
using Poplar.Game.Creatures;
using Poplar.Game.Level;

namespace Poplar.Game.Board;

// The baby pandas beside the board: they belong to panda levels, where they pop out of their leaves
// as the trapped pandas wake, and they follow the level's outcome.
public sealed partial class creatorBall
{
    /// <summary>The baby pandas of the scene.</summary>
    public List<BabyPanda> BabyPandas = new();

    /// <summary>The babies pop out of their leaves this long after the board is built, with the pandas waking.</summary>
    public const float BabiesWakeDelay = 0.8f;

    /// <summary>Switches every baby's loop: 0 cheer, 1 sulk, 2 idle; other values do nothing.</summary>
    public void PlayBabyAnimations(int index)
    {
        foreach (var baby in BabyPandas)
        {
            if (baby == null || !baby.SceneObject.ActiveInHierarchy) continue;
            switch (index)
            {
                case 0: baby.PlayAnimWin(); break;
                case 1: baby.PlayAnimLose(); break;
                case 2: baby.PlayAnimNormal(); break;
            }
        }
    }

    /// <summary>
    /// Shows the babies in panda levels and lets them pop out of their leaves; hides them elsewhere.
    /// The scene calls it once the babies are in <see cref="BabyPandas"/>.
    /// </summary>
    public void ShowBabies()
    {
        bool pandaLevel = LevelData.mode == ModeGame.Animals;
        foreach (var baby in BabyPandas)
            if (baby != null) baby.SceneObject.SetActive(pandaLevel);
        if (pandaLevel && BabyPandas.Count > 0) StartRoutine(WakeBabies());
    }

    private IEnumerator WakeBabies()
    {
        yield return Wait.Seconds(BabiesWakeDelay);
        foreach (var baby in BabyPandas)
            if (baby != null && baby.SceneObject.ActiveInHierarchy) baby.DropBaby(1);
    }
}
