namespace Chipfall;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Chipfall");
        return 0;
    }
}
