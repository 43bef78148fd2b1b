namespace BubbleBloom.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: BubbleBloom.Bench MODE");
        return 2;
    }
}
