/*
 * Gives tests the running game's parts without null checks of their own. Each property hands the
 * part's static main reference and a readable name to Of, which returns the reference or throws.
 * Nothing is cached here, so once a test builds another fixture or restarts the game, the same
 * property gives whatever main then holds.
 */
using Chipfall.Board;
using Chipfall.DebugConsole;
using Chipfall.Desktop;
using Chipfall.Economy;
using Chipfall.Engine.Drawing;
using Chipfall.Services;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Tests;

/// <summary>
/// The running game's parts for a test that has built one: each says plainly that the game lacks
/// it, where a null would only fail on the next line.
/// </summary>
static class Running
{
    /// <summary>
    /// Only a null reference throws, with a message built from the given words: "the game has no
    /// board" when FieldAssistant.main is null.
    /// </summary>
    static T Of<T>(T? part, string what) where T : class =>
        part ?? throw new InvalidOperationException("the game has no " + what);

    /// <summary>
    /// Code that must cope with a missing page server reads UIServer.main itself, as the
    /// SessionFixture constructor does.
    /// </summary>
    public static UIServer UI => Of(UIServer.main, "UI server");
    public static SessionAssistant Session => Of(SessionAssistant.main, "session");
    public static FieldAssistant Field => Of(FieldAssistant.main, "board");
    public static AnimationAssistant Animation => Of(AnimationAssistant.main, "animation assistant");
    public static ControlAssistant Control => Of(ControlAssistant.main, "control assistant");
    public static ContentAssistant Content => Of(ContentAssistant.main, "content assistant");
    public static AudioAssistant Audio => Of(AudioAssistant.main, "audio assistant");
    public static LevelProfile Level => Of(LevelProfile.main, "level");
    public static Camera Camera => Of(Camera.main, "camera");
    public static FieldCamera FieldCamera => Of(Chipfall.UI.FieldCamera.main, "field camera");
    public static GoalCard GoalCard => Of(Chipfall.Desktop.GoalCard.main, "goal card");
    public static GameSettings Settings => Of(GameSettings.main, "settings");
    public static BoardCursor Cursor => Of(BoardCursor.main, "board cursor");
    public static DebugPanelViewport DebugViewport => Of(DebugPanelViewport.main, "debug viewport");
    public static DebugPanel DebugPanel => Of(Chipfall.DebugConsole.DebugPanel.main, "debug panel");
    public static PruvelStoreAssistant Store => Of(PruvelStoreAssistant.main, "store");
}
