using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Creatures;

namespace Poplar.Game.Play;

// In-play services around boosters and creatures: the electric vine, the falling character and
// sending bugs away.
public sealed partial class mainscript
{
    /// <summary>Name of the object whose children are the bug holders.</summary>
    private const string BugHoldersName = "Spiders";

    /// <summary>How many bugs a broken combo sends away (the same bug may be picked twice).</summary>
    private const int BugsLeavingPerBreak = 2;

    /// <summary>Toggles the electric vine.</summary>
    public void SwitchLianaBoost()
    {
        ElectricBoost = !ElectricBoost;
        if (ElectricLiana != null) ElectricLiana.SetActive(ElectricBoost);
    }

    /// <summary>Drops a falling character from <paramref name="postion"/> onto a random landing point.</summary>
    public void CreateCharacterFall(Vector3 postion)
    {
        var character = Runtime.Instantiate(characterFallTemplate!, postion, Quaternion.Identity);
        // With no landing point the character cannot be placed; this throws like any missing authored value.
        var entry = pointCharacterFalls[Random.Range(0, pointCharacterFalls.Count)];
        character.Transform.LocalScale = new Vector3(entry.scale.X, entry.scale.Y, 0f);
        var fall = character.GetComponent<CharacterFall>()!;
        var p = entry.point!.Transform.Position;
        fall.SetTarget(new Vector2(p.X, p.Y));
        fall.SetLayer(entry.layer);
    }

    /// <summary>
    /// Sends bugs away after a broken combo: twice, one bug picked at random among those sitting in
    /// the holders. The holders are looked at once, so both picks may fall on the same bug.
    /// </summary>
    public void DestroyBugs()
    {
        var bugs = new List<Bug>();
        var holders = Runtime.Find(BugHoldersName);
        if (holders == null) return;
        foreach (var holder in holders.Transform.Children)
        {
            if (holder.ChildCount == 0) continue;
            var bug = holder.GetChild(0).SceneObject.GetComponent<Bug>();
            if (bug != null) bugs.Add(bug);
        }
        if (bugs.Count == 0) return;
        for (int round = 0; round < BugsLeavingPerBreak; round++)
            bugs[Random.Range(0, bugs.Count)].MoveOut();
    }
}
