namespace BubbleBloom.Bench; public static class WindowBench { public static int Run(string[] a) => 0; }
