using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Content.Scenes.Makeover;
using BubbleBloom.Game.Selection;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Ads;

/// <summary>What a house ad shows the player.</summary>
public enum PromoTopic { NextGirl, DailyPrize, Backdrop, Category, NewestPhoto }

/// <summary>
/// One thing worth showing the player, read from the saved game of the moment: a headline, a line under
/// it, a small detail, the picture that says it (<see cref="Picture"/>, in its own shape) and, for the
/// larger formats, the room it belongs to (<see cref="Scene"/>, cropped to fill) and a girl to stand in it.
/// </summary>
public sealed record HousePromo(PromoTopic Topic, string Title, string Line, string Detail, Sprite Picture, string? SceneKey, int Girl)
{
    /// <summary>What tells one promo from another: an ad view is built again only when this changes.</summary>
    public string Key => $"{Topic}|{Title}|{Line}|{Detail}|{Picture.Key}";
}

/// <summary>
/// Finds what the house ads promote, from the saved game: the next girl to open and what opens her,
/// today's daily prize or the time to the next, a backdrop or a makeover category not tried yet, and the
/// gallery's newest photo (looked for and shrunk on a worker thread). Never an advert for the game itself.
/// </summary>
public sealed class HousePromos
{
    /// <summary>The six backdrops of the show, as the player knows them.</summary>
    public static readonly string[] BackdropNames = { "Show Stage", "Beach", "Garden", "City", "Candy Land", "Castle" };

    /// <summary>Longest side of the newest photo as an ad shows it, in pixels.</summary>
    public const int PhotoSide = 360;

    private static readonly (string Key, ItemCategory Category, string Stage, string Room, string Scene)[] Looks = BuildLooks();

    private readonly GameWorld world;
    private readonly GameContent content;
    private Task<FoundPhoto>? looking;
    private readonly List<Sprite> retired = new();
    private bool lookFailedLogged;

    public HousePromos(GameWorld world, GameContent content)
    {
        this.world = world;
        this.content = content;
    }

    /// <summary>The local time now; tests set their own.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The gallery's newest photo as the ads show it, and its number; none while the gallery is empty.</summary>
    public Sprite? Photo { get; private set; }
    public int PhotoNumber { get; private set; } = -1;

    private sealed record FoundPhoto(int Number, RasterImage? Pixels, int Width, int Height);

    /// <summary>Every promo that holds now, in a fixed order; never empty (the daily prize always has something to say).</summary>
    public IReadOnlyList<HousePromo> Current()
    {
        var prefs = world.Prefs;
        var list = new List<HousePromo>(5);
        var girls = content.Characters.GirlCount;
        var open = Math.Clamp(prefs.Read(PrefKeys.Unlcok), 0, girls - 1);
        // The girl to dress up next: the one picked, if she is open (browsing may rest on a locked one).
        var picked = Math.Clamp(prefs.Read(PrefKeys.CharacterSelect), 0, open);
        if (open < girls - 1)
        {
            var next = open + 1;
            list.Add(new HousePromo(PromoTopic.NextGirl, $"Meet {Name(next)}!", $"Win a show with {Name(open)} to open her",
                $"Girl {next + 1} of {girls}", content.Characters.Bust(next), "selection/background", next));
        }

        list.Add(Daily(prefs));

        var tried = prefs.Read(PrefKeys.Bg_Tried);
        var triedCount = 0;
        var untried = -1;
        for (var i = 0; i < FinalScene.Backdrops.Length; i++)
        {
            if ((tried & (1 << i)) != 0) triedCount++;
            else if (untried < 0) untried = i;
        }
        if (untried >= 0)
            list.Add(new HousePromo(PromoTopic.Backdrop, $"Try the {BackdropNames[untried]}!", "Pick it at the show for your next photo",
                $"{triedCount} of {FinalScene.Backdrops.Length} backdrops tried", content.Art.Get(FinalScene.Backdrops[untried]), FinalScene.Backdrops[untried], picked));

        var triedLooks = Looks.Count(l => prefs.Has(l.Key));
        // Not one of the stage on the screen: its grid already shows them.
        var here = world.Scenes.Active?.Name;
        var look = Looks.FirstOrDefault(l => !prefs.Has(l.Key) && l.Scene != here);
        if (look.Key != null)
            list.Add(new HousePromo(PromoTopic.Category, $"{Title(look.Category)}: not tried yet", $"{ItemCatalog.Count(look.Category)} looks to pick in the {look.Stage}",
                $"{triedLooks} of {Looks.Length} looks tried", MakeoverScene.CategoryIcon(content.Art, look.Category), look.Room, picked));

        if (Photo != null)
            list.Add(new HousePromo(PromoTopic.NewestPhoto, "Your newest photo", "It waits for you in the gallery",
                $"Photo {PhotoNumber + 1}", Photo, "selection/background", -1));
        return list;
    }

