namespace vexmoor;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vexmoor");
        return 0;
    }
}
