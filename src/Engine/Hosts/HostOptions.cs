namespace Chipfall.Engine.Hosts;

public sealed class HostOptions
{
    public int Seed = 1;
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    /// <summary>Folder for preferences and other kept files; null keeps nothing on disk.</summary>
    public string? DataDir;
    public bool Editor;
    public bool Mute;
    public bool Fullscreen;
    /// <summary>The desktop window takes its kept size, place and full-screen state and keeps them when it closes.</summary>
    public bool KeepWindow;
    /// <summary>The size or full screen was asked for on the command line: used for this run only, the kept window left as it was.</summary>
    public bool WindowGiven;
    /// <summary>Headless step in seconds of real time per frame.</summary>
    public float FixedStep = 1f / 60f;
    /// <summary>Echo log lines of at least this level to stderr.</summary>
    public LogLevel EchoLevel = LogLevel.Warning;
    public bool EchoLog = true;
    /// <summary>Keep every clip started in <see cref="Host.AudioLog"/> (tests and the lab read it); a long game grows it without end.</summary>
    public bool RecordAudio = true;
    /// <summary>Calendar time for naming kept files (a damaged file set aside); null reads the machine's clock.</summary>
    public Func<DateTime>? WallClockUtc;
    /// <summary>
    /// The player's local date and time, for what goes by the calendar day (the daily gift); null
    /// reads the machine's clock in the window and keeps to <see cref="Host.FixedLocalTime"/> headless.
    /// </summary>
    public Func<DateTime>? LocalClock;
    /// <summary>
    /// The player's local time at the game's first step; later the host counts steps from it, so
    /// a replay that carries it meets the same calendar day. Null: the machine's clock in the
    /// window, <see cref="Host.FixedLocalTime"/> headless.
    /// </summary>
    public DateTime? LocalStart;
}