    private HousePromo Daily(PreferenceStore prefs)
    {
        var now = Now();
        var day = DailyReward.NextDayIn(prefs);
        var prizes = DailyReward.DefaultCoinPrizes;
        var coins = prizes[Math.Clamp(day, 0, prizes.Length - 1)];
        var last = day == DailyReward.Days - 1;
        var art = content.Art.Get(last ? "ui/day_prize" : "ui/day_today");
        if (DailyReward.CanClaimOn(prefs, DateOnly.FromDateTime(now)))
            return new HousePromo(PromoTopic.DailyPrize, $"Today's prize: {coins} coins",
                last ? "Day 7 opens the daily looks too" : "Claim it on the selection screen", $"Day {day + 1} of 7", art, "selection/background", -1);
        var left = TimeSpan.FromDays(1) - now.TimeOfDay;
        var wait = left.TotalMinutes >= 60 ? $"{(int)left.TotalHours} h {left.Minutes:00} min" : $"{Math.Max(1, (int)Math.Ceiling(left.TotalMinutes))} min";
        return new HousePromo(PromoTopic.DailyPrize, $"Next prize in {wait}", $"Day {day + 1} brings {coins} coins",
            $"Day {day + 1} of 7", art, "selection/background", -1);
    }

    private static string Name(int girl) => CharacterLooks.All[girl].Name;

    private static string Title(ItemCategory category) =>
        MakeupScene.CategoryDescriptions.Concat(DressScene.CategoryDescriptions).Concat(AccessoriesScene.CategoryDescriptions).First(s => s.Category == category).Title;

    private static (string, ItemCategory, string, string, string)[] BuildLooks()
    {
        var looks = new List<(string, ItemCategory, string, string, string)>();
        // The saved keys of each stage follow its slots; the accessories' keys are in an order of their own.
        ItemCategory[] accessories = { ItemCategory.Socks, ItemCategory.Shoes, ItemCategory.Tail, ItemCategory.Wings, ItemCategory.Mix, ItemCategory.Hair };
        for (var i = 0; i < PrefKeys.MakeupLook.Length; i++) looks.Add((PrefKeys.MakeupLook[i], MakeupScene.CategoryDescriptions[i].Category, "vanity", "makeover/room_vanity", "Makeup"));
        for (var i = 0; i < PrefKeys.DressLook.Length; i++) looks.Add((PrefKeys.DressLook[i], DressScene.CategoryDescriptions[i].Category, "wardrobe", "makeover/room_wardrobe", "Dress"));
        for (var i = 0; i < PrefKeys.AccessoriesLook.Length; i++) looks.Add((PrefKeys.AccessoriesLook[i], accessories[i], "boutique", "makeover/room_boutique", "Accessories"));
        return looks.ToArray();
    }

    // ---- The newest photo ----

