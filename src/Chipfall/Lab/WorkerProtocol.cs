using System.Globalization;
using System.Text.Json;
using Chipfall.Content;

namespace Chipfall.Lab;

/// <summary>The lines between the pool and a worker process: a job in, a result (JSON) out.</summary>
public static class WorkerProtocol
{
    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    public static string JobLine(PlayJob j, string faultFolder) =>
        string.Join('\t', j.level.ToString(CultureInfo.InvariantCulture), j.seed.ToString(CultureInfo.InvariantCulture), j.bot, j.boosters ? "1" : "0", faultFolder ?? "");

    public static PlayResult ReadResult(string line)
    {
        try { return JsonSerializer.Deserialize<PlayResult>(line, json); }
        catch (JsonException) { return null; }
    }

    /// <summary>The worker's loop: plays each job line of <paramref name="input"/>, one result line each, until the input ends.</summary>
    public static int Serve(string levelFolder, TextReader input, TextWriter output)
    {
        var library = LevelLibrary.Load(string.IsNullOrEmpty(levelFolder) ? null : levelFolder);
        string line;
        while ((line = input.ReadLine()) != null)
        {
            var f = line.Split('\t');
            if (f.Length < 5) continue;
            var job = new PlayJob(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), f[2], f[3] == "1");
            var r = PlayPool.PlayOne(job, library, f[4].Length > 0 ? f[4] : null);
            output.WriteLine(JsonSerializer.Serialize(r, json));
            output.Flush();
        }
        return 0;
    }
}
