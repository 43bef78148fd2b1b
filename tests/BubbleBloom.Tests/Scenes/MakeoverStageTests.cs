using System.Globalization;
using BubbleBloom.Content.Ads;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Selection;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Spa;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>
/// The real makeover stages, headless: started on their own or reached from the splash, played with
/// scripted taps on the scene's own buttons, and read back through the girl's layers and the saved game.
/// </summary>
public class MakeoverStageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-makeover-" + Guid.NewGuid().ToString("N"));
    private GameApp app = null!;

    public MakeoverStageTests() => SharedInstances.Clear();

    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(dir, true); } catch { }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return d.FullName;
        throw new InvalidOperationException("The project folder was not found.");
    }

    /// <summary>Starts a run on the data folder, in <paramref name="scene"/>, after <paramref name="prefs"/> are written.</summary>
    private void Start(string scene, int girl = 0, Action<PreferenceStore>? prefs = null, AdSettings? ads = null)
    {
        SharedInstances.Clear();
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 1, ads);
        app.Prefs.Write(PrefKeys.CharacterSelect, girl);
        prefs?.Invoke(app.Prefs);
        app.Boot(scene);
        Play("wait 1.6");
    }

    private void Play(params string[] lines)
    {
        var script = new ScriptRunner(lines);
        var code = app.Run(script, maxFrames: 300_000);
        Assert.True(code == 0, script.Failure);
    }

    /// <summary>Taps each name in turn with a pause after it long enough for Next to have grown back.</summary>
    private void Taps(string steps) =>
        Play(steps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .SelectMany(s => new[] { "tap " + s, "wait 0.8" }).ToArray());

    private GameObject Girl(int girl = 0) => app.World.Find($"All_Ch_{girl}")!;
    private GameObject Layer(CharacterLayer layer, int girl = 0) => Girl(girl).FindDeep(layer.ToString())!;
    private Sprite? SpriteOf(CharacterLayer layer, int girl = 0) => Layer(layer, girl).GetComponent<Image>()!.Sprite;
    private Sprite Item(ItemCategory category, int index) => GameContent.For(app.World).Characters.Item(category, index);
    private bool Active(string name) => app.World.Find(name)?.ActiveInHierarchy == true;

    [Fact]
    public void The_makeover_script_plays_the_three_stages_and_a_restart_shows_the_same_look()
    {
        SharedInstances.Clear();
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 1);
        app.Boot();
        Play(File.ReadAllLines(Path.Combine(RepoRoot(), "scripts", "makeover.txt")));

        // A new run of the game on the same data folder, straight into the accessories stage.
        Start("Accessories");
        Assert.False(Layer(CharacterLayer.Frock).ActiveSelf);
        Assert.Same(Item(ItemCategory.Shirt, 2), SpriteOf(CharacterLayer.Shirt));
        Assert.Same(Item(ItemCategory.Pants, 3), SpriteOf(CharacterLayer.Pants));
        Assert.Same(Item(ItemCategory.Bag, 2), SpriteOf(CharacterLayer.Bag));
        Assert.Same(Item(ItemCategory.HairBand, 3), SpriteOf(CharacterLayer.HairBand));
        Assert.Same(Item(ItemCategory.Earrings, 4), SpriteOf(CharacterLayer.Earrings));
        Assert.Same(Item(ItemCategory.Blush, 2), SpriteOf(CharacterLayer.Blush));
        Assert.Same(Item(ItemCategory.Eyebrow, 1), SpriteOf(CharacterLayer.OwnBrows));
        Assert.Same(Item(ItemCategory.Lips, 2), SpriteOf(CharacterLayer.OwnMouth));
        Assert.Same(Item(ItemCategory.Tattoo, 3), SpriteOf(CharacterLayer.Tattoo));
        // The necklace was taken off with its cross: its pick is kept, and it stays off.
        Assert.Equal(1, app.Prefs.Read("Necless_Ch"));
        Assert.False(Layer(CharacterLayer.Necklace).ActiveSelf);
        Assert.Same(Item(ItemCategory.Eyes, 4), SpriteOf(CharacterLayer.OwnEyes));
        Assert.False(Layer(CharacterLayer.Outfit).ActiveSelf);
        Assert.Equal(40, app.Prefs.Read(PrefKeys.CurrentCoinAmount));
    }

    /// <summary>
    /// The frock against the shirt and pants. Steps are taps; the expectation lists the slots on view
    /// (F frock, S shirt, P pants, O her own outfit, U the under-skirt) and the saved keys.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Outfits() => new()
    {
        // a frock takes everything else off
        { "frock alone", 0, "Frok_1", "F", "FrokSet=1 Frok_CH=1" },
        // with the frock on, a shirt asks: yes swaps it, no keeps the frock
        { "frock then shirt, yes", 0, "Frok_1; Next; Shirt_2; yes", "S U", "FrokSet=0 Shirt_CH=2 Frok_CH=1" },
        { "frock then shirt, no", 0, "Frok_1; Next; Shirt_2; no", "F", "FrokSet=1 Shirt_CH=0" },
        // an outfit chosen in an earlier play-through asks too; pants after yes bring the shirt back
        { "earlier frock, pants, yes", 1, "Frok_0; Next; Shirt_1; no; Next; pent_3; yes", "S P", "FrokSet=0 Pent_CH=3 Shirt_CH=0" },
        // the question belongs to the grid that asked, whatever grid was shown last
        { "answer for the grid that asked", 0, "Frok_1; Next; Shirt_0; no; Next; Previos; Shirt_2; yes", "S U", "FrokSet=0 Shirt_CH=2 Pent_CH=0" },
        // without the frock a shirt goes on at once
        { "shirt without frock", 0, "Next; Next; Shirt_2", "S U", "FrokSet=0 Shirt_CH=2" },
        // the cross takes the frock off but keeps the choice: the next shirt still asks
        { "frock crossed", 0, "Frok_1; Cross_Frok", "O", "FrokSet=1 Frok_CH=1" },
    };

    /// <summary>Whether the girl of a running scene shows <paramref name="layer"/>, in the stages or in the final scene.</summary>
    private bool Shows(CharacterLayer layer) =>
        app.World.Find("All_Ch_0")!.FindDeep(layer.ToString()) is { } o && o.ActiveInHierarchy;

    [Theory]
    [InlineData("Makeup", "Blush_1; Next; Evebrow_1; Next; face_1; Next; facetatto_1; Next", "necless_1", "Cross_necless", "Necless_Ch", CharacterLayer.Necklace, "Dress,Accessories,Final")]
    [InlineData("Makeup", "Blush_1; Next", "Evebrow_2", "Cross_Evebrow", "Evebrow_Ch", CharacterLayer.Eyebrow, "Final")]
    [InlineData("Dress", "Frok_1; Next; Shirt_1; yes; Next; pent_1; Next", "Bag_1", "Cross_Bag", "Bag_CH", CharacterLayer.Bag, "Accessories,Final")]
    [InlineData("Dress", "", "Frok_1", "Cross_Frok", "Frok_CH", CharacterLayer.Frock, "Accessories,Final")]
    [InlineData("Accessories", "Socks_1; Next; Shoes_1; Next; Tale_1; Next; Mix_Item_1; Next", "Wing_1", "Cross_Wing", "Wing_Ch", CharacterLayer.Wings, "Final")]
    public void A_category_taken_off_with_its_cross_stays_off_in_the_later_scenes_until_it_is_picked_again(
        string stage, string path, string pick, string cross, string key, CharacterLayer layer, string later)
    {
        Start(stage);
        Taps(path);
        Taps($"{pick}; {cross}");
        Assert.Equal(1, app.Prefs.Read(key + "_Off"));
        Assert.Equal(int.Parse(pick[(pick.LastIndexOf('_') + 1)..], CultureInfo.InvariantCulture), app.Prefs.Read(key));
        foreach (var scene in later.Split(','))
        {
            Start(scene);
            if (scene == "Final") Play("wait 1");
            Assert.False(Shows(layer), $"{scene} shows the {layer} taken off in {stage}");
        }
        // Her own brows and outfit come back where the pick was taken off.
        if (layer == CharacterLayer.Eyebrow) Assert.True(Shows(CharacterLayer.OwnBrows));
        if (layer == CharacterLayer.Frock) Assert.True(Shows(CharacterLayer.Outfit));

        // A new pick wears it again.
        Start(stage);
        Taps(path);
        Taps(pick);
        Assert.Equal(0, app.Prefs.Read(key + "_Off"));
        Start(later.Split(',')[^1]);
        Play("wait 1");
        Assert.True(Shows(layer), $"the {layer} picked again does not show");
    }

    [Theory]
    [InlineData("Spa", 0)]
    [InlineData("Makeup", 1)]
    [InlineData("Dress", 2)]
    [InlineData("Accessories", 3)]
    public void Each_stages_bar_reads_as_its_stop_of_the_journey(string scene, int stop)
    {
        Start(scene);
        Play("wait 1");
        Assert.Equal($"Stage {stop + 1} of 5", app.World.Find("JourneyStep", activeOnly: false)!.GetComponent<TextLabel>()!.Text);
        var stops = Enumerable.Range(0, 5).Select(k => app.World.Find($"Stop_{k}", activeOnly: false)!).ToArray();
        // The current stop is the largest; the ones before it are full, the ones after it faint.
        var sizes = stops.Select(o => o.GetComponent<Image>()!.Size.X).ToArray();
        Assert.Equal(stop, Array.IndexOf(sizes, sizes.Max()));
        for (var k = stop + 1; k < 5; k++) Assert.True(stops[k].GetComponent<Image>()!.Alpha < 1f);
        for (var k = 0; k < stop; k++) Assert.Equal(1f, stops[k].GetComponent<Image>()!.Alpha);
    }

    [Theory]
    [InlineData(540, 1200, "Shirt_2")]
    [InlineData(1600, 900, "pent_3")]
    [InlineData(1080, 1350, "Shirt_1")]
    public void The_swap_question_pictures_the_worn_frock_and_the_tapped_garment_with_yes_and_no_apart(int width, int height, string tapped)
    {
        Start("Dress");
        Play($"resize {width} {height}", "wait 0.5");
        Taps(tapped.StartsWith("pent") ? "Frok_1; Next; Shirt_1; no; Next" : "Frok_1; Next");
        Play($"tap {tapped}", "wait-active Replace_Panel 3", "wait 0.8");
        Sprite? Card(string item) => app.World.Find(item, activeOnly: false)!.GetChild(0).GetChild(0).GetComponent<Image>()!.Sprite;
        var stage = Phase_Controller2.instance!;
        Assert.NotNull(Card("Frok_1"));
        Assert.Same(Card("Frok_1"), stage.SwapWorn.Sprite);
        Assert.Same(Card(tapped), stage.SwapNew.Sprite);
        var pointer = app.World.Pointer;
        var yes = pointer.ScreenRect(app.World.Find("yes")!)!.Value;
        var no = pointer.ScreenRect(app.World.Find("no")!)!.Value;
        var sc = app.World.Screen;
        Assert.True(yes.X + yes.Width + 4 <= no.X, $"YES {yes} and NO {no} touch at {width}x{height}");
        foreach (var r in new[] { yes, no })
            Assert.True(r.X >= sc.ViewX && r.Y >= sc.ViewY && r.X + r.Width <= sc.ViewX + sc.ViewWidth && r.Y + r.Height <= sc.ViewY + sc.ViewHeight,
                $"{r} leaves the screen at {width}x{height}");
        // Each answer is pressed where it is drawn: YES's middle answers yes.
        Play("tap yes", "wait 0.8");
        Assert.False(Active("Replace_Panel"));
        Assert.Equal(0, app.Prefs.Read(PrefKeys.FrokSet));
    }

    [Theory, MemberData(nameof(Outfits))]
    public void The_frock_and_the_shirt_and_pants_exclude_each_other(string name, int frokSet, string steps, string onView, string keys)
    {
        Start("Dress", prefs: p => { if (frokSet == 1) p.Write(PrefKeys.FrokSet, 1); });
        // "Next; Next" on the first grid only works after a pick: pick nothing and cross instead.
        Taps(steps.Replace("Next; Next; ", "Cross_Frok; Next; "));
        Assert.False(Active("Replace_Panel"), name + ": the question is still open");
        var expected = onView.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var shown = new Dictionary<string, bool>
        {
            ["F"] = Layer(CharacterLayer.Frock).ActiveSelf,
            ["S"] = Layer(CharacterLayer.Shirt).ActiveSelf,
            ["P"] = Layer(CharacterLayer.Pants).ActiveSelf,
            ["O"] = Layer(CharacterLayer.Outfit).ActiveSelf,
            ["U"] = Girl().FindDeep("Under")!.ActiveSelf,
        };
        foreach (var (slot, on) in shown) Assert.True(on == expected.Contains(slot), $"{name}: {slot} is {(on ? "on" : "off")}");
        foreach (var kv in keys.Split(' '))
        {
            var (key, value) = (kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
            Assert.True(app.Prefs.Read(key) == value, $"{name}: {key} is {app.Prefs.Read(key)}, not {value}");
        }
        if (expected.Contains("S") && keys.Contains("Shirt_CH=2")) Assert.Same(Item(ItemCategory.Shirt, 2), SpriteOf(CharacterLayer.Shirt));
        if (keys.Contains("Pent_CH=3")) Assert.Same(Item(ItemCategory.Pants, 3), SpriteOf(CharacterLayer.Pants));
    }

    [Fact]
    public void Paging_picks_and_crosses_follow_the_stage_rules()
    {
        Start("Makeup", girl: 2);
        var own = SpriteOf(CharacterLayer.OwnBrows, 2);
        Assert.Equal(0, app.Prefs.Read(PrefKeys.NextGrid));
        Assert.False(Active("Next"));
        Assert.False(Active("Previos"));

        // A pick: on the girl, saved, Next pulses and the brush shows once.
        Taps("Blush_1");
        Assert.True(Active("Next"));
        Assert.True(Active("blushBrush"));
        Assert.Same(Item(ItemCategory.Blush, 1), SpriteOf(CharacterLayer.Blush, 2));
        Assert.Equal(1, app.Prefs.Read("Blush_Ch"));

        // A forward page hides Next until a pick or a cross.
        Taps("Next");
        Assert.Equal(1, app.Prefs.Read(PrefKeys.NextGrid));
        Assert.False(Active("Next"));
        Assert.True(Active("Previos"));
        Taps("Evebrow_2");
        Assert.Same(Item(ItemCategory.Eyebrow, 2), SpriteOf(CharacterLayer.OwnBrows, 2));
        Taps("Cross_Evebrow");
        Assert.Same(own, SpriteOf(CharacterLayer.OwnBrows, 2));
        Assert.Equal(2, app.Prefs.Read("Evebrow_Ch"));
        Assert.True(Active("Next"));
        Assert.True(app.World.Find("Cross_Evebrow")!.GetChild(1).ActiveSelf);
        Assert.False(app.World.Find("Evebrow_2")!.GetChild(1).ActiveSelf);

        // Back pulses Next at once, except on the first grid; a second blush pick leaves the brush alone.
        Taps("Previos");
        Assert.Equal(0, app.Prefs.Read(PrefKeys.NextGrid));
        Assert.False(Active("Previos"));
        Taps("Blush_2");
        Assert.True(Active("blushBrush"));
        Assert.False(app.World.Find("Blush_1")!.GetChild(1).ActiveSelf);
        Assert.True(app.World.Find("Blush_2")!.GetChild(1).ActiveSelf);

        // On through the six grids to the completion panel; the last task icon stays.
        Taps("Next; Evebrow_0; Next; face_0; Next; facetatto_0; Next; necless_0; Next; eyes_0");
        var lastIcon = app.World.Find("taskIcon")!.GetComponent<Image>()!.Sprite;
        Taps("Next");
        Assert.Equal(6, app.Prefs.Read(PrefKeys.NextGrid));
        Assert.True(Active("Next_Phase"));
        Assert.False(Active("Next"));
        Assert.Same(lastIcon, app.World.Find("taskIcon")!.GetComponent<Image>()!.Sprite);

        // A new visit starts on grid 0 and shows the brush again at its first blush pick.
        Start("Makeup", girl: 2);
        Assert.Equal(0, app.Prefs.Read(PrefKeys.NextGrid));
        Assert.False(Active("blushBrush"));
        Taps("Blush_0");
        Assert.True(Active("blushBrush"));
    }

    [Fact]
    public void A_later_visit_shuffles_each_grid_from_its_fifth_button_on()
    {
        string[] Order() => app.World.Find("Grid_Blush")!.Find("Items")!.Children.Select(c => c.Name).ToArray();
        Start("Makeup");
        var first = Order();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Blush_{i}"), first);
        var changed = false;
        for (var visit = 0; visit < 4 && !changed; visit++)
        {
            Start("Makeup");
            var later = Order();
            Assert.Equal(first[..4], later[..4]);
            Assert.Equal(first[4..].Order(), later[4..].Order());
            changed |= !later.SequenceEqual(first);
        }
        Assert.True(changed, "four later visits never changed the order");
        // The accessories grids keep their order on every visit.
        Start("Accessories");
        Start("Accessories");
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Socks_{i}"), app.World.Find("Grid_Socks")!.Find("Items")!.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_grid_of_four_buttons_or_fewer_never_changes_order()
    {
        using var w = new Game.GameTestWorld();
        w.Prefs.Write("Short_Opened", 1);
        var grid = w.World.CreateObject("Grid");
        var items = w.World.CreateObject("Items", grid);
        var script = grid.AddComponent<Item_script2>();
        script.Sibling_Pref = "Short_Opened";
        for (var i = 0; i < 4; i++) script.Select.Add(w.World.CreateObject($"B_{i}", items));
        w.Frames(2);
        Assert.Equal(new[] { "B_0", "B_1", "B_2", "B_3" }, items.Children.Select(c => c.Name));
    }

    [Fact]
    public void Coin_locks_open_for_enough_coins_and_refuse_too_few_and_the_daily_lock_explains_itself()
    {
        Start("Dress", prefs: p => { p.Write(PrefKeys.StarterCoinGiven, 1); p.Write(PrefKeys.CurrentCoinAmount, 170); });
        Taps("Frok_5_Lock");
        Assert.Equal(10, app.Prefs.Read(PrefKeys.CurrentCoinAmount));
        Assert.Equal(1, app.Prefs.Read("Frok_5"));
        Assert.Null(app.World.Find("Frok_5_Lock"));
        Taps("Frok_5");
        Assert.Equal(5, app.Prefs.Read("Frok_CH"));

        Taps("Frok_7_Lock");
        Assert.True(Active("notEnoughCoinPopUp"));
        Assert.Equal(10, app.Prefs.Read(PrefKeys.CurrentCoinAmount));
        Taps("NotEnough_Ok");
        Assert.False(Active("notEnoughCoinPopUp"));
        Assert.False(app.World.Find("Frok_7")!.GetComponent<Button>()!.Interactable);

        Taps("NextPage_Frok; Frok_9_Lock");
        Assert.True(Active("dailyUnlockPop"));
        Assert.Contains("Frok_9", Content.Scenes.Makeover.MakeoverScene.DailyLockItems());
    }

    [Fact]
    public void A_video_lock_opens_when_the_video_has_been_watched()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Content.Ads.HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        SharedInstances.Clear();
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 4, new AdSettings { Mode = "house" });
        app.Boot();
        Play("wait-scene Selection 30", "wait 4");
        app.World.Scenes.LoadNow("Dress");
        Play("wait 2", "tap Frok_6_Lock", "wait-active HouseAd_Rewarded 5", $"wait {HouseAdLayerSeconds + 0.5}", "tap AdClose", "wait 1", "expect-pref Frok_6 1", "tap Frok_6", "wait 0.5",
            "expect-pref Frok_CH 6");
    }

    [Fact]
    public void Taps_given_twice_count_once()
    {
        Start("Dress", prefs: p => { p.Write(PrefKeys.StarterCoinGiven, 1); p.Write(PrefKeys.CurrentCoinAmount, 400); });
        // A coin lock tapped twice on the spot is paid once; the second tap picks the opened frock.
        var spot = app.World.Pointer.ScreenRect(app.World.Find("Frok_5_Lock")!)!.Value.Center;
        Play($"tap {spot.X} {spot.Y}", $"tap {spot.X} {spot.Y}", "wait 0.8");
        Assert.Equal(240, app.Prefs.Read(PrefKeys.CurrentCoinAmount));
        Assert.Equal(5, app.Prefs.Read("Frok_CH"));
        // The question answered yes twice, then no: one answer, the shirt stays on.
        Taps("Next");
        Play("tap Shirt_2", "wait 0.6", "tap yes", "tap yes", "wait 0.1");
        if (Active("no")) Play("tap no");
        Play("wait 1");
        Assert.False(Active("Replace_Panel"));
        Assert.True(Layer(CharacterLayer.Shirt).ActiveSelf);
        Assert.False(Layer(CharacterLayer.Frock).ActiveSelf);
        Assert.Equal(0, app.Prefs.Read(PrefKeys.FrokSet));
        // Next tapped twice turns one page: the second tap finds it hidden.
        Play("tap Next", "wait 0.05");
        Assert.False(Active("Next"));
        Assert.Equal(2, app.Prefs.Read(PrefKeys.NextGrid));
        // The continue button tapped twice loads the next stage once.
        Taps("pent_1; Next; Bag_1; Next; HairBand_1; Next; Earing_1; Next");
        Play("wait-active Continue_btn 5", "wait 1.2", "tap Continue_btn", "tap Continue_btn", "wait-scene Accessories 60", "wait 1");
        Assert.Equal("Accessories", app.World.Scenes.Active!.Name);
        Assert.Equal(240, app.Prefs.Read(PrefKeys.CurrentCoinAmount));
    }

    public static TheoryData<string, int, int> Resizes() => new()
    {
        { "Makeup", 1920, 1080 },   // 16:9, pillarboxed
        { "Dress", 600, 2150 },     // taller than any phone
        { "Accessories", 300, 400 },
        { "Dress", 1080, 2400 },
    };

    [Theory, MemberData(nameof(Resizes))]
    public void After_a_resize_everything_a_player_needs_stays_on_the_screen(string scene, int width, int height)
    {
        Start(scene);
        var first = app.World.Find("Grid_" + (scene == "Makeup" ? "Blush" : scene == "Dress" ? "Frok" : "Socks"))!;
        var category = first.Name["Grid_".Length..];
        Taps($"{category}_1; Next; Previos");
        Play($"resize {width} {height}", "wait 0.3", $"tap {category}_2", "wait 0.8");
        var w = app.World;
        var view = new PixelRect(w.Screen.ViewX, w.Screen.ViewY, w.Screen.ViewWidth, w.Screen.ViewHeight);
        bool Inside(PixelRect r) => r.X >= view.X - 0.5f && r.Y >= view.Y - 0.5f && r.X + r.Width <= view.X + view.Width + 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f;
        foreach (var name in new[] { "Seettintbn", "CoinCounter", "EarnByReward", "working1", "taskIcon", "Next", $"Cross_{category}", $"NextPage_{category}",
                     $"{category}_0", $"{category}_3", $"{category}_4", $"{category}_7" })
        {
            var rect = w.Pointer.ScreenRect(w.Find(name)!) ?? throw new Xunit.Sdk.XunitException($"{name} has no area");
            Assert.True(Inside(rect), $"{name} at {rect} leaves the drawn area {view}");
        }
        // Her face, wherever the pick's framing has put her, is on the screen and above the tray.
        var face = System.Numerics.Vector2.Transform(RigAnchors.ToRig(RigAnchors.FaceCentre), Girl().FindDeep("Character_0")!.WorldMatrix);
        var pixel = w.Screen.WorldToPixel(face);
        var tray = w.Pointer.ScreenRect(w.Find($"{category}_0")!)!.Value;
        Assert.True(pixel.X > view.X && pixel.X < view.X + view.Width && pixel.Y > view.Y && pixel.Y < tray.Y, $"her face at {pixel} is off the screen {view} or under the tray");
    }

    private static double HouseAdLayerSeconds => Content.Ads.HouseAdLayer.VideoSeconds;
}
