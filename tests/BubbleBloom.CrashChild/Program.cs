using BubbleBloom.Platform;

namespace BubbleBloom.CrashChild;

/// <summary>
/// A process for the tests to kill at a random moment: it keeps saving the game and says after
/// each save how far it got, so the test can check what survived.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: BubbleBloom.CrashChild prefs DIR"); return 2; }
        var dir = args[1];
        switch (args[0])
        {
            case "prefs":
                var prefs = new PreferenceStore(dir, new DebugLog());
                for (var i = 1; ; i++)
                {
                    prefs.Write("Counter", i);
                    prefs.Write("Mirror", -i);
                    Console.Out.WriteLine(i);
                    Console.Out.Flush();
                }
            default:
                Console.Error.WriteLine($"unknown mode {args[0]}");
                return 2;
        }
    }
}
