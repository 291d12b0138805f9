namespace Vexmoor.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("benchmarks");
        return 0;
    }
}
