namespace Vexmoor.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Vexmoor.Server: not built yet.");
        return 1;
    }
}
