using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The show stage at the end of a makeover: the dressed girl in front of a backdrop the player picks,
/// the camera, then the before-and-after behind the curtain, the contest against two rivals, the coins
/// and the way home. Only the chosen girl's figures are drawn; the other entries of the per-girl lists
/// are empty holders, so the scene loads the art of three girls, not eight.
/// </summary>
public sealed class FinalScene : SceneDefinition
{
    public const string NextScene = "Selection";

    /// <summary>The backdrops, in picker order.</summary>
    public static readonly string[] Backdrops = { "final/bg_stage", "final/bg_beach", "final/bg_garden", "final/bg_city", "final/bg_candy", "final/bg_castle" };

    /// <summary>The saved look: each category's key, in the order the makeover stages show them.</summary>
    public static readonly (ItemCategory Category, string Key)[] Look =
    {
        (ItemCategory.Blush, "Blush_Ch"), (ItemCategory.Eyebrow, "Evebrow_Ch"), (ItemCategory.Lips, "Face_Ch"),
        (ItemCategory.Tattoo, "Tatto_Ch"), (ItemCategory.Necklace, "Necless_Ch"), (ItemCategory.Eyes, "Eyes_Ch"),
        (ItemCategory.Frock, "Frok_CH"), (ItemCategory.Shirt, "Shirt_CH"), (ItemCategory.Pants, "Pent_CH"),
        (ItemCategory.Bag, "Bag_CH"), (ItemCategory.HairBand, "H_Band_CH"), (ItemCategory.Earrings, "Earing_CH"),
        (ItemCategory.Socks, "Socks_Ch"), (ItemCategory.Shoes, "Shoes_Ch"), (ItemCategory.Tail, "Tale_Ch"),
        (ItemCategory.Wings, "Wing_Ch"),
    };

    /// <summary>The player's girl, framed large for the pose and the photo, and the rivals a little smaller beside her.</summary>
    public const float GirlScale = 0.78f;
    public const float RivalScale = 0.6f;
    /// <summary>How much larger the show is on a landscape screen than its stage would be.</summary>
    public const float WideZoom = 1.2f;

    /// <summary>
    /// Where feet stand on each backdrop, as a height in the backdrop's 2400-unit picture from its top:
    /// the stage's boards, the beach's sand, the garden path, the pavement, the candy meadow, the castle lawn.
    /// </summary>
    public static readonly float[] FloorLine = { 1780, 1870, 1700, 1800, 1700, 1700 };

    /// <summary>Where her feet stand on a landscape screen, in the stage's units.</summary>
    private const float WideFeetY = -600;

    /// <summary>Mirrored copies of the backdrop on each side of it on a landscape screen: enough for a 32:9 window.</summary>
    private const int WideCopies = 3;
    /// <summary>How far, in the backdrop's units, each copy lies over its neighbour, so the soft edge of a drawn picture never shows as a line.</summary>
    private const float SeamOverlap = 6;

    /// <summary>The podium's top above its foot, in its picture's units.</summary>
    private const float PodiumTop = 215;
    private const float ThumbWidth = 130, ThumbHeight = 289;

    private readonly GameContent content;

    public FinalScene(GameContent content) => this.content = content;

    public override string Name => "Final";

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var kit = new SceneKit(b, content);
        var prefs = b.World.Prefs;
        var girls = content.Characters.GirlCount;
        var saved = prefs.Read(PrefKeys.CharacterSelect);
        var cs = (uint)saved < (uint)girls ? saved : 0;

        var canvas = kit.Empty("Canvas");
        var scene = kit.Empty("bg_Scene").AddComponent<bg_Scene>();

        // What the camera sees: the backdrop and the stage; it leans in while the photo is taken.
        var camera = kit.Empty("Main Camera", canvas);
        var bgIndex = Math.Clamp(prefs.Read(PrefKeys.Bg_Index), 0, Backdrops.Length - 1);
        var bg = kit.Cover(kit.Picture("Bg", camera, Backdrops[bgIndex]));
        scene.Bg = bg;
        // A wide window sees the backdrop at the girls' own scale, carried out to the edges by copies
        // mirrored in turn, so each one meets its neighbour along the same column of the picture.
        for (var k = 1; k <= WideCopies; k++)
            foreach (var side in new[] { -k, k })
            {
                var copy = kit.Picture($"BgSide_{side}", bg.gameObject, Backdrops[bgIndex]);
                copy.FlipX = k % 2 == 1;
                scene.BgSides.Add(copy);
            }
        foreach (var key in Backdrops) scene.Bg_Sp.Add(b.Use(kit.Art.Get(key)));
        yield return 0.1f;

