using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Tests;

/// <summary>
/// The whole game as a player meets it: a headless host on a scratch data folder, the map shown.
/// <see cref="Restart"/> opens a new host on the same folder, as the next run of the program would.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly string dir;
    // set by Start, which every test calls first
    public HeadlessHost host = null!;
    public GameScene game = null!;
    readonly int width, height;
    public bool mute;

    public GameFixture(int width = 1080, int height = 1920, int seed = 7, bool mute = false)
    {
        this.width = width;
        this.height = height;
        this.mute = mute;
        dir = Directory.CreateTempSubdirectory("chipfall-game-").FullName;
        Open(seed);
    }

    void Open(int seed)
    {
        host = new HeadlessHost(new HostOptions
        {
            Seed = seed, ScreenWidth = width, ScreenHeight = height, DataDir = dir, EchoLog = false, Mute = mute,
            WallClockUtc = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        });
        game = GameScene.Build(host);
        // as the player's window: each level opens with its goal card
        GameState.Current.levelStory = true;
        host.StepSeconds(1.5f);
    }

    public GameFixture Restart(int seed = 7)
    {
        host.Dispose();
        Open(seed);
        return this;
    }

    public string Page => Running.UI.currentPage;

    public Engine.Scene.GameObject? Find(string name) => host.Scene.Find(name);

    /// <summary>Clicks a shown button by the name of its object, as the mouse would, and lets the panels move.</summary>
    public void Click(string name)
    {
        var go = Find(name);
        Xunit.Assert.True(go != null, "no " + name + " on the screen");
        go.Require<Engine.UI.Button>().Click();
        host.StepSeconds(0.6f);
    }
    public SessionAssistant Session => Running.Session;

    /// <summary>Starts a level from its button and waits for its goal card.</summary>
    public void Load(int level)
    {
        LevelButton.all[level].LoadLevel();
        host.StepUntil(() => Page == "GoalCard", 5f);
    }

    /// <summary>Takes the goal card away with a key and waits for play.</summary>
    public void StartPlay()
    {
        host.StepUntil(() => Page == "GoalCard", 5f);
        Tap(Key.Space);
        host.StepUntil(() => Page == "Field", 5f);
    }

    /// <summary>Presses and releases a key, a frame for each.</summary>
    public void Tap(Key k)
    {
        host.Input.KeyDown(k);
        host.Step();
        host.Input.KeyUp(k);
        host.Step();
    }

    /// <summary>Holds one key while another is tapped.</summary>
    public void Chord(Key held, Key k)
    {
        host.Input.KeyDown(held);
        host.Step();
        Tap(k);
        host.Input.KeyUp(held);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
