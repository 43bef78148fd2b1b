/*
 * Checks the components that show a saved look again: Get_SettingItem in sprite mode and in mix
 * mode, Hair_Temp for a two-layer hairdo and Temp_Ch for a rival. Each test writes its prefs and
 * sets the component's fields first, then runs a single frame, in which the component reads the
 * prefs and sets its images or objects. The assertions then look at both sides: what is shown, and
 * what the prefs hold afterwards. Sprites are compared by reference, so the helper makes a
 * distinct instance for each index.
 */
using System.Numerics;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

/// <summary>The saved look shown again in a later scene: the carry-over components read it once, never write a look key.</summary>
public class LookCarryOverTests
{
    /// <summary>
    /// A sprite source with a fixed native size of 40 by 60. The raster is one pixel of four bytes,
    /// since the tests look at sizes and identities and not at pixels.
    /// </summary>
    private sealed class Pixels : ISpriteSource
    {
        public Vector2 NativeSize => new(40, 60);
        public RasterImage Rasterize(float pixelsPerUnit) => new(1, 1, new byte[4]);
    }

    /// <summary>
    /// Builds the list eagerly with ToList. A lazy sequence would make new sprites at each
    /// enumeration, and the Assert.Same checks would then fail.
    /// </summary>
    private static List<Sprite> Sprites(string name, int count) =>
        Enumerable.Range(0, count).Select(i => new Sprite($"{name}{i}", new Pixels())).ToList();

    /// <summary>
    /// The makeup, dress and accessories keys joined, so the random test can show that none of them
    /// was written.
    /// </summary>
    private static readonly string[] LookKeys = PrefKeys.MakeupLook.Concat(PrefKeys.DressLook).Concat(PrefKeys.AccessoriesLook).ToArray();

    /// <summary>(key, saved value or null for never written, item shown)</summary>
    public static TheoryData<string, int?, int> SpriteModes() => new()
    {
        { "Frok_CH", null, 0 },     // never picked: item 0
        { "Shirt_CH", 3, 3 },
        { "Eyes_Ch", 7, 0 },        // outside the grid, from a damaged save: item 0 and a warning
        { "Hair_Ch", -2, 0 },
    };