        // A landscape screen keeps the show in the middle and spreads the contest across its width.
        var stage = kit.Stage("Stage", camera, centred: true, wideZoom: WideZoom);
        scene.light_bar = kit.Picture("light_bar", stage, "final/light_beam", 0, 420).gameObject;
        // Over her head in the spotlight: the winner's ribbon, gently beating.
        var winner = kit.Picture("Winner", scene.light_bar, "ui/ribbon", 0, 330).gameObject;
        kit.Title("Text", winner, "WINNER!", 66, "#ffffff", 0, 8, 520).Outline = Rgba.Hex("#d6458a");
        var beat = winner.AddComponent<Animator>();
        beat.AddState(new AnimationClip("Beat", 1.2f, true, (o, t) =>
        {
            var k = 1f + 0.05f * MathF.Sin(t / 1.2f * MathF.Tau);
            o.LocalScale = new Vector3(k, k, 1);
        }));
        beat.DefaultState = "Beat";
        scene.light_bar.SetActive(false);
        scene.step_bar = kit.Picture("step_bar", stage, "final/podium", 0, 0).gameObject;
        scene.step_bar.SetActive(false);

        // The rivals wait off stage at the sides.
        var rivals = RivalGirls(b.World.Random, cs, girls);
        scene.temp_ch = Rival(kit, stage, "temp_ch", rivals[0], bg_Scene.RivalOffX, half: 0);
        scene.temp_ch1 = Rival(kit, stage, "temp_ch1", rivals[1], -bg_Scene.RivalOffX, half: 1);
        yield return 0.35f;

        for (var i = 0; i < girls; i++)
        {
            var old = kit.Empty($"oldCharacters_{i}", stage, bg_Scene.OldOffX, 0);
            scene.oldCharacters.Add(old);
            var girl = kit.Empty($"All_Ch_{i}", stage, 0, 0);
            girl.SetActive(false);
            scene.All_Ch.Add(girl);
            if (i == cs)
            {
                var before = CharacterRig.Build((n, p) => b.Create(n, p), s => b.Use(s), old, i, content.Characters);
                before.Root.LocalScale = new Vector3(GirlScale, GirlScale, 1);
                Dress(kit, girl, i, scene);
            }
            else
            {
                scene.Frok.Add(kit.Empty($"Frok_{i}", girl));
                scene.pent.Add(kit.Empty($"pent_{i}", girl));
                scene.shirt.Add(kit.Empty($"shirt_{i}", girl));
                scene.Old_Dress.Add(kit.Empty($"Old_Dress_{i}", girl));
                scene.Tale.Add(kit.Empty($"Tale_{i}", girl));
                scene.Wing.Add(kit.Empty($"Wing_{i}", girl));
            }
        }
        SpreadContest(kit, scene);
        yield return 0.6f;

        // Hearts over every head during the contest.
        for (var i = 0; i < girls; i++)
        {
            var (bar, text) = HeartBar(kit, stage, $"HeartBar_{i}", $"Win_text_{i}", 0, 480, "70");
            scene.HeartBar.Add(bar);
            scene.Win_text.Add(text);
        }
        // The rivals' hearts ride over their heads, so they leave the stage with them.
        (scene.HeartBar_t, scene.Win_text1) = HeartBar(kit, scene.temp_ch, "HeartBar_t", "Win_text1", 0, 530, "40");
        (scene.HeartBar_t1, scene.Win_text2) = HeartBar(kit, scene.temp_ch1, "HeartBar_t1", "Win_text2", 0, 530, "40");

        scene.before = Ribbon(kit, stage, "before", "BEFORE", "#8a5cd8");
        scene.afterText = Ribbon(kit, stage, "afterText", "AFTER", "#e8508a");
        yield return 0.7f;

        scene.curtain = Curtain(kit, canvas);
        BuildPicker(kit, canvas, scene);
        var shot = BuildCamera(kit, canvas, scene, camera);
        BuildShow(kit, canvas, scene);
        yield return 0.85f;

        // Every girl's feet on the floor of the backdrop on show, at every shape of the window.
        scene.GirlFeet = -Soles.Y * GirlScale;
        scene.RivalFeet = -Soles.Y * RivalScale;
        scene.GirlHeight = (Crown.Y - Soles.Y) * GirlScale;
        scene.PodiumTop = PodiumTop;
        scene.LabelY = Crown.Y * GirlScale + 110;
        var native = bg.Sprite?.Size ?? new Vector2(1080, 2400);
        kit.OnLayout(stage, l =>
        {
            // Portrait, the backdrop keeps its floor and crops its sky on a shorter screen, so the floor
            // stays clear of the picker below her. Landscape, the backdrop (far taller than the screen)
            // slides so its floor lies where the stage puts her feet, as far as it still covers the screen.
            var scale = stage.LocalScale.Y;
            // Landscape, the backdrop is drawn at the stage's scale (as tall as the screen at least), as it
            // is beside her in portrait, and its mirrored copies fill the width either side.
            var cover = l.Landscape
                ? Math.Max(scale, l.Height / native.Y)
                : Math.Max(l.Width / native.X, l.Height / native.Y);
            var drawn = native.Y * cover;
            if (l.Landscape) bg.Size = native * cover;
            for (var i = 0; i < scene.BgSides.Count; i++)
            {
                var side = scene.BgSides[i];
                var k = (i / 2 + 1) * (i % 2 == 0 ? -1 : 1);
                side.gameObject.SetActive(l.Landscape);
                side.Size = bg.Size;
                side.gameObject.LocalPosition = new Vector3(k * (bg.Size.X - SeamOverlap * cover), 0, 0);
            }
            var wideFeet = stage.LocalPosition.Y + WideFeetY * scale;
            scene.FloorY.Clear();
            scene.BgY.Clear();
            foreach (var line in FloorLine)
            {
                var fromCentre = (native.Y / 2 - line) * cover;
                var y = l.Landscape
                    ? Math.Clamp(wideFeet - fromCentre, l.Top - drawn / 2, l.Bottom + drawn / 2)
                    : l.Bottom + drawn / 2;
                scene.BgY.Add(y);
                scene.FloorY.Add((y + fromCentre - stage.LocalPosition.Y) / scale);
            }
            scene.Stand();
        });

