using System.Globalization;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Content.Screens;
using Chipfall.Desktop;
using Chipfall.Engine;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Services;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Editor;

/// <summary>
/// The level editor inside the game's window: its page beside the game's pages, the map's
/// "Edit" actions and "New level" tile, opening, saving, and the play-test, which plays the
/// level through the game's own start of a level and comes back to the editor as it was.
/// </summary>
public sealed class LevelEditor : IGameExtension
{
    public const string PageName = "Editor";

    /// <summary>What the window opens on: a level to edit, a new board of a size, or the map.</summary>
    public int? openNumber;
    public (int w, int h)? newSize;
    public readonly string folder;

    public LevelDocument? Document { get; private set; }
    public BoardPaths? Paths { get; private set; }
    /// <summary>The estimate's live plays; null while there is no level, or where it is turned off (the headless tests).</summary>
    public LiveEstimate? Estimate { get; private set; }
    /// <summary>Makes the estimate; null turns it off.</summary>
    public Func<LiveEstimate>? makeEstimate = () => new LiveEstimate();
    public EditorScreen Screen { get; private set; } = null!;
    /// <summary>True during a play-test: <see cref="testProfile"/> is the level being played.</summary>
    public bool Testing => testProfile != null;
    GameScene game = null!;
    LevelProfile? testProfile;
    LevelProfile? mapProfile;
    int pathsVersion = -1;
    Task<BoardPaths>? pathsTask;
    MapActions? map;
    bool consoleAway, consoleWasShown;

    /// <summary>Edits <paramref name="folder"/>; by default the checkout's own level files where the tools were built in one, else the game's.</summary>
    public LevelEditor(string? folder) { this.folder = Path.GetFullPath(folder ?? LevelLibrary.SourceFolder ?? LevelLibrary.DefaultFolder); }

    public void Built(GameScene game, LevelLibrary library)
    {
        this.game = game;
        var root = new GameObject(PageName);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 30;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        root.AddComponent<CPanel>();
        Screen = root.AddComponent<EditorScreen>();
        Screen.editor = this;
        Screen.scaler = scaler;
        new GameObject("EditorWatch").AddComponent<EditorWatch>().editor = this;
        game.host.KeepOpenOnClose = AskBeforeClosing;

        var server = UIServer.main;
        server?.AddPages(new Page(PageName, PageName, ScreensSetup.MenuClock));
        var keys = DesktopKeys.main;
        if (keys != null)
        {
            var prior = keys.takesKeys;
            keys.takesKeys = input => TakeKeys(input) || (prior != null && prior(input));
        }
        map = new MapActions(this);
        if (Application.isEditor) map.Add();

        bool opened = newSize is var (w, h) ? New(w, h) : openNumber is int n && Open(n);
        // the panel stays on until the page server's first frame finds it and puts it away
        if (opened) server?.ShowPage(PageName);
    }

    public void Closing()
    {
        Estimate?.Dispose();
        Estimate = null;
    }

    static string Page => UIServer.main?.currentPage ?? "";