    [Theory, MemberData(nameof(SpriteModes))]
    public void Sprite_mode_shows_the_saved_pick_at_native_size(string key, int? saved, int shown)
    {
        using var w = new GameTestWorld();
        // A null row leaves the key unwritten, which is a different case from a saved 0.
        if (saved is { } v) w.Prefs.Write(key, v);
        var sprites = Sprites("s", 5);
        var o = w.World.CreateObject("Slot");
        var image = o.AddComponent<Image>();
        // Starts at a size other than 40 by 60, so the size check below passes only if the
        // component resized the image.
        image.Size = new Vector2(1, 1);
        var show = o.AddComponent<Get_SettingItem>();
        show.Pref_Name = key;
        show.All_Sp = sprites;
        w.Frames(1);
        Assert.Same(sprites[shown], image.Sprite);
        Assert.Equal(new Vector2(40, 60), image.Size);
        // With five sprites the valid picks are 0 to 4. 7 and -2 each expect one warning; 3
        // expects none, and neither does null, which matches neither half of the pattern.
        Assert.Equal(saved is >= 5 or < 0 ? 1 : 0, w.Log.History.Count(e => e.Text.StartsWith($"Saved look \"{key}\"", StringComparison.Ordinal)));
        // The saved value must survive as it was, even a bad one: 7 is shown as item 0 but stays 7
        // in the prefs.
        Assert.Equal(saved, w.Prefs.Has(key) ? w.Prefs.Read(key) : null);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Mix_mode_shows_the_mix_item_once_after_a_pick(int? mixtick, bool shows)
    {
        using var w = new GameTestWorld();
        if (mixtick is { } t) w.Prefs.Write(PrefKeys.Mixtick, t);
        w.Prefs.Write("Mix_Ch", 2);
        GameObject[] Mixes(string owner) => Enumerable.Range(0, 4).Select(i =>
        {
            var m = w.World.CreateObject($"{owner}_{i}");
            // Mix objects start hidden, so one found active after the frame was switched on by the
            // component.
            m.SetActive(false);
            return m;
        }).ToArray();
        var first = Mixes("First");
        var second = Mixes("Second");
        // Both components share the same pref and flag but own separate objects. A is created
        // before B, and the checks rely on A running first and using up the flag.
        foreach (var (name, objects) in new[] { ("A", first), ("B", second) })
        {
            var c = w.World.CreateObject(name).AddComponent<Get_SettingItem>();
            c.Pref_Name = "Mix_Ch";
            c.Is_Mix = true;
            c.Mix_Item = objects.ToList();
        }
        w.Frames(1);
        Assert.Equal(shows, first[2].ActiveSelf);
        Assert.DoesNotContain(first.Where((_, i) => i != 2), o => o.ActiveSelf);
        Assert.DoesNotContain(second, o => o.ActiveSelf); // the second component comes after the flag was cleared
        // Reads as shows ? 0 : (mixtick ?? 0). A flag of 1 is cleared to 0 after use, while an
        // unwritten flag still reads as 0.
        Assert.Equal(shows ? 0 : mixtick ?? 0, w.Prefs.Read(PrefKeys.Mixtick));
        Assert.Equal(2, w.Prefs.Read("Mix_Ch"));
    }

    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(4, false, 4)]
    [InlineData(12, false, 0)]
    public void Hair_shows_the_saved_hairdo_on_both_layers(int? saved, bool random, int shown)
    {
        // Six hairdos per layer make 0 to 5 valid, so a saved 12 falls back to item 0 on both
        // layers.
        using var w = new GameTestWorld();
        if (saved is { } v) w.Prefs.Write("Hair_Ch", v);
        var front = Sprites("f", 6);
        var back = Sprites("b", 6);
        var hair = w.World.CreateObject("Hair").AddComponent<Hair_Temp>();
        hair.Front_Hair = w.World.CreateObject("Front").AddComponent<Image>();
        hair.Back_Hair = w.World.CreateObject("Back").AddComponent<Image>();
        hair.Front_Sp = front;
        hair.Back_Sp = back;
        hair.Random_Place = random;
        w.Frames(1);
        Assert.Same(front[shown], hair.Front_Hair.Sprite);
        Assert.Same(back[shown], hair.Back_Hair.Sprite);
    }

    [Fact]
    public void A_random_hairdo_and_a_rival_s_look_use_one_index_and_write_no_key()
    {
        using var w = new GameTestWorld(seed: 5);
        var front = Sprites("f", 6);
        // The back list is longer than the front one on purpose: an index drawn from the back's
        // nine could be 6 to 8, which has no front sprite.
        var back = Sprites("b", 9);
        var hair = w.World.CreateObject("Hair").AddComponent<Hair_Temp>();
        hair.Front_Hair = w.World.CreateObject("Front").AddComponent<Image>();
        hair.Back_Hair = w.World.CreateObject("Back").AddComponent<Image>();
        hair.Front_Sp = front;
        hair.Back_Sp = back;
        hair.Random_Place = true;
        var rival = w.World.CreateObject("Rival");
        var rivalImage = rival.AddComponent<Image>();
        rivalImage.Size = new Vector2(3, 3);
        var pick = rival.AddComponent<Temp_Ch>();
        pick.Temp_Sp = Sprites("r", 4);
        w.Frames(1);
        // Recovers the drawn index from the front sprite, as the component's choice is random; the
        // back must then show the sprite at that same index.
        var i = front.IndexOf(hair.Front_Hair.Sprite!);
        Assert.InRange(i, 0, 5);
        Assert.Same(back[i], hair.Back_Hair.Sprite);
        Assert.Contains(rivalImage.Sprite!, pick.Temp_Sp);
        // Temp_Ch changes the sprite but leaves the size alone, unlike Get_SettingItem, which sets
        // the native size.
        Assert.Equal(new Vector2(3, 3), rivalImage.Size);
        Assert.DoesNotContain(LookKeys.Append(PrefKeys.Mixtick), k => w.Prefs.Has(k));
    }
}
