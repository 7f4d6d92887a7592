using System.Text;
using Chipfall.Content;
using Chipfall.Engine.Storage;
using Chipfall.Lab;
using Chipfall.Replays;

namespace Chipfall.Tests.Fuzz;

/// <summary>The valid files the fuzzer starts from: the shipped levels, saves as a play leaves them, a recorded replay.</summary>
public sealed class FuzzCorpus
{
    public readonly List<(string name, byte[] bytes)> levels = new();
    /// <summary>Bodies of the data folder's files, by the file they belong in.</summary>
    public readonly List<(string file, string body)> saves = new();
    public readonly List<byte[]> replays = new();
    /// <summary>A report's plays.jsonl, as a shard leaves it for --merge.</summary>
    public readonly List<string> plays = new();

    static FuzzCorpus? shared;
    static readonly object gate = new();

    /// <summary>Made once per test run: the replay is a real play.</summary>
    public static FuzzCorpus Shared
    {
        get { lock (gate) return shared ??= new FuzzCorpus(); }
    }

    FuzzCorpus()
    {
        foreach (var path in Directory.GetFiles(LevelLibrary.DefaultFolder, "*" + LevelFile.Extension))
            levels.Add((Path.GetFileName(path), File.ReadAllBytes(path)));
        levels.Sort((a, b) => string.CompareOrdinal(a.name, b.name));

        // as a first win of level 1 leaves them, and a longer history
        saves.Add(("prefs", "Best_Score_1\t10104\nComplete_1\t1\nTip_Jelly\t1\nTip_Swap\t1\n"));
        saves.Add(("inventory", "move\t0\nseed\t9\n"));
        var sb = new StringBuilder();
        for (int n = 1; n <= 14; n++) sb.Append("Best_Score_").Append(n).Append('\t').Append(300 + 97 * n).Append("\nComplete_").Append(n).Append("\t1\n");
        sb.Append("Settings_Music\t40\nSettings_Mute\t0\nSettings_Sound\t80\nTip_Blocks\t1\nTip_Jelly\t1\nTip_Timer\t1\n");
        sb.Append("Window_Full\t0\nWindow_H\t960\nWindow_W\t540\nWindow_X\t370\nWindow_Y\t32\n");
        saves.Add(("prefs", sb.ToString()));
        saves.Add(("inventory", "bomb\t2\ncut\t1\nmove\t3\nseed\t57\nshuffle\t1\ntime\t2\n"));

        var library = LevelLibrary.Load();
        var play = new LabPlay { level = 3, seed = 7, botName = "greedy", profile = library.Get(3) ?? throw new InvalidOperationException("level 3 is missing"), levels = library.Levels, levelFolder = library.Folder };
        var result = play.Run();
        var second = new LabPlay { level = 5, seed = 3, botName = "random", profile = library.Get(5) ?? throw new InvalidOperationException("level 5 is missing"), levels = library.Levels, levelFolder = library.Folder }.Run();
        plays.Add(LabReport.Of("greedy", new[] { result, second }).PlaysToJsonLines());
        var replay = play.replay ?? throw new InvalidOperationException("the play kept no replay");
        replays.Add(AtomicFileStore.Encode(replay.ToJson()));
        // one that starts from a player's data, as the window's replays do
        replay.data["prefs"] = saves[0].body;
        replay.data["inventory"] = saves[1].body;
        replays.Add(Encoding.UTF8.GetBytes(replay.ToJson()));
    }
}
