#pragma warning disable CS8981 // the game's own lower-case class names
namespace Poplar.Game.Board;

/// <summary>Tile-map header of the level format's older form. Reserved: nothing builds or reads it.</summary>
public sealed class map
{
    public string version = "";
    public string orientation = "";
    public string width = "";
    public string height = "";
    public string tilewidth = "";
    public string tileheight = "";
}
