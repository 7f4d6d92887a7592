namespace Chipfall.Content;

/// <summary>
/// <c>levels check [FILE or FOLDER ...]</c>: checks level files (the shipped levels when none is
/// named), prints one line per problem and answers 1 if any file is bad, 0 if all are good.
/// </summary>
public static class LevelCheck
{
    public static int Run(string[] paths, TextWriter output)
    {
        if (paths == null || paths.Length == 0) paths = new[] { LevelLibrary.DefaultFolder };
        int files = 0, problems = 0;
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                var library = LevelLibrary.Load(path);
                files += library.Results.Count;
                foreach (var p in library.Problems) output.WriteLine(p.ToString());
                problems += library.Problems.Count;
            }
            else
            {
                var result = LevelLoader.Load(path);
                files++;
                foreach (var p in result.Problems) output.WriteLine(p.ToString());
                problems += result.Problems.Count;
            }
        }
        if (problems > 0) return 1;
        output.WriteLine(files == 1 ? "1 level OK" : $"{files} levels OK");
        return 0;
    }
}
