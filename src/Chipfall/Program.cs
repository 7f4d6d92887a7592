namespace Chipfall;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "levels" && args[1] == "check")
            return Content.LevelCheck.Run(args[2..], Console.Out);
        Console.WriteLine("Chipfall");
        return 0;
    }
}
