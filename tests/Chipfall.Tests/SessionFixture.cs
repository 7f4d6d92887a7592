using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Tests;

/// <summary>
/// A board fixture whose level runs a real session: goal routine, match loop, hints and shuffle.
/// Pages are read from the scene's page server (one is added when the scene has none).
/// </summary>
public sealed class SessionFixture
{
    public readonly BoardFixture board;
    // set by Start, which every test calls first
    public LevelProfile profile = null!;

    public SessionFixture(int seed = 7)
    {
        board = new BoardFixture(seed);
        // a page server left over from another test's scene would carry that test's pages
        var ui = UIServer.main;
        if (ui == null || !ui.Alive || ui.gameObject.scene != board.host.Scene) new GameObject("UI").AddComponent<UIServer>();
    }

    public SessionAssistant Session => Running.Session;
    public FieldAssistant Fa => Running.Field;
    public Engine.Hosts.HeadlessHost host => board.host;
    public string Page => Running.UI.currentPage;

    /// <summary>A level of the given goal and budgets on the given chip rows (other layers as in <see cref="BoardFixture.Profile"/>).</summary>
    public static LevelProfile Level(FieldTarget target, string[] chips, int moves = 10, int seconds = 60,
        int first = 100, int third = 300, int number = 3, string[]? jelly = null, string[]? block = null,
        string[]? power = null, string[]? wallV = null, string[]? wallH = null, int colors = 6)
    {
        var p = BoardFixture.Profile(chips, jelly, block, power, wallV, wallH, colors);
        p.target = target;
        p.moveCount = moves;
        p.duraction = seconds;
        p.firstStarScore = first;
        p.secondStarScore = (first + third) / 2;
        p.thirdStarScore = third;
        p.level = number;
        return p;
    }

    /// <summary>Builds the level and starts its session the way a level button does.</summary>
    public SessionFixture Play(LevelProfile p)
    {
        profile = p;
        board.Start(p);
        Session.StartSession(p.target);
        Running.UI.ShowPage("Field");
        return this;
    }

    public void Settle() => board.Settle();

    /// <summary>Frames until the page is shown; fails after the timeout in game seconds.</summary>
    public void StepUntilPage(string page, float timeout = 60f) => host.StepUntil(() => Page == page, timeout);

    public List<Chip> Bombs() => Session.FindPowerups();

    public bool Flashing(Chip c) => c.Require<Animation>().IsPlaying("Flashing");

    public Chip? ChipAt(int x, int y) => board.ChipAt(x, y);
}
