using Engine.RaylibHost;

namespace vexmoor;

public static class Program
{
    public static int Main(string[] args) => WindowHost.Run(args, static _ => { }, "Gallery");
}