    bool TakeKeys(InputState input)
    {
        if (Page == PageName && Document != null) return Screen.TakeKeys(input);
        if (Testing && (input.GetKeyDown(Key.F5) || input.GetKeyDown(Key.Escape)))
        {
            BackFromPlayTest();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Where the refill comes from, as the game derives it from a built board: made on a worker
    /// whenever the level changed (a drag must not wait for a board to be built), shown when done.
    /// </summary>
    internal void UpdatePaths()
    {
        if (pathsTask != null)
        {
            if (!pathsTask.IsCompleted) return;
            if (pathsTask.IsCompletedSuccessfully) Paths = pathsTask.Result;
            pathsTask = null;
        }
        if (Document == null || Document.Version == pathsVersion) return;
        pathsVersion = Document.Version;
        var state = Document.State.Clone();
        pathsTask = Task.Run(() => BoardPaths.Of(state));
    }

    // ---- documents ----------------------------------------------------------------------

    void Use(LevelDocument doc)
    {
        Document = doc;
        Paths = null;
        pathsVersion = -1;
        UpdatePaths();
        if (Estimate == null && makeEstimate != null) Estimate = makeEstimate();
        Screen.Reset();
        ShowEditor();
    }

    void ShowEditor()
    {
        Screen.gameObject.SetActive(true);
        UIServer.main?.ShowPage(PageName);
        AudioAssistant.main?.PlayMusic("Menu");
    }

    public bool Open(int number)
    {
        var doc = LevelDocument.Open(number, folder, out string? failure);
        if (doc == null)
        {
            if (Document != null) Screen.Say("Cannot open level " + number + ": " + failure, bad: true);
            else Log.Error("Cannot open level " + number + ": " + failure);
            return false;
        }
        Use(doc);
        if (doc.ReadNotes.Count > 0) Screen.Say(doc.ReadNotes[0], bad: true);
        else Screen.Say("Opened " + doc.FileName);
        return true;
    }

    public bool New(int width, int height)
    {
        Use(LevelDocument.New(width, height, folder));
        Screen.Say($"A new level {Document!.Number}: paint it, then Ctrl+S saves it as {Document.FileName}");
        return true;
    }

    /// <summary>Ctrl+S: only a level that passes the checks is written; else the status says what to mend first.</summary>
    public bool Save()
    {
        if (Document == null) return false;
        Screen.focused?.Commit();
        var result = Document.Save();
        Screen.Say(result.Ok ? "Saved " + Document.FileName : result.Message, bad: !result.Ok);
        if (!result.Ok && result.Problems.Count > 0) Screen.ShowTab(1);
        if (result.Ok) map?.Saved(Document.Number, Document.Checks.Profile);
        return result.Ok;
    }

    /// <summary>Asks before changes would be lost; runs <paramref name="then"/> once it may.</summary>
    void Unsaved(string doing, Action then)
    {
        if (Document == null || !Document.IsModified) { then(); return; }
        Screen.ShowDialog("Unsaved changes", $"Level {Document.Number} has changes that are not saved. Save them before {doing}?", 250,
            ("Save", EditorKit.Ok, () => { if (Save()) then(); }
        ),
            ("Don't save", EditorKit.Danger, then),
            ("Cancel", EditorKit.Tool, static () => { }
        ));
    }

    public void AskBackToMap() => Unsaved("going back to the map", BackToMap);

    /// <summary>The window is being closed: with unsaved changes, the editor comes forward and asks first (true keeps the window open).</summary>
    public bool AskBeforeClosing()
    {
        if (Document == null || !Document.IsModified) return false;
        if (Testing) BackFromPlayTest();
        else if (Page != PageName) UIServer.main?.ShowPage(PageName);
        Unsaved("closing the window", () => game.host.RequestQuit());
        return true;
    }

    public void BackToMap()
    {
        UIServer.main?.ShowPage(LevelMapScreen.PanelName);
    }

    /// <summary>The map's "New level" tile: a blank 9 × 9 board at once (the settings panel sizes it).</summary>
    public void NewFromMap() => New(9, 9);

    public void AskNew()
    {
        if (Document == null || Page != PageName) { New(9, 9); return; }
        Screen.ShowNewDialog(LevelDocument.NextNumber(folder), Document.IsModified, (w, h) => New(w, h));
    }

    public void AskOpen()
    {
        var numbers = new List<int>();
        try { numbers.AddRange(LevelDocument.FileNumbers(folder)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Screen.Say("Cannot read " + folder + ": " + e.Message, bad: true); }
        numbers.Sort();
        Screen.ShowOpenDialog(numbers, Document?.IsModified ?? false, n => Open(n));
    }

    // ---- the play-test -----------------------------------------------------------------

    /// <summary>
    /// F5: the level as the checker reads it, started as the map starts a level (goal card,
    /// HUD, boosters). The window's data is a throwaway copy, so nothing the play earns is kept.
    /// </summary>
    public void PlayTest()
    {
        if (Document == null || Testing) return;
        Screen.focused?.Commit();
        var profile = Document.Checks.Profile;
        if (profile == null)
        {
            Screen.Say("A play-test needs a level that passes its checks: " + LevelChecks.Plain(Document.Checks.Problems[0]), bad: true);
            Screen.ShowTab(1);
            return;
        }
        var fa = FieldAssistant.main;
        if (fa == null) return;
        profile.level = Document.Number;
        testProfile = profile;
        // restarting from the win or lose panel starts the map's button of this number: it plays this version meanwhile
        if (LevelButton.Of(Document.Number) is { } button) { mapProfile = button.profile; button.profile = profile; }
        Time.timeScale = 1f;
        LevelProfile.main = profile;
        fa.CreateField(new Field(profile.width, profile.height) { chipCount = profile.chipCount });
        SessionAssistant.main?.StartSession(profile.target);
        FieldCamera.main?.ShowField();
        if (!GoalCard.Offer()) UIServer.main?.ShowPage(ScreensSetup.FieldPage);
    }

    /// <summary>Esc or F5 in a play-test, or the play left for the map: the editor as it was left.</summary>
    public void BackFromPlayTest()
    {
        var tested = testProfile;
        if (tested == null) return;
        testProfile = null;
        var session = SessionAssistant.main;
        if (session != null)
        {
            session.Quit();
            // the map's way out glides the camera away first: the editor comes at once
            session.StopAllRoutines();
            session.isPlaying = false;
            session.wait = false;
        }
        FieldAssistant.main?.RemoveField();
        FieldCamera.main?.HideField();
        LevelProfile.main = null;
        if (LevelButton.Of(tested.level) is { } button && button.profile == tested) button.profile = mapProfile;
        mapProfile = null;
        Time.timeScale = 1f;
        ShowEditor();
        Screen.Say("Back from the play-test");
    }

    /// <summary>The play-test ended the way the game ends a level (the map, or another level): back to the editor.</summary>
    internal void Watch()
    {
        // the debug console of --editor would lie over the editor's tools: it steps aside on its page
        var console = DebugConsole.DebugPanelViewport.main;
        bool here = Page == PageName || Testing;
        if (console != null && here != consoleAway)
        {
            if (here) { consoleWasShown = console.shown; console.SetShown(false); }
            else if (consoleWasShown) console.SetShown(true);
            consoleAway = here;
        }
        if (!Testing) return;
        if (Page == LevelMapScreen.PanelName || LevelProfile.main != testProfile) BackFromPlayTest();
    }

    // ---- the estimate -------------------------------------------------------------------

    internal void UpdateEstimate()
    {
        if (Document != null) Estimate?.Update(Document, Time.realtimeSinceStartup);
    }

    /// <summary>The estimate's figures as the panel shows them: each bot's wins with their interval, what is left, the scores, the suggested stars.</summary>
    public string EstimateText()
    {
        var ci = CultureInfo.InvariantCulture;
        if (Estimate == null) return "The estimate is off in this window.";
        var f = Estimate.Figures;
        var b = new System.Text.StringBuilder();
        if (f == null)
        {
            b.Append(Document != null && !Document.Checks.Ok
                ? "Waiting for a level without problems: the bots play it once it passes its checks."
                : "Waiting for the level to rest: half a second after the last change the bots start to play it.");
            return b.ToString();
        }
        string left = f.Goal == FieldTarget.Timer ? "seconds" : "moves";
        foreach (var bot in f.Bots)
        {
            var s = bot.Stats;
            string name = bot.Bot.Length > 0 ? char.ToUpperInvariant(bot.Bot[0]) + bot.Bot[1..] : bot.Bot;
            b.Append(string.Create(ci, $"{name}  ·  {s.runs} of {f.Runs} plays\n"));
            if (s.runs == 0) { b.Append("   starting…\n"); continue; }
            b.Append(string.Create(ci, $"   wins {s.winRate * 100:0} %   (95 %: {s.winRateLow * 100:0}–{s.winRateHigh * 100:0} %)\n"));
            b.Append(string.Create(ci, $"   median {left} left when won: {s.leftP50}\n"));
            b.Append(string.Create(ci, $"   score p5 {s.scoreP5}  ·  p50 {s.scoreP50}  ·  p95 {s.scoreP95}\n"));
            if (s.faults > 0) b.Append(string.Create(ci, $"   {s.faults} plays failed\n"));
        }
        var run = Estimate.Run;
        if (run?.Failure != null) b.Append(run.Failure).Append('\n');
        if (f.SuggestedStars is { } st) b.Append(string.Create(ci, $"\nSuggested stars:  {st.First}  ·  {st.Second}  ·  {st.Third}"));
        if (!f.Complete) b.Append("\n(still playing: the figures firm up as plays come in)");
        return b.ToString();
    }

    /// <summary>A mark of how far the estimate has come, so the panel redraws only when it moved.</summary>
    public int EstimateStamp => Estimate == null ? 0 : (Estimate.Figures?.Plays ?? -1) * 7 + (Estimate.Run == null ? 1 : 2) + (Estimate.Run?.Failure != null ? 3 : 0);

    public bool CanApplyStars => Estimate?.Figures?.SuggestedStars != null;

    public void ApplySuggestedStars()
    {
        if (Document != null && Estimate != null && Estimate.ApplyStars(Document)) Screen.Say("The suggested stars are the level's now");
    }
}

/// <summary>Watches a play-test every frame, on an object that stays on while the editor's page is away.</summary>
sealed class EditorWatch : Component
{
    public LevelEditor editor = null!;

    protected override void Update()
    {
        editor.Watch();
        editor.UpdatePaths();
        editor.UpdateEstimate();
    }
}