        var settingsButton = kit.Button("Seettintbn", canvas, "selection/settings_button", -440, 0, scene.CheckSetting).gameObject;
        kit.Anchor(settingsButton, Edge.Top, 120);
        scene.Seettintbn = settingsButton;
        shot.Disable_Object.Add(settingsButton);
        (scene.setting_panel, scene.Cross_btn) = SettingsPanel.Build(kit, canvas, scene.Settingcross, scene.ClickSound);
        BuildWallet(kit, canvas, scene);
        var loading = LoadingScreen.Build(kit, canvas, NextScene, mid: true);
        scene.complete_btn.RequireComponent<Button>().AddListener(() => loading.SetActive(true));
        yield return 1f;
    }

    /// <summary>A girl's soles and crown, seen from her rig's centre, in the rig's units.</summary>
    private static readonly Vector2 Soles = RigAnchors.ToRig(new Vector2(RigAnchors.CanvasWidth / 2, RigAnchors.Floor));
    private static readonly Vector2 Crown = RigAnchors.ToRig(RigAnchors.Crown);

    /// <summary>Two girls other than the player's, picked at random for each show.</summary>
    private static int[] RivalGirls(GameRandom random, int cs, int girls)
    {
        var others = Enumerable.Range(0, girls).Where(g => g != cs).ToList();
        var first = others[random.Range(0, others.Count)];
        others.Remove(first);
        return new[] { first, others[random.Range(0, others.Count)] };
    }

    /// <summary>The player's girl in her saved look: each category shown again by its carry-over component.</summary>
    private void Dress(SceneKit kit, GameObject holder, int girl, bg_Scene scene)
    {
        var b = kit.B;
        var art = content.Characters;
        var prefs = b.World.Prefs;
        var rig = CharacterRig.Build((n, p) => b.Create(n, p), s => b.Use(s), holder, girl, art);
        rig.Root.LocalScale = new Vector3(GirlScale, GirlScale, 1);
        foreach (var own in new[] { CharacterLayer.Outfit, CharacterLayer.OwnEyes, CharacterLayer.OwnBrows, CharacterLayer.OwnMouth,
                     CharacterLayer.OwnShoes, CharacterLayer.HairFront, CharacterLayer.HairBack })
            rig.Layer(own).SetActive(false);

        foreach (var (category, key) in Look)
        {
            var slot = rig.Slot(category);
            var show = slot.AddComponent<Get_SettingItem>();
            show.Pref_Name = key;
            show.HerOwn = category switch
            {
                ItemCategory.Eyebrow => rig.Layer(CharacterLayer.OwnBrows),
                ItemCategory.Eyes => rig.Layer(CharacterLayer.OwnEyes),
                ItemCategory.Lips => rig.Layer(CharacterLayer.OwnMouth),
                ItemCategory.Shoes => rig.Layer(CharacterLayer.OwnShoes),
                _ => null,
            };
            for (var i = 0; i < art.ItemCount(category); i++) show.All_Sp.Add(art.Item(category, i));
            // Her recolour, if she chose one.
            show.TintKey = TintSwatches.KeyOf(key);
            var tinted = category;
            show.Tinted = (item, tint) => art.TintedItem(tinted, item, tint);
            // Only the picture she wears is made for the scene; the rest stay unmade.
            if (show.All_Sp.Count > 0) b.Use(art.TintedItem(category, Saved(prefs, key, show.All_Sp.Count), prefs.Read(show.TintKey)));
            slot.SetActive(category is not (ItemCategory.Frock or ItemCategory.Shirt or ItemCategory.Pants));
        }
        scene.Frok.Add(rig.Slot(ItemCategory.Frock));
        scene.pent.Add(rig.Slot(ItemCategory.Pants));
        scene.shirt.Add(rig.Slot(ItemCategory.Shirt));
        scene.Old_Dress.Add(rig.Layer(CharacterLayer.Outfit));

        // The tail swings about her hip; the wings beat on a holder at half scale, so the beat is a small squeeze.
        var tail = rig.Slot(ItemCategory.Tail);
        tail.LocalEulerAngles = new Vector3(0, 0, 4);
        scene.Tale.Add(tail);
        var wings = rig.Slot(ItemCategory.Wings);
        var beat = b.Create($"Wing_{girl}", rig.Root);
        beat.SetSiblingIndex(wings.SiblingIndex);
        beat.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        wings.SetParent(beat, worldPositionStays: false);
        wings.LocalScale = new Vector3(2, 2, 1);
        scene.Wing.Add(beat);

        // Hair: her saved hairdo, front and back.
        var hair = rig.Root.AddComponent<Hair_Temp>();
        hair.Back_Hair = rig.ImageOf(CharacterLayer.NewHairBack);
        hair.Front_Hair = rig.ImageOf(CharacterLayer.NewHairFront);
        hair.Own_Front = rig.Layer(CharacterLayer.HairFront);
        hair.Own_Back = rig.Layer(CharacterLayer.HairBack);
        for (var i = 0; i < art.ItemCount(ItemCategory.Hair); i++)
        {
            hair.Front_Sp.Add(art.Item(ItemCategory.Hair, i));
            hair.Back_Sp.Add(art.HairItemBack(i));
        }
        hair.Tinted = (item, tint) => art.TintedItem(ItemCategory.Hair, item, tint) is var front && art.HairBackFor(front) is { } back ? (front, back) : null;
        if (hair.Front_Sp.Count > 0)
        {
            var h = Saved(prefs, Hair_Temp.HairKey, hair.Front_Sp.Count);
            var front = art.TintedItem(ItemCategory.Hair, h, prefs.Read(Hair_Temp.HairKey + TintSwatches.Suffix));
            b.Use(front);
            b.Use(art.HairBackFor(front) ?? hair.Back_Sp[h]);
        }
        rig.Layer(CharacterLayer.NewHairBack).SetActive(true);
        rig.Layer(CharacterLayer.NewHairFront).SetActive(true);

        // The mix item: one object a pick, switched on once after a mix pick.
        var mixLayer = rig.Slot(ItemCategory.Mix);
        mixLayer.SetActive(true);
        var mix = mixLayer.AddComponent<Get_SettingItem>();
        mix.Pref_Name = "Mix_Ch";
        mix.Is_Mix = true;
        mix.TintKey = TintSwatches.KeyOf(mix.Pref_Name);
        mix.Tinted = (item, tint) => art.TintedItem(ItemCategory.Mix, item, tint);
        var showMix = prefs.Read(PrefKeys.Mixtick) == 1;
        for (var i = 0; i < art.ItemCount(ItemCategory.Mix); i++)
        {
            var sprite = art.Item(ItemCategory.Mix, i);
            var o = kit.Picture($"Mix_Item_{i}", mixLayer, showMix && i == Saved(prefs, "Mix_Ch", art.ItemCount(ItemCategory.Mix)) ? b.Use(sprite) : sprite);
            o.Size = CharacterArt.CanvasSize;
            o.gameObject.SetActive(false);
            mix.Mix_Item.Add(o.gameObject);
        }
        mixLayer.RequireComponent<Image>().Enabled = false;
    }

    private static int Saved(PreferenceStore prefs, string key, int count)
    {
        var i = prefs.Read(key);
        return (uint)i < (uint)count ? i : 0;
    }

    /// <summary>
    /// A rival: child 0 is her figure (it swings), child 1 her heart badge (it beats). Each rival draws
    /// from her own <paramref name="half"/> of the items, so the two never come dressed alike, and never
    /// from what the player's girl wears.
    /// </summary>
    private GameObject Rival(SceneKit kit, GameObject stage, string name, int girl, float x, int half)
    {
        var b = kit.B;
        var art = content.Characters;
        var root = kit.Empty(name, stage, x, 0);
        var body = kit.Empty("Body", root);
        body.LocalEulerAngles = new Vector3(0, 0, 3);
        var rig = CharacterRig.Build((n, p) => b.Create(n, p), s => b.Use(s), body, girl, art);
        rig.Root.LocalScale = new Vector3(RivalScale, RivalScale, 1);
        rig.Layer(CharacterLayer.Outfit).SetActive(false);
        var prefs = b.World.Prefs;
        foreach (var (category, key) in RivalLooks)
        {
            var slot = rig.Slot(category);
            var pick = slot.AddComponent<Temp_Ch>();
            var count = art.ItemCount(category);
            var worn = prefs.Read(key);
            for (var i = 0; i < count; i++)
                if ((count < 2 || i % 2 == half) && i != worn) pick.Temp_Sp.Add(b.Use(art.Item(category, i)));
            slot.SetActive(pick.Temp_Sp.Count > 0);
        }
        var badge = kit.Picture("Badge", root, "final/heart", 150, 330);
        badge.gameObject.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        return root;
    }

    /// <summary>What the rivals are dressed in at random, with the key of the player's own pick of it.</summary>
    private static readonly (ItemCategory Category, string Key)[] RivalLooks =
        { (ItemCategory.Frock, "Frok_CH"), (ItemCategory.HairBand, "H_Band_CH"), (ItemCategory.Bag, "Bag_CH") };

    private static (GameObject Bar, TextLabel Text) HeartBar(SceneKit kit, GameObject parent, string name, string textName, float x, float y, string start)
    {
        var bar = kit.Picture(name, parent, "final/heart_bar", x, y).gameObject;
        var text = kit.Title(textName, bar, start, 64, "#c2407e", 44, 0, 170);
        bar.SetActive(false);
        return (bar, text);
    }

    private static GameObject Ribbon(SceneKit kit, GameObject parent, string name, string text, string outline)
    {
        var ribbon = kit.Picture(name, parent, "ui/ribbon", 0, 0).gameObject;
        kit.Title("Text", ribbon, text, 60, "#ffffff", 0, 8, 500).Outline = Rgba.Hex(outline);
        ribbon.SetActive(false);
        return ribbon;
    }

    /// <summary>
    /// The curtain: two velvet panels and a pelmet over the whole screen. "animation2" draws it closed,
    /// "animation" opens it again; both are sampled from their time, like every animation here.
    /// </summary>
    private static GameObject Curtain(SceneKit kit, GameObject canvas)
    {
        var curtain = kit.Empty("curtain", canvas);
        var left = kit.Picture("Left", curtain, "final/curtain_panel");
        var right = kit.Picture("Right", curtain, "final/curtain_panel");
        right.gameObject.LocalScale = new Vector3(-1, 1, 1);
        var top = kit.Picture("Top", curtain, "final/curtain_top");
        kit.OnLayout(curtain, l =>
        {
            var h = l.Height + 200;
            left.Size = right.Size = new Vector2(620, h);
            top.Size = new Vector2(1240, 300);
            top.gameObject.LocalPosition = new Vector3(0, l.Top - 110, 0);
        });
        var skeleton = curtain.AddComponent<SkeletonAnimation>();
        // Closed, each panel covers its half and a little more; open, it is gathered off its side.
        const float closedX = 300, openX = 860, moving = 0.7f;
        static float Ease(float t) => 1 - (1 - t) * (1 - t);
        void Place(GameObject o, float x, float sway) => o.LocalPosition = new Vector3(x, 0, 0) with { Y = sway };
        skeleton.AddAnimation(new AnimationClip("animation2", 2f, false, (o, t) =>
        {
            var k = Ease(Math.Min(1, t / moving));
            var sway = t > moving ? 6 * MathF.Sin((t - moving) * 5) * MathF.Exp(-(t - moving) * 2) : 0;
            Place(left.gameObject, -(openX + (closedX - openX) * k) + sway, 0);
            Place(right.gameObject, openX + (closedX - openX) * k - sway, 0);
        }));
        skeleton.AddAnimation(new AnimationClip("animation", 1.5f, false, (o, t) =>
        {
            var k = Ease(Math.Min(1, t / moving));
            Place(left.gameObject, -(closedX + (openX - closedX) * k), 0);
            Place(right.gameObject, closedX + (openX - closedX) * k, 0);
        }));
        left.gameObject.LocalPosition = new Vector3(-openX, 0, 0);
        right.gameObject.LocalPosition = new Vector3(openX, 0, 0);
        curtain.SetActive(false);
        return curtain;
    }

    /// <summary>
    /// On a landscape screen the rivals stand well out to her sides and the wings are beyond the screen's
    /// edges; a girl standing at one of those places when the shape changes moves to the new one.
    /// </summary>
    private static void SpreadContest(SceneKit kit, bg_Scene scene)
    {
        // The heights are the floor's (bg_Scene.Stand); here only how far out they stand.
        const float portraitRival = 328f, rivalRoom = 420f, rivalShare = 0.62f, widestRival = 1600f;
        kit.OnLayout(scene.gameObject, l =>
        {
            var s = l.Landscape ? l.StageScale * WideZoom : l.StageScale;
            var rival = l.Landscape ? Math.Clamp(rivalShare * l.Right / s, portraitRival, widestRival) : portraitRival;
            var wings = l.Landscape ? Math.Max(1f, (l.Width / 2f + rivalRoom) / s / 1079f) : 1f;
            var girls = new List<GameObject> { scene.temp_ch, scene.temp_ch1 };
            girls.AddRange(scene.oldCharacters);
            girls.AddRange(scene.All_Ch);
            foreach (var girl in girls)
            {
                var p = girl.LocalPosition;
                var x = Math.Abs(p.X);
                float? to = Math.Abs(x - scene.RivalX) < 1 ? rival
                    : Math.Abs(x - 1079 * scene.WingScale) < 1 ? 1079 * wings
                    : Math.Abs(x - 1300 * scene.WingScale) < 1 ? 1300 * wings
                    : Math.Abs(x - 1400 * scene.WingScale) < 1 ? 1400 * wings
                    : null;
                if (to is { } t) girl.LocalPosition = p with { X = MathF.CopySign(t, p.X) };
            }
            scene.RivalX = rival;
            scene.WingScale = wings;
        });
    }

    /// <summary>The backdrop picker: six thumbnails along the bottom with their marks, and Next.</summary>
    private static void BuildPicker(SceneKit kit, GameObject canvas, bg_Scene scene)
    {
        // Low on the screen, below her knees: she stays in view while the backdrops are tried. On a
        // landscape screen the picker and Next stand on the right of the stage, the thumbnails in three columns.
        var area = kit.WorkRegion("PickerArea", canvas, new Vector2(720, 1300), 1.1f, l =>
            Area.FromEdges(l.ContentWidth * 0.17f, l.ContentWidth / 2f - ScreenLayout.SideMargin, l.SafeBottom + 40, l.WorkArea.Top));
        var grid = kit.Anchor(kit.Empty("Bg_Grid", area), Edge.Bottom, 390);
        scene.Bg_Grid = grid;
        var card = kit.Box("GridCard", grid, 1040, 400, "#ffffff", 0, 0, 44).gameObject;
        card.GetComponent<Image>()!.Color = Rgba.White.WithAlpha(0.85f);
        var wideCard = kit.Box("GridCardWide", grid, WideColumns * (ThumbWidth + WideGap) + WideGap, 2 * (ThumbHeight + WideGap) + 150, "#ffffff", 0, -30, 44).gameObject;
        wideCard.GetComponent<Image>()!.Color = Rgba.White.WithAlpha(0.85f);
        var title = kit.Title("GridTitle", grid, "Pick a backdrop", 46, "#c2407e", 0, PortraitTitleY, 700).gameObject;
        var step = (1000f - ThumbWidth) / (Backdrops.Length - 1);
        var thumbs = new List<GameObject>();
        for (var i = 0; i < Backdrops.Length; i++)
        {
            var x = -500 + ThumbWidth / 2 + i * step;
            var index = i;
            thumbs.Add(kit.Button($"Bg_{i}", grid, kit.Art.Resized(Backdrops[i], new Vector2(ThumbWidth, ThumbHeight)), x, PortraitThumbY, () => scene.OnCheckBgChange(index)).gameObject);
            var mark = kit.Picture($"Select_{i}", grid, "final/select_mark", x, PortraitThumbY);
            mark.Size = new Vector2(ThumbWidth + 16, ThumbHeight + 16);
            mark.gameObject.SetActive(false);
            scene.Select.Add(mark.gameObject);
        }
        kit.OnLayout(grid, l =>
        {
            var wide = l.Landscape;
            card.SetActive(!wide);
            wideCard.SetActive(wide);
            if (wide) grid.LocalPosition = grid.LocalPosition with { Y = 150 };
            var cardTop = (2 * (ThumbHeight + WideGap) + 150) / 2f - 30;
            title.LocalPosition = new Vector3(0, wide ? cardTop - 62 : PortraitTitleY, 0);
            for (var i = 0; i < thumbs.Count; i++)
            {
                var at = wide
                    ? new Vector3((i % WideColumns - (WideColumns - 1) / 2f) * (ThumbWidth + WideGap), cardTop - 130 - ThumbHeight / 2f - i / WideColumns * (ThumbHeight + WideGap), 0)
                    : new Vector3(-500 + ThumbWidth / 2 + i * step, PortraitThumbY, 0);
                thumbs[i].LocalPosition = at;
                scene.Select[i].LocalPosition = at;
            }
        });
        var next = kit.Button("Nextbtn1", area, "ui/button_next", 0, 0, scene.ClickNextone).gameObject;
        kit.Anchor(next, Edge.Bottom, 120);
        next.SetActive(false);
        scene.Nextbtn1 = next;
    }

    /// <summary>The picker's columns and the gap between its thumbnails on a landscape screen.</summary>
    private const int WideColumns = 3;
    /// <summary>The portrait picker's title and thumbnails in its card.</summary>
    private const float PortraitTitleY = 160, PortraitThumbY = -25;
    private const float WideGap = 40;

    /// <summary>The camera, its frame and everything the photo sequence shows.</summary>
    private static Take_Screenshot BuildCamera(SceneKit kit, GameObject canvas, bg_Scene scene, GameObject camera)
    {
        var frame = kit.Picture("Frame", canvas, "final/photo_frame");
        kit.OnLayout(frame.gameObject, l => frame.Size = new Vector2(1000, Math.Min(l.Height - 420, 1900)));
        kit.AnchorShare(frame.gameObject, 0, 60);
        frame.gameObject.SetActive(false);
        scene.Frame = frame.gameObject;

        var guide = kit.Anchor(kit.Picture("Take_Screenshot", canvas, "ui/ribbon").gameObject, Edge.Top, 300);
        var shot = guide.AddComponent<Take_Screenshot>();
        var hint = kit.Anchor(kit.Title("PoseHint", canvas, "Strike a pose!", 60, "#ffffff", 0, 0, 600).gameObject, Edge.Top, 292);
        hint.GetComponent<TextLabel>()!.Outline = Rgba.Hex("#e8508a");
        guide.SetActive(false);
        hint.SetActive(false);

        GameObject cameraObject = null!;
        var cameraButton = kit.Button("Camera_btn", canvas, "final/camera_button", 0, 0, () =>
        {
            if (shot.Started) return;
            PanelAnimations.ButtonSquash(cameraObject);
            // Eyes open for the photo: the shot is taken about two seconds after the press.
            CharacterLife.HoldEyesOpen(cameraObject, 4f);
            shot.TakeScreenShot();
        });
        cameraObject = kit.Anchor(cameraButton.gameObject, Edge.Bottom, 190);
        // On a landscape screen the shutter is on the right of the frame, as a camera held sideways has it.
        kit.OnLayout(cameraObject, l =>
        {
            if (l.Landscape) cameraObject.LocalPosition = new Vector3(Math.Min(l.Right - 220, 500 + 260), 0, 0);
            else cameraObject.LocalPosition = cameraObject.LocalPosition with { X = 0 };
        });
        cameraObject.SetActive(false);
        scene.Camera_btn = cameraObject;
        // The hint bubble and the guide show with the camera.
        cameraObject.AddComponent<OnEnableAction>().Action = () => { guide.SetActive(true); hint.SetActive(true); };

        var hand = kit.Picture("hand", cameraObject, "final/hand_pointer", 150, 40).gameObject;
        hand.LocalEulerAngles = new Vector3(0, 0, 25);
        var bob = hand.AddComponent<Animator>();
        bob.AddState(new AnimationClip("Bob", 1f, true, (o, t) =>
            o.LocalPosition = new Vector3(150 + 14 * MathF.Sin(t * MathF.Tau), 40 - 14 * MathF.Sin(t * MathF.Tau), 0)));
        bob.DefaultState = "Bob";

        // The camera leans in and back while the controls go.
        var focus = camera.AddComponent<Animator>();
        focus.AddState(new AnimationClip("Focus", 2f, false, (o, t) =>
        {
            var s = 1f + 0.035f * MathF.Sin(MathF.PI * Math.Clamp(t / 2f, 0, 1));
            o.LocalScale = new Vector3(s, s, 1);
        }));
        focus.DefaultState = "Focus";
        focus.Enabled = false;

        // White over the whole screen and past its edges (the bars cover what is past them).
        var flashImage = kit.Picture("flashImage", canvas, kit.Art.PlainFill("#ffffff"));
        kit.FillScreen(flashImage.gameObject);
        flashImage.gameObject.SetActive(false);
        var flash = StepCompletePanel.Burst(kit, canvas, "flash", kit.B.Use(kit.Art.Get("final/camera_flash")), 0, 0, 90, 360, 24);
        flash.Gravity = Vector2.Zero;
        flash.EndColor = Rgba.White.WithAlpha(0);

        var preview = kit.Picture("capturedPhoto", canvas, kit.Art.Get("final/camera_flash"));
        preview.gameObject.SetActive(false);

        var savedNotice = Notice(kit, canvas, "imageSaved", "Saved to your gallery!", "#3f8f2a");
        var failedNotice = Notice(kit, canvas, "imageNotSaved", "The photo could not be saved", "#c0392b");

        shot.Disable_Object.AddRange(new[] { cameraObject, frame.gameObject, hint, hand });
        shot.flash = flash;
        shot.toast = hint;
        shot.hand = hand;
        shot.flashImage = flashImage.gameObject;
        shot.capturedPhoto = preview;
        shot.imageSaved = savedNotice;
        shot.imageNotSaved = failedNotice;
        shot.cameraAnimator = focus;
        return shot;
    }

    private static GameObject Notice(SceneKit kit, GameObject canvas, string name, string text, string outline)
    {
        var card = kit.Box(name, canvas, 820, 200, "#ffffff", 0, 0, 60, "#ffc2dc").gameObject;
        kit.AnchorShare(card, 0.35f);
        kit.Picture("Icon", card, "selection/gallery_button", -300, 0).gameObject.LocalScale = new Vector3(0.8f, 0.8f, 1);
        kit.Title("Text", card, text, 50, "#ffffff", 60, 0, 620).Outline = Rgba.Hex(outline);
        card.SetActive(false);
        return card;
    }

    /// <summary>The contest's continue, the celebration's emoji and the button home.</summary>
    private static void BuildShow(SceneKit kit, GameObject canvas, bg_Scene scene)
    {
        // While the hearts count, CONTINUE's place shows that it is coming: a press squashes it and does
        // nothing else. It lies under CONTINUE, so CONTINUE takes a press the moment it shows.
        GameObject soon = null!;
        var waiting = kit.Button("ContinueSoon", canvas, "ui/button_pink", 0, 0, () =>
        {
            PanelAnimations.ButtonSquash(soon);
            scene.ClickSound();
        });
        waiting.gameObject.GetComponent<Image>()!.Alpha = 0.5f;
        kit.Title("Text", waiting.gameObject, "COUNTING...", 48, "#ffffff", 0, 6, 400).Alpha = 0.85f;
        soon = kit.Anchor(waiting.gameObject, Edge.Bottom, 200);
        soon.SetActive(false);
        var standIn = kit.Empty("ContinueStandIn", canvas).AddComponent<StandIn>();
        standIn.Shown = soon;
        standIn.While = scene.HeartBar_t;

        var cont = kit.Button("countinue1", canvas, "ui/button_pink", 0, 0, scene.OnCheckCountinueone).gameObject;
        standIn.Until = cont;
        kit.Title("Text", cont, "CONTINUE", 56, "#ffffff", 0, 6, 400).Outline = Rgba.Hex("#c2407e");
        kit.Anchor(cont, Edge.Bottom, 200);
        cont.SetActive(false);
        scene.countinue1 = cont;

        var emoji = kit.Anchor(kit.Empty("emojiPS", canvas), Edge.Bottom, 0).AddComponent<ParticleEffect>();
        emoji.Sprite = kit.B.Use(kit.Art.Get("final/emoji_love"));
        emoji.BurstCount = 26;
        emoji.Direction = 90;
        emoji.Spread = 70;
        emoji.SpeedMin = 900;
        emoji.SpeedMax = 1500;
        emoji.LifetimeMin = 1.6f;
        emoji.LifetimeMax = 2.4f;
        emoji.Gravity = new Vector2(0, -700);
        emoji.StartSize = 110;
        emoji.EndSize = 80;
        emoji.RotationSpeedMin = -90;
        emoji.RotationSpeedMax = 90;
        emoji.EndColor = Rgba.White.WithAlpha(0);
        scene.emojiPS = emoji;
        foreach (var (key, x) in new[] { ("final/emoji_star", -380f), ("final/emoji_wink", 380f) })
        {
            var more = StepCompletePanel.Burst(kit, emoji.gameObject, key.Replace("final/", ""), kit.B.Use(kit.Art.Get(key)), x, 0, 90, 50, 10);
            more.StartSize = 100;
            more.EndSize = 70;
            more.SpeedMin = 1000;
            more.SpeedMax = 1600;
            emoji.gameObject.AddComponent<PlayWith>().Pair = (emoji, more);
        }

        var home = kit.Button("complete_btn", canvas, "ui/button_pink", 0, 0, scene.ClickSound).gameObject;
        var homeText = kit.Title("Text", home, "NEXT GIRL", 56, "#ffffff", 0, 6, 400);
        homeText.Outline = Rgba.Hex("#c2407e");
        // A win that opened the next girl leads to her; a replay of an earlier girl simply goes home.
        home.AddComponent<OnEnableAction>().Action = () => homeText.Text = scene.OpenedNext ? "NEXT GIRL" : "HOME";
        kit.Anchor(home, Edge.Bottom, 200);
        home.SetActive(false);
        scene.complete_btn = home;
    }

    /// <summary>The coin counter that rises in for the prize, and the wallet that pays it.</summary>
    private static void BuildWallet(SceneKit kit, GameObject canvas, bg_Scene scene)
    {
        // The counter rises 220 units into its place under the top edge: the holder keeps to the edge, the tween moves the counter in it.
        var holder = kit.Anchor(kit.Empty("CoinHolder", canvas, 345, 0), Edge.Top, 120);
        var (pill, count) = SelectionScene.CoinCounter(kit, holder, "coinBg", 0, -220);
        pill.SetActive(false);
        scene.coinBg = pill;
        var floatHolder = kit.Anchor(kit.Empty("CoinFloat", canvas, 345, 0), Edge.Top, 120 + SelectionScene.AmountDrop);
        SelectionScene.Wallet(kit, canvas, count, floatHolder, pill, 0);
    }
}

/// <summary>Runs an action each time its object is switched on.</summary>
public sealed class OnEnableAction : Component
{
    public Action? Action;

    protected override void OnEnable() => Action?.Invoke();
}

/// <summary>Plays a second effect whenever the first one plays (one celebration of several emoji).</summary>
public sealed class PlayWith : Component
{
    public (ParticleEffect Lead, ParticleEffect Follower) Pair;
    private int seen;

    protected override void Update()
    {
        var (lead, follower) = Pair;
        if (lead == null || lead.PlayCount == seen) return;
        seen = lead.PlayCount;
        follower.Play();
    }
}