    /// <summary>Looks for the gallery's newest photo on a worker thread (once at a time); <see cref="Tick"/> takes the answer.</summary>
    public void LookForPhoto()
    {
        if (looking != null || world.Images is not { } codec) return;
        var counter = world.Prefs.Read(PrefKeys.Take_SS);
        var data = world.Host.DataFolder;
        var have = PhotoNumber;
        looking = Task.Run(() =>
        {
            var present = PhotoFolder.Present(data, counter);
            for (var i = present.Count - 1; i >= 0; i--)
            {
                var n = present[i];
                if (n == have) return new FoundPhoto(n, null, 0, 0);
                try
                {
                    var bytes = File.ReadAllBytes(PhotoFolder.PathOf(data, n));
                    if (codec.ReadSize(bytes) is not { } size) continue;
                    return new FoundPhoto(n, codec.Decode(bytes, PhotoSide), size.Width, size.Height);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageFormatException)
                {
                    // A photo that cannot be read is passed over for the one before it.
                }
            }
            return new FoundPhoto(-1, null, 0, 0);
        });
    }

    /// <summary>Takes the answer of a finished look; true when the photo changed.</summary>
    public bool Tick()
    {
        if (looking == null) return false;
        if (!looking.IsCompleted)
        {
            if (!world.WaitsForWorkers) return false;
            ((IAsyncResult)looking).AsyncWaitHandle.WaitOne();
        }
        var done = looking;
        looking = null;
        if (!done.IsCompletedSuccessfully)
        {
            if (!lookFailedLogged) world.Log.Warning("The house ads could not look at the gallery: " + done.Exception?.GetBaseException().Message);
            lookFailedLogged = true;
            return false;
        }
        var found = done.Result;
        if (found.Number == PhotoNumber && found.Pixels == null) return false;
        if (Photo != null) retired.Add(Photo);
        PhotoNumber = found.Number;
        Photo = found.Pixels == null ? null
            : world.Assets.UseSurviving(new Sprite($"housead/photo/{found.Number}", new PixelSprite(found.Pixels, found.Width, found.Height)));
        return true;
    }

    /// <summary>Frees the photos no ad shows any more (called once the views are built again).</summary>
    public void ReleaseRetired()
    {
        foreach (var s in retired) world.Assets.ReleaseNow(s);
        retired.Clear();
    }

    // ---- Art ----

    /// <summary>
    /// A picture of <paramref name="size"/> cut from art <paramref name="key"/>: scaled to cover it, centred
    /// (<paramref name="focusY"/> moves the cut up or down, 0.5 = the middle), with rounded corners.
    /// </summary>
    public static Sprite Cover(ArtLibrary art, string key, Vector2 size, float radius, float focusY = 0.5f)
    {
        var svg = art.SvgText(key);
        var (w, h) = SizeOf(svg);
        var open = Regex.Match(svg, "<svg\\b[^>]*>", RegexOptions.Singleline);
        var inner = svg[(open.Index + open.Length)..svg.LastIndexOf("</svg>", StringComparison.Ordinal)];
        var s = Math.Max(size.X / w, size.Y / h);
        var tx = (size.X - w * s) / 2;
        var ty = (size.Y - h * s) * focusY;
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var body = $"<defs><clipPath id=\"cover\"><rect width=\"{F(size.X)}\" height=\"{F(size.Y)}\" rx=\"{F(radius)}\"/></clipPath></defs>"
            + $"<g clip-path=\"url(#cover)\"><g transform=\"translate({F(tx)},{F(ty)}) scale({F(s)})\">{inner}</g></g>";
        return art.Generated($"housead/cover/{key}/{F(size.X)}x{F(size.Y)}/{F(radius)}/{F(focusY)}", size, body);
    }

    private static (float W, float H) SizeOf(string svg)
    {
        var box = Regex.Match(svg, "viewBox=\"\\s*[-\\d.]+[\\s,]+[-\\d.]+[\\s,]+([\\d.]+)[\\s,]+([\\d.]+)\"");
        if (box.Success) return (float.Parse(box.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(box.Groups[2].Value, CultureInfo.InvariantCulture));
        var w = Regex.Match(svg, "\\bwidth=\"([\\d.]+)\"");
        var h = Regex.Match(svg, "\\bheight=\"([\\d.]+)\"");
        return (w.Success ? float.Parse(w.Groups[1].Value, CultureInfo.InvariantCulture) : 1080,
            h.Success ? float.Parse(h.Groups[1].Value, CultureInfo.InvariantCulture) : 2400);
    }
}
