namespace BubbleBloom.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var rest = args.Skip(1).ToArray();
        switch (args.FirstOrDefault())
        {
            case "window": return WindowBench.Run(rest);
            case "window-trial": return WindowTrial.Run(rest);
            case "window-clicks": return WindowTrial.Clicks(rest);
        }
        Console.Error.WriteLine("usage: BubbleBloom.Bench MODE   (modes: window, window-trial, window-clicks)");
        return 2;
    }
}
