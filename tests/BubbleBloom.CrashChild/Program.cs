/*
 * Runs one scenario, picked by the first argument, on the data folder given as the second, so that
 * a parent process can end it midway and inspect the folder. The prefs, coins and daily modes loop
 * without end, printing a line after each step; lock prints one line and then sleeps. Each of
 * these lines is flushed at once, so what the parent has read marks how far the work had got. The
 * signal mode instead runs the game until it ends and returns its exit code.
 */
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Hosting;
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
        // Exit code 2 means a bad command line, both here and for an unknown mode.
        if (args.Length < 2) { Console.Error.WriteLine("usage: BubbleBloom.CrashChild prefs DIR"); return 2; }
        var dir = args[1];
        switch (args[0])
        {
            case "prefs":
                var prefs = new PreferenceStore(dir, new DebugLog());
                // Both writes have returned before i is printed. A reader who has seen 7 knows the
                // calls for 7 and -7 were finished, while those for 8 may be only half done.
                // Mirror is the negated Counter, so the two can be checked against each other.
                for (var i = 1; ; i++)
                {
                    prefs.Write("Counter", i);
                    prefs.Write("Mirror", -i);
                    Console.Out.WriteLine(i);
                    Console.Out.Flush();
                }
            case "coins":
                return CountCoins(dir);
            case "daily":
                return ClaimAndLeave(dir);
            case "signal":
                return PlayUntilEnded(dir);
            case "lock":
                // The loop below never leaves this block, so the lock, if taken, is kept until the
                // process dies. A refused lock sleeps on too, so only the printed line tells the
                // two apart.
                using (var held = DataFolderLock.TryTake(dir, out _, out var reason))
                {
                    Console.Out.WriteLine(held != null ? "locked" : "not locked: " + reason);
                    Console.Out.Flush();
                    while (true) Thread.Sleep(1000);
                }
            default:
                Console.Error.WriteLine($"unknown mode {args[0]}");
                return 2;
        }
    }

    /// <summary>The whole game, headless, holding its folder as the real program does, until a signal ends it.</summary>
    private static int PlayUntilEnded(string dir)
    {
        // Declared before the signal hook and so disposed after it: the folder stays held until
        // Run has returned.
        using var held = DataFolderLock.TryTake(dir, out _, out _);
        var log = new DebugLog();
        log.AddSink(e => { lock (Console.Out) Console.Out.WriteLine(DebugLog.Format(e)); });
        var app = new GameApp(new HeadlessHost(dir), log, 1);
        using var signals = SystemSignals.EndGameOn(app);
        app.Boot();
        // Written before "running" is printed, so a parent that waits for that line can expect the
        // value in the folder afterwards.
        app.Prefs.Write("Decided", 42);
        Console.Out.WriteLine("running");
        Console.Out.Flush();
        // The script waits for a log line that is not expected to come, which keeps the game
        // running for the signal to end.
        return app.Run(new ScriptRunner(new[] { "wait-log a line never said 3600" }));
    }

    private sealed class WalletScene : SceneDefinition
    {
        public override string Name => "Wallet";

        public override IEnumerable<float> Build(SceneBuilder b)
        {
            var wallet = b.Create("Wallet").AddComponent<CoinCollectionSystem>();
            wallet.coinGivenToUseAtStart = 10;
            wallet.coinTextObject = b.Create("Count");
            wallet.coinTextObject.AddComponent<TextLabel>();
            wallet.amountAddOrSubractText = b.Create("Floating");
            wallet.amountAddOrSubractText.AddComponent<TextLabel>();
            wallet.coinPS = b.Create("Coins");
            wallet.coinPS.AddComponent<ParticleEffect>();
            wallet.coinPS.SetActive(false);
            yield return 1f;
        }
    }

    private sealed class DailyScene : SceneDefinition
    {
        public override string Name => "Daily";

        public override IEnumerable<float> Build(SceneBuilder b)
        {
            // Build is an iterator, so nothing is created until it is enumerated; this empty loop
            // is what makes the wallet objects, and the yielded values are dropped.
            foreach (var step in new WalletScene().Build(b)) { }
            var daily = b.Create("Daily").AddComponent<DailyReward>();
            // A fixed day keeps the claim independent of the machine's clock.
            daily.Today = () => new DateOnly(2026, 3, 30);
            yield return 1f;
        }
    }

    /// <summary>Today's daily prize claimed on the real main loop, the screen left 20 frames later; after each frame, the saved balance.</summary>
    private static int ClaimAndLeave(string dir)
    {
        var host = new HeadlessHost(dir);
        var log = new DebugLog();
        var prefs = new PreferenceStore(dir, log);
        var world = new GameWorld(host, log, prefs, 1);
        host.Attach(world);
        world.Scenes.Register("Daily", () => new DailyScene());
        world.Scenes.Register("Wallet", () => new WalletScene());
        world.Scenes.LoadNow("Daily");
        // One frame runs first so the scene's components are started before the claim.
        world.RunFrame(HeadlessHost.FrameTime);
        world.Find("Daily")!.GetComponent<DailyReward>()!.Claim();
        for (var frame = 0; ; frame++)
        {
            // Frames 0 to 19 run on the daily screen, so 20 balances are printed before the switch
            // and the 21st is the first from the wallet scene.
            if (frame == 20) world.Scenes.LoadNow("Wallet");
            world.RunFrame(HeadlessHost.FrameTime);
            Console.Out.WriteLine(prefs.Read("CurrentCoinAmount"));
            Console.Out.Flush();
        }
    }

    /// <summary>The coin show of an award of 100, on the real main loop; after each frame, the saved balance.</summary>
    private static int CountCoins(string dir)
    {
        var host = new HeadlessHost(dir);
        var log = new DebugLog();
        var prefs = new PreferenceStore(dir, log);
        var world = new GameWorld(host, log, prefs, 1);
        host.Attach(world);
        world.Scenes.Register("Wallet", () => new WalletScene());
        world.Scenes.LoadNow("Wallet");
        // The wallet gets a frame to start before the award is shown through its static instance.
        world.RunFrame(HeadlessHost.FrameTime);
        CoinCollectionSystem.instance!.ShowOnDisplay(100, true);
        while (true)
        {
            world.RunFrame(HeadlessHost.FrameTime);
            Console.Out.WriteLine(prefs.Read("CurrentCoinAmount"));
            Console.Out.Flush();
        }
    }
}
