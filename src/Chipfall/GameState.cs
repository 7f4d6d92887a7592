using System.Runtime.CompilerServices;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.DebugConsole;
using Chipfall.Economy;
using Chipfall.Engine.Audio;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.Services;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall;

/// <summary>
/// What one game keeps beside its scene: the assistants' <c>main</c>s and every other value the
/// classes reach by name. The names stay where they were (<c>SessionAssistant.main</c> ...) and
/// read from here. There is one per host, made on first use, so a new host is a clean game and
/// games stepped on different threads never see each other's.
/// </summary>
public sealed class GameState
{
    // code that runs with no host on its thread (level checks, tools) gets a state of its own
    [ThreadStatic] static GameState detached;

    /// <summary>The state of the running host on this thread.</summary>
    public static GameState Current
    {
        // read many times a frame: the common case is inlined, the first use of a host is not
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Host.Current?.GameState as GameState ?? Create();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static GameState Create()
    {
        var host = Host.Current;
        if (host == null) return detached ??= new GameState();
        var s = new GameState();
        host.GameState = s;
        return s;
    }

    public SessionAssistant session;
    public AnimationAssistant animation;
    public ControlAssistant control;
    public FieldAssistant field;
    public LevelProfile level;
    public ContentAssistant content;
    public AudioAssistant audio;
    public readonly Dictionary<string, List<AudioClip>> sounds = new(StringComparer.Ordinal);
    public readonly List<string> soundedKeys = new(16);
    public UIServer ui;
    public FieldCamera fieldCamera;
    public Canvas canvas;
    public int pauseObjects;
    public DebugPanel debugPanel;
    public DebugPanelViewport debugViewport;
    public PruvelStoreAssistant store;
    public IOfferWallService offerWall;
    public readonly InventoryState inventory = new();
    public readonly Dictionary<int, LevelButton> levelButtons = new();
    public bool levelSelected;
    public readonly HashSet<string> reportedCommands = new(StringComparer.Ordinal);
    public readonly Dictionary<BombPair, string> bombMixes = new();
    public bool shakeBusy;
    public bool freeBombsBusy;
    public Desktop.BoardCursor boardCursor;
    public Desktop.KeyboardFocus keyboardFocus;
    public Desktop.DesktopKeys desktopKeys;
    public Desktop.GameSettings gameSettings;
    /// <summary>Seeds the last win paid, for the win panel to count up.</summary>
    public int winReward;
    public bool levelStory;
    public Desktop.GoalCard goalCard;

    // the swap reaches the bomb combinations only through these; "no combination" until wired in
    public Action mixInitialize = NoMixTable;
    public Func<string, string, bool> mixContainsPair = NoMixPair;
    public Action<string, string, SlotForChip> mixStart = NoMix;

    static void NoMixTable() { }
    static bool NoMixPair(string a, string b) => false;
    static void NoMix(string a, string b, SlotForChip slot) { }
}
