namespace Elemorph.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("{\"bench\": \"none\", \"value\": 0, \"unit\": \"\"}");
        return 0;
    }
}
