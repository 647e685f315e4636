namespace Poplar.Game.Level;

/// <summary>A level mission. Reserved: play builds none and reads none.</summary>
public sealed class Mission
{
    public MissionType type;
    public int amount;

    public Mission(int amount, MissionType type)
    {
        this.amount = amount;
        this.type = type;
    }
}
