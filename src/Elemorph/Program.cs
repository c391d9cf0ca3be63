using Elemorph.Engine.Hosting;

namespace Elemorph;

public static class Program
{
    public static int Main(string[] args)
    {
        using var runtime = new Runtime(new RuntimeOptions { EchoLog = true });
        Console.WriteLine($"Elemorph engine ready ({args.Length} arguments).");
        return 0;
    }
}
