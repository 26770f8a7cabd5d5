namespace StarHop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("StarHop — 2D 平台跳跃游戏");
            Console.WriteLine("usage: StarHop [--data-dir DIR] [--scene NAME]");
            return 0;
        }
        return 0;
    }
}
