using System.Text;
using Poplar.Engine.Hosting;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Board;

/// <summary>
/// Runs the game scene headless on a level written in the test. Resets the game statics the board
/// relies on, so every test starts from a first start of the game.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public HeadlessHost Host { get; }

    public BoardFixture(int width = 540, int height = 960, ulong seed = 7, string platform = "headless", float dpi = 96f)
    {
        Host = new HeadlessHost(seed, screenWidth: width, screenHeight: height);
        Host.Runtime.Screen.Platform = platform;
        Host.Runtime.Screen.Dpi = dpi;
        GameBoot.Prepare(Host.Runtime);
    }


    public creatorBall Builder => creatorBall.Instance!;

    /// <summary>Puts a level file under "Levels/<paramref name="level"/>" and starts it.</summary>
    public void Start(int level, string text)
    {
        Host.Runtime.Resources.SetText(creatorBall.LevelPath(level), text);
        GameBoot.StartLevel(Host.Runtime, level);
    }

    /// <summary>A level file: the header lines, then the given map rows (padded to 11 values with 0).</summary>
    public static string Level(int mode, params string[] rows)
    {
        var sb = new StringBuilder();
        sb.Append("SIZE 11/70\nMODE ").Append(mode).Append("\nLIMIT 0/30\nCOLOR LIMIT 3\nSTARS 100/200/300\nTARGET 5\n");
        foreach (var row in rows)
        {
            var values = row.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            while (values.Count < 11) values.Add("0");
            sb.Append(string.Join(' ', values)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A level with no bubble at all (one row of zeros).</summary>
    public static string EmptyLevel(int mode = 0) => Level(mode, "0");

    public void Dispose()
    {
        Host.Dispose();
    }
}
