/*
 * Builds the spa stage as objects wired into each other's script fields, which then carry the
 * play. Build sets up collision layers, the girl and the shared roots, calls the five chore
 * builders in play order, and ends with the top bar and the closing panel. Each builder adds a
 * tools root, a face holder and a next button to three lists, where the position is the chore's
 * number less one. StartChore switches chores by that position, so the builders cannot be
 * reordered on their own.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The spa: a bathroom where the chosen girl is zoomed onto her face and treated in five chores, one
/// after another, each started by the previous chore's next button: lather and shower, face mask,
/// pimples, nose strip and hair trim. The last next button shows the step-complete panel, whose button
/// leaves for the makeup stage.
/// <para>
/// What a chore puts on the girl (overlays, spots, the pimple target, the hair) sits in a holder under
/// her, drawn to the rig's anchor points, so it follows her zoom and fits every girl. Tools, bowls and
/// bars sit under <c>Tools</c>, at the stage's centre. The spot counts that finish each chore add up
/// over the stage: 8 bubbles, then 8 mask spots (16), then 4 nose spots (20).
/// </para>
/// </summary>
public sealed class SpaScene : SceneDefinition
{
    public const int Girls = SelectionScene.Girls;
    public const string NextStage = "Makeup";
    /// <summary>
    /// Target for the soap's counter, while the number of bubbles made comes from BubbleAt; the two
    /// must stay equal, 8 each.
    /// </summary>
    public const int BubbleCount = 8;
    /// <summary>
    /// Indexes MaskSpotAt directly: a value above that array's length throws, a smaller one leaves
    /// the last points unused. NoseSpotCount and NoseSpotAt are tied in the same way.
    /// </summary>
    public const int MaskSpotCount = 8;
    public const int NoseSpotCount = 4;

    /// <summary>The girl's place and size before the zoom.</summary>
    public static readonly Vector3 GirlStart = new(0, -180, 0);

    private readonly GameContent content;

    public SpaScene(GameContent content) => this.content = content;

    public override string Name => "Spa";

    /// <summary>
    /// Build fills these fields, and the next buttons' callbacks read them again later, during
    /// play.
    /// </summary>
    private SceneKit kit = null!;
    private SceneBuilder b = null!;
    private Spa_Controller spa = null!;
    private GameObject girl = null!;
    /// <summary>Where the chores' things on her face go: they breathe with her.</summary>
    private GameObject onHer = null!;
    private GameObject tools = null!;
    private GameObject canvas = null!;
    /// <summary>
    /// Chosen once in Build, before the girls are made; BuildHair uses it again to pick the hair
    /// colours.
    /// </summary>
    private int girlIndex;
    private int toolsLayer, spotsLayer, grabLayer;
    private readonly List<GameObject> choreTools = new();
    /// <summary>
    /// StartChore switches these holders on but never off, so the first chore's towel and headband
    /// are still on her in the later ones.
    /// </summary>
    private readonly List<GameObject> choreFace = new();
    private readonly List<GameObject> nextButtons = new();

    /// <summary>
    /// Each yielded number is the share of the build done so far, rising from 0.1 to 1. The work
    /// between two yields runs only when the caller asks for the next value, so the scene is
    /// complete only once the sequence has been read to its end.
    /// </summary>
    public override IEnumerable<float> Build(SceneBuilder builder)
    {
        b = builder;
        kit = new SceneKit(b, content);
        // The lists outlive one build. Without clearing, a second build would append after the old
        // entries and StartChore would switch objects of the previous scene.
        choreTools.Clear();
        choreFace.Clear();
        nextButtons.Clear();
        var physics = b.World.Physics;
        toolsLayer = physics.LayerNamed("SpaTools");
        spotsLayer = physics.LayerNamed("SpaSpots");
        grabLayer = physics.LayerNamed("SpaGrab");
        // Tools and spots are paired with each other only, so two tools, or two overlapping spots,
        // do not set each other off.
        physics.SetLayerCollisionsOnly(toolsLayer, spotsLayer);
        physics.SetLayerCollisionsOnly(spotsLayer, toolsLayer);
        // No partner layer is listed: boxes on the grab layer are there to be pressed, and a
        // handle brushing over her face treats nothing.
        physics.SetLayerCollisionsOnly(grabLayer);

        canvas = kit.Empty("Canvas");
        kit.Cover(kit.Picture("Background", canvas, "spa/background"));
        var stage = kit.Stage("Stage", canvas);
        spa = kit.Empty("Spa_Controller", canvas).AddComponent<Spa_Controller>();
        yield return 0.1f;

        // Must fall within 0 to Girls - 1. With any other value the loop below builds no rig, and
        // onHer, the parent of each chore's face holder, is not set.
        girlIndex = StageCharacters.ChosenIndex(b.World.Prefs, Girls);
        for (var i = 0; i < Girls; i++)
        {
            var holder = kit.Empty($"All_Ch_{i}", stage, GirlStart.X, GirlStart.Y);
            if (i == girlIndex)
            {
                // Only the girl on show is drawn; the others stay empty and switched off.
                foreach (var layer in Enum.GetValues<BaseLayer>()) b.Use(content.Characters.Base(i, layer));
                var rig = CharacterRig.Build((n, p) => b.Create(n, p), s => b.Use(s), holder, i, content.Characters);
                // "Face" names the pimple tools' target in this scene; her skin layer goes by another name here.
                rig.Layer(CharacterLayer.Face).Name = "FaceSkin";
                girl = holder;
                onHer = rig.OnHer;
            }
            // The chosen girl is switched off here like the others. All_Ch is filled in loop
            // order, so an index in it is the same as a girl's index.
            holder.SetActive(false);
            spa.All_Ch.Add(holder);
        }
        yield return 0.4f;

        // Has to exist before the chore builders run, since ChoreRoots and Bar hang their objects
        // under it. Coming after the girls among the stage's children, it is drawn over them.
        tools = kit.Empty("Tools", stage);
        var sparkle = b.Use(kit.Art.Get("selection/sparkle"));
        spa.Final_part = StepCompletePanel.Burst(kit, stage, "Final_part", sparkle, 0, 420, 90, 360, 40);
        spa.Final_part.SpeedMin = 250;
        spa.Final_part.SpeedMax = 700;
        spa.Final_part.Gravity = new Vector2(0, -500);

        BuildLather();
        yield return 0.55f;
        BuildMask();
        yield return 0.65f;
        BuildPimples();
        yield return 0.72f;
        BuildNose();
        yield return 0.8f;
        BuildHair();
        yield return 0.88f;

        BuildTopBar();
        var loading = LoadingScreen.Build(kit, canvas, NextStage, mid: true);
        // A second loading screen, for going back to the selection scene; the new name sets it
        // apart from the one that leads to the next stage.
        var home = LoadingScreen.Build(kit, canvas, "Selection", mid: true);
        home.Name = "Loading_Home";
        var homeButton = StageChrome.Home(kit, canvas, -275, home);
        // Takes the last next button and the arrow under it, both made by BuildHair, so it cannot
        // run before that.
        BuildStepComplete(loading, homeButton.Home_btn);
        // The last sibling is drawn on top, so the order of these calls is the stacking order:
        // each one covers those before it, and the settings button ends up under both pop-ups.
        spa.Seettintbn.SetAsLastSibling();
        // The pop-ups and the loading screens above everything else.
        canvas.Find("setting_panel")!.SetAsLastSibling();
        canvas.Find("home_panel")!.SetAsLastSibling();
        loading.SetAsLastSibling();
        home.SetAsLastSibling();

        // The first chore starts with the scene; the others wait for their next buttons.
        for (var k = 1; k < choreTools.Count; k++)
        {
            choreTools[k].SetActive(false);
            choreFace[k].SetActive(false);
        }
        yield return 1f;
    }

    // ---- shared pieces ----

    /// <summary>A point of the rig's canvas as a local position under the girl.</summary>
    private static Vector3 Face(Vector2 canvasPoint, float dx = 0, float dy = 0)
    {
        // Canvas y grows downwards (the hair is near 210, the nose near 396) while rig y grows
        // upwards. The offsets are added after the conversion, so a dy of -180 puts the towel
        // below the neck base.
        var p = RigAnchors.ToRig(canvasPoint);
        return new Vector3(p.X + dx, p.Y + dy, 0);
    }

    private Image Overlay(string name, GameObject parent, string key, Vector3 at, float scale = 1f)
    {
        var image = kit.Picture(name, parent, key, at.X, at.Y);
        image.gameObject.LocalScale = new Vector3(scale, scale, 1);
        // Starts fully transparent but active, so a script can fade it in without switching the
        // object on.
        image.Alpha = 0;
        return image;
    }

    /// <summary>
    /// Trigger boxes report touches and suit tips and spots; the handles pass false. The box is
    /// returned so that a caller can shift or disable it.
    /// </summary>
    private BoxCollider2D Box(GameObject o, float w, float h, int layer, bool trigger = true)
    {
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.Layer = layer;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The body is moved by its script, not by forces. Only the dragged tools get one; the spots
    /// they touch have a collider alone.
    /// </summary>
    private static void Kinematic(GameObject o) => o.AddComponent<Rigidbody2D>().IsKinematic = true;

    /// <summary>The hand hint, switched off until its chore shows it; tilted, so its swing turns it upright and back.</summary>
    private GameObject Hand(string name, GameObject parent, float x, float y)
    {
        var hand = kit.Picture(name, parent, "spa/hand", x, y).gameObject;
        hand.LocalEulerAngles = new Vector3(0, 0, 18);
        hand.SetActive(false);
        return hand;
    }

    /// <summary>A bar that fills: a frame with the filling image as its first child and a caption.</summary>
    private GameObject Bar(string name, string caption, float y)
    {
        // The frame hangs under the shared Tools root, not under a chore's own root, so StartChore
        // does not hide it along with the finished chore's tools.
        var frame = kit.Picture(name, tools, "spa/bar_frame", 0, y).gameObject;
        var fill = kit.Picture("Fill", frame, "spa/bar_fill", 0, 2);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        kit.Title("Caption", frame, caption, 44, "#2f7fb5", 0, 74, 560);
        frame.SetActive(false);
        return frame;
    }

    /// <summary>The chore's next button, low on the screen, with an arrow bouncing over it; hidden until the chore is done.</summary>
    private GameObject NextButton(string name, Action onTap)
    {
        // Each button has its own flag, captured by its callback. A second tap would otherwise
        // play the click and start the chore again.
        var once = false;
        var button = kit.Button(name, canvas, "ui/button_next", 0, 0, () =>
        {
            if (once) return;
            once = true;
            spa.ClickSound();
            onTap();
        });
        // The position 0, 0 given above is only a start; the anchor sets the real place, measured
        // from the bottom edge.
        kit.Anchor(button.gameObject, Edge.Bottom, 210);
        var o = button.gameObject;
        o.SetActive(false);
        // Stored in call order, so each chore must make exactly one button; the two pimple tools
        // share theirs for this reason.
        nextButtons.Add(o);
        return o;
    }

    /// <summary>The next chore: the finished one's tools go, the girl is zoomed in again and the chore's objects come on.</summary>
    private void StartChore(int index)
    {
        var tweens = b.World.Tweens;
        // The index is zero-based and runs from 1 to 4: StartChore(1), called by the first button,
        // ends the lather and opens the mask. Index 0 would throw here, as there is no chore
        // before it.
        nextButtons[index - 1].SetActive(false);
        spa.taskTick.SetActive(false);
        choreTools[index - 1].SetActive(false);
        var her = spa.Character;
        // The three tweens run together for half a second and bring her back to the same zoomed
        // pose whatever pose the last chore left her in, so the face lines up with the tools at
        // the stage's centre.
        tweens.Scale(her, Spa_Controller.ZoomScale, 0.5f);
        tweens.LocalMoveY(her, Spa_Controller.ZoomY, 0.5f);
        tweens.LocalMoveX(her, 0, 0.5f);
        choreFace[index].SetActive(true);
        choreTools[index].SetActive(true);
    }

    /// <summary>
    /// The number only names the objects. The place in the lists comes from the order of calls, so
    /// call this once per chore, in play order.
    /// </summary>
    private GameObject ChoreRoots(int number, out GameObject onFace)
    {
        onFace = kit.Empty($"Spa_{number}", onHer);
        var root = kit.Empty($"Chore_{number}", tools);
        choreFace.Add(onFace);
        choreTools.Add(root);
        return root;
    }

    // ---- 1: lather and shower ----

    private static readonly Vector2[] BubbleAt =
    {
        new(262, 248), new(378, 248), new(220, 372), new(420, 372),
        new(320, 318), new(320, 470), new(252, 452), new(388, 452),
    };

    private void BuildLather()
    {
        var root = ChoreRoots(1, out var face);
        var soap = kit.Picture("DragObject", root, "spa/soap", 760, -46);
        var lather = soap.gameObject.AddComponent<DragObject>();
        // The soap is dragged and touches the bubbles with one and the same box, so it needs no
        // separate tip as the brush does.
        Box(soap.gameObject, 190, 150, toolsLayer);
        Kinematic(soap.gameObject);
        lather.Counter = BubbleCount;

        // On her: the towel and headband she is wrapped in, the grime that the rinse takes away.
        var towel = Overlay("Towel", face, "spa/towel", Face(RigAnchors.NeckBase, 0, -180));
        var band = Overlay("Headband", face, "spa/headband", Face(RigAnchors.HairLine, 0, 4), 0.95f);
        var clipL = Overlay("Clip_L", face, "spa/clip", Face(RigAnchors.LeftEar, 22, 120), 0.9f);
        clipL.gameObject.LocalEulerAngles = new Vector3(0, 0, 35);
        var clipR = Overlay("Clip_R", face, "spa/clip", Face(RigAnchors.RightEar, -22, 120), 0.9f);
        clipR.gameObject.LocalEulerAngles = new Vector3(0, 0, -35);
        var grime = Overlay("Grime", face, "spa/grime", Face(RigAnchors.FaceCentre, 0, -4), 0.95f);
        var smudge = Overlay("Smudge", face, "spa/grime", Face(RigAnchors.Chin, 40, 40), 0.35f);
        var shine = Overlay("Shine", face, "spa/nose_shine", Face(RigAnchors.Forehead, 0, -10), 1.3f);
        // Only the grime fades at the rinse; the smudge and the oily shine go with it.
        foreach (var along in new[] { smudge, shine }) along.gameObject.AddComponent<FadeAlong>().SourceAlpha = () => grime.Alpha;
        // Overlay left these pictures transparent. The list hands them to the chore's script, and
        // one missing from it would stay unseen.
        lather.Ch_Image.AddRange(new[] { towel, band, clipL, clipR, smudge, shine, grime });

        for (var i = 0; i < BubbleAt.Length; i++)
        {
            var spot = Overlay($"Bubble_{i}", face, "spa/bubble", Face(BubbleAt[i]), 0.35f);
            spot.gameObject.Tag = SpaChore.SpotTag;
            spot.gameObject.AddComponent<TreatableSpot>().Look = SpotLook.Bubble;
            // The spot is scaled by 0.35, which brings this box down to about 87 by 80 units on
            // her face.
            Box(spot.gameObject, 250, 230, spotsLayer);
        }

        // A soap dish where the tool rests, and bubbles drifting up while the chore runs.
        var dish = kit.Picture("SoapDish", root, kit.Art.Tinted("spa/bowl", "dish", new Dictionary<string, string>
        {
            ["#8fdc8a"] = "#cfeeff", ["#c7f5b6"] = "#ffffff", ["#ff9cc4"] = "#9fd4f5",
        }), 358, -100);
        dish.gameObject.LocalScale = new Vector3(0.8f, 0.55f, 1);
        dish.gameObject.SetActive(false);
        // The dish was created after the soap and would cover it; as first sibling it is drawn
        // behind.
        dish.gameObject.SetAsFirstSibling();
        var drift = Drift("Bubbles_Drift", root, "spa/bubble_one");
        lather.part.Add(dish.gameObject);
        lather.part.Add(drift.gameObject);

        lather.Hand = Hand("Hand_1", root, 330, -40);

        // The shower head, in small units under a holder scaled by 100, comes in from the left.
        var showerRig = kit.Empty("ShowerRig", root, 200, 760);
        // Positions below are in hundredths: Shower at -9, 1.1 stands at -900, 110 from this
        // holder, which is -700, 870 in the chore's root. The art and the spray are scaled by 0.01
        // to cancel the 100 and keep their normal size.
        showerRig.LocalScale = new Vector3(100, 100, 1);
        var shower = kit.Empty("Shower", showerRig, -9, 1.1f);
        kit.Picture("ShowerArt", shower, "spa/shower").gameObject.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var sprayHolder = kit.Empty("Spray", shower, -1.05f, -0.55f);
        sprayHolder.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var spray = sprayHolder.AddComponent<ParticleEffect>();
        spray.Sprite = b.Use(kit.Art.Get("spa/drop"));
        spray.Looping = true;
        spray.BurstCount = 0;
        // With lifetimes of 0.6 to 0.9 seconds, 70 drops a second keep about 42 to 63 in the air.
        spray.RatePerSecond = 70;
        // Straight down is -90, so -118 leans the jet 28 degrees to the left of it, and the spread
        // varies each drop around that line.
        spray.Direction = -118;
        spray.Spread = 34;
        spray.SpeedMin = 700;
        spray.SpeedMax = 1000;
        spray.LifetimeMin = 0.6f;
        spray.LifetimeMax = 0.9f;
        spray.Gravity = new Vector2(0, -700);
        spray.StartSize = 34;
        spray.EndSize = 22;
        spray.EmitRadius = 40;
        spray.EndColor = Rgba.White.WithAlpha(0.2f);
        lather.Shower_part = spray;
        shower.SetActive(false);
        lather.Shower = shower;

        lather.Fil_Bar = Bar("Fil_Bar", "Rinsing...", -560);
        lather.Next_btn = NextButton("Next_btn_1", () => StartChore(1));
    }

    /// <summary>A gentle stream of one picture drifting up around the face while its chore runs.</summary>
    private ParticleEffect Drift(string name, GameObject parent, string key)
    {
        var o = kit.Empty(name, parent, 0, 300);
        var drift = o.AddComponent<ParticleEffect>();
        drift.Sprite = b.Use(kit.Art.Get(key));
        drift.Looping = true;
        // The object is switched off below, so the stream begins when a chore activates it and
        // needs no separate call to play.
        drift.PlayOnEnable = true;
        drift.BurstCount = 0;
        // At 3 a second and 2.5 to 4 seconds of life, about 7 to 12 pictures are visible at a
        // time; each fades to nothing while it doubles in size.
        drift.RatePerSecond = 3;
        drift.EmitRadius = 460;
        drift.Direction = 90;
        drift.Spread = 40;
        drift.SpeedMin = 40;
        drift.SpeedMax = 90;
        drift.LifetimeMin = 2.5f;
        drift.LifetimeMax = 4f;
        drift.StartSize = 30;
        drift.EndSize = 60;
        drift.StartColor = Rgba.White.WithAlpha(0.8f);
        drift.EndColor = Rgba.White.WithAlpha(0);
        o.SetActive(false);
        return drift;
    }

    // ---- 2: face mask ----

    private static readonly Vector2[] MaskSpotAt =
    {
        new(262, 232), new(378, 232), new(212, 360), new(428, 360),
        new(320, 300), new(320, 410), new(250, 460), new(390, 460),
    };

    private void BuildMask()
    {
        var root = ChoreRoots(2, out var face);

        // The clay layer shows only where the brush has painted: inside the grown spots.
        var maskObject = kit.Empty("Mask", face, Face(RigAnchors.FaceCentre).X, Face(RigAnchors.FaceCentre).Y + 14);
        var layer = maskObject.AddComponent<SpriteRenderer>();
        layer.Sprite = b.Use(kit.Art.Get("spa/mask_layer"));
        layer.Size = new Vector2(300, 330);
        layer.MaskInteraction = MaskInteraction.VisibleInsideMask;
        maskObject.AddComponent<SpriteMask>().Group = "face"; // no shape: names the group the layer is clipped by
        var maskCollider = Box(maskObject, 290, 320, spotsLayer);
        // The brush tip is on the same tools layer as the sponge. Were this box enabled from the
        // start, the tip would touch the whole mask as well as the spots it should paint.
        maskCollider.Enabled = false;
        var rub = maskObject.AddComponent<maskScript>();

        var spotSprite = b.Use(kit.Art.Get("spa/mask_spot"));
        for (var i = 0; i < MaskSpotCount; i++)
        {
            var at = Face(MaskSpotAt[i]);
            var spot = kit.Empty($"MaskSpot_{i}", face, at.X, at.Y);
            spot.LocalScale = new Vector3(0.2f, 0.2f, 1);
            spot.Tag = SpaChore.SpotTag;
            // The stencil that uncovers the clay. It stays disabled until the spot is treated,
            // otherwise a small patch of mask would show before the brush arrives.
            var sm = spot.AddComponent<SpriteMask>();
            sm.Sprite = spotSprite;
            sm.Size = new Vector2(170, 170);
            sm.Group = "face";
            sm.Enabled = false;
            spot.AddComponent<TreatableSpot>().Look = SpotLook.FaceMask;
            // The 0.2 scale shrinks this box to 120 units across, far wider than the 34 units the
            // stencil has at that scale, so the brush need not hit a spot exactly.
            Box(spot, 600, 600, spotsLayer);
        }
        var guide = Overlay("MaskGuide", face, "spa/mask_guide", new Vector3(maskObject.LocalPosition.X, maskObject.LocalPosition.Y, 0));
        // The outline copies the clay layer's alpha, so wiping the mask off takes the outline with
        // it.
        guide.gameObject.AddComponent<FadeAlong>().SourceAlpha = () => layer.Color.A;

        var bowl = kit.Picture("Bowel", root, "spa/bowl", -874, -141).gameObject;
        // A child of the bowl, so the brush moves with it until it is dragged.
        var brushObject = kit.Empty("Drag_Brush", bowl, 40, 26);
        // The picture is pushed up and left of its object by about 135 units, half the grab box's
        // height. The object's origin is then at the bristles, and the tip below needs no offset.
        // Change this offset and the grab box's together.
        var brushArt = kit.Picture("BrushArt", brushObject, "spa/brush", -55.8f, 122.9f);
        var brush = brushObject.AddComponent<Drag_Brush>();
        var grab = Box(brushObject, 120, 270, grabLayer, trigger: false);
        grab.Offset = new Vector2(-55.8f, 122.9f);
        Kinematic(brushObject);
        var tip = kit.Empty("BrushTip", brushObject);
        // Only this small tip is on the tools layer, so pressing the handle over her face paints
        // nothing.
        Box(tip, 56, 56, toolsLayer);
        tip.AddComponent<Mask_Controller>().Paints = SpotLook.FaceMask;
        tip.GetComponent<Mask_Controller>()!.Fil_Val = 1.15f;
        tip.GetComponent<Mask_Controller>()!.Fil_time = 0.35f;
        _ = brushArt;

        // Waits far below the stage until the painting is done, when the brush's script, which
        // holds a reference to it, can bring it in.
        var sponge = kit.Empty("Drag_Soap", root, -157, -1600);
        var spongeArt = sponge.AddComponent<SpriteRenderer>();
        spongeArt.Sprite = b.Use(kit.Art.Get("spa/sponge"));
        sponge.Tag = "sponge";
        var soap = sponge.AddComponent<Drag_Soap>();
        Box(sponge, 200, 140, toolsLayer);
        Kinematic(sponge);
        var spongeHand = Hand("Hand_Sponge", root, -110, -120);

        var bar = Bar("Fill_bg", "Wipe the mask off!", -560);
        // The mask, the brush and the sponge all receive this same bar, as the brush and the
        // sponge receive the same hand, so a change by one script is seen by the others.
        rub.Fill_bg = bar;

        brush.Bowel = bowl;
        brush.mask = layer;
        // 8 + 8 = 16, because the running count already stands at 8 when this chore starts; a
        // target of 8 would be met before the first stroke.
        brush.Count = BubbleCount + MaskSpotCount;
        brush.Hand = Hand("Hand_2", root, -110, -60);
        brush.hand2 = spongeHand;
        brush.Ch_Image.Add(guide);
        brush.part.Add(Drift("Sparkle_Drift", root, "selection/sparkle").gameObject);
        brush.Hand_Pos = new Vector3(-40, 330, 0);
        brush.sponge = sponge;
        brush.Fill_bg = bar;

        soap.mask = layer;
        soap.Hand = spongeHand;
        soap.Fill_bg = bar;
        soap.next_btn = NextButton("next_btn_2", () => StartChore(2));
    }

    // ---- 3: pimples ----

    private static readonly Vector2[] PimpleAt = { new(222, 394), new(414, 382), new(352, 468) };

    private void BuildPimples()
    {
        var root = ChoreRoots(3, out var face);
        var target = kit.Empty("Face", face, Face(RigAnchors.FaceCentre).X, Face(RigAnchors.FaceCentre).Y - 20);
        target.Tag = Pimple_Trigger.FaceTag;
        // One box stands for the whole middle of the face. The pimples have no colliders of their
        // own, so a tool works on all of them with a single touch.
        Box(target, 300, 240, spotsLayer);

        var halos = new List<Image>();
        var dots = new List<Image>();
        var bits = new List<GameObject>();
        for (var i = 0; i < PimpleAt.Length; i++)
        {
            var at = Face(PimpleAt[i]);
            var halo = Overlay($"Pimple_{i}", face, "spa/pimple_halo", at, 1.3f);
            // A child of its halo, so the scales multiply: 1.3 × 0.85 gives a dot at about 1.1 of
            // its picture's size.
            var dot = Overlay($"dot_{i}", halo.gameObject, "spa/pimple_dot", Vector3.Zero, 0.85f);
            halos.Add(halo);
            dots.Add(dot);
            // Three lists are filled in the same order, so one index means the same pimple in each
            // of them.
            bits.Add(kit.Picture($"Last_{i}", face, "spa/pimple", at.X, at.Y + 3).gameObject);
            bits[i].SetActive(false);
        }

        // The tool shown working on her face: the swab dabs for "Tool1", the extractor presses for "Tool2".
        var animated = kit.Empty("Tool", face);
        var swab = kit.Picture("Swab", animated, "spa/tool_swab", 0, 0);
        var extractor = kit.Picture("Extractor", animated, "spa/tool_extractor", 0, 0);
        foreach (var img in new[] { swab, extractor })
        {
            img.gameObject.LocalScale = new Vector3(0.5f, 0.5f, 1);
            img.Alpha = 0;
        }
        var animator = animated.AddComponent<Animator>();
        var spots = PimpleAt.Select(p => Face(p)).ToArray();
        // Tool1 presses at 0.23 to 0.45, 0.68 to 0.9 and 1.13 to 1.35 seconds, and glides in
        // between. Adding a pimple means lengthening both clips, or the fade-out would cut off the
        // last visit.
        animator.AddState(WorkClip("Tool1", swab, spots, 0.45f, 0.45f, 1.8f));
        animator.AddState(WorkClip("Tool2", extractor, spots, 0.6f, 0.6f, 2.2f));
        animator.AddTrigger("Tool1", "Tool1");
        animator.AddTrigger("Tool2", "Tool2");

        // The second tool is built first because the first one needs it as its next_Tool and
        // borrows its next button.
        var second = PimpleTool(root, 1, "spa/tool_extractor", out var secondTrigger);
        second.Tool_Change = false;
        second.Hand = Hand("Hand_3b", root, 320, -20);
        second.Hand_Pos = new Vector3(150, 300, 0);
        secondTrigger.Tool = animator;
        secondTrigger.Last = bits;
        secondTrigger.dot = dots;
        secondTrigger.next_btn = NextButton("next_btn_3", () => StartChore(3));
        // Switched off last, once it is fully wired; the first tool holds the reference that
        // brings it on.
        second.gameObject.SetActive(false);

        var first = PimpleTool(root, 0, "spa/tool_swab", out var firstTrigger);
        first.Tool_Change = true;
        first.Hand = Hand("Hand_3", root, 320, -20);
        first.Hand_Pos = new Vector3(150, 300, 0);
        first.Ch_Image.AddRange(halos);
        first.Ch_Image.AddRange(dots);
        firstTrigger.Tool = animator;
        firstTrigger.next_Tool = second.gameObject;
        firstTrigger.tag_obj = target;
        firstTrigger.next_btn = secondTrigger.next_btn;
    }

    /// <summary>A pimple tool: its picture takes the press, its tip at the top touches the face.</summary>
    private Drag_Tool PimpleTool(GameObject root, int index, string key, out Pimple_Trigger trigger)
    {
        var image = kit.Picture($"Drag_Tool_{index}", root, key, 780, -127);
        var o = image.gameObject;
        o.LocalEulerAngles = new Vector3(0, 0, 28);
        var tool = o.AddComponent<Drag_Tool>();
        Box(o, 110, 330, grabLayer, trigger: false);
        Kinematic(o);
        // The picture is centred on its object and the grab box reaches 165 units up, so a tip at
        // 130 sits just inside the upper end and turns with the tool's 28 degree tilt.
        var tip = kit.Empty($"Tip_{index}", o, 0, 130);
        Box(tip, 64, 64, toolsLayer);
        trigger = tip.AddComponent<Pimple_Trigger>();
        return tool;
    }

    /// <summary>A tool that comes in, visits each spot with a little press, and goes, over <paramref name="length"/> seconds.</summary>
    private static AnimationClip WorkClip(string name, Image tool, Vector3[] spots, float first, float step, float length) =>
        new(name, length, false, (_, t) =>
        {
            var o = tool.gameObject;
            var fadeIn = Math.Clamp(t / 0.2f, 0f, 1f);
            var fadeOut = Math.Clamp((length - t) / 0.25f, 0f, 1f);
            // The smaller of the two fades wins: alpha is 0 at the start, 1 after 0.2 seconds, and
            // back to 0 at the end, so a finished tool does not stay on her face.
            tool.Alpha = Math.Min(fadeIn, fadeOut);
            // Between visits the tool glides; at each visit it presses down briefly.
            var f = (t - first + step / 2f) / step;
            // The whole part of f is the visit and the rest is the progress through it. For Tool1
            // at t = 0.9, f = (0.9 - 0.45 + 0.225) / 0.45 = 1.5: spot 1, halfway, the press just
            // over. Clamping holds the tool at the first spot before the visits and at the last
            // one after them.
            var i = Math.Clamp((int)MathF.Floor(f), 0, spots.Length - 1);
            var j = Math.Clamp(i + 1, 0, spots.Length - 1);
            var local = Math.Clamp(f - MathF.Floor(f), 0f, 1f);
            // While f is below 0, local still runs from 0.5 to 1. Without this test the tool would
            // slide towards the second spot during its fade-in and then jump back.
            var glide = f < 0 ? 0 : local < 0.5f ? 0 : (local - 0.5f) * 2f;
            // The cubic eases the glide in and out: a quarter of the time covers about 0.16 of the
            // way, half the time covers half.
            var at = Vector3.Lerp(spots[i], spots[j], glide * glide * (3 - 2 * glide));
            // Half a sine wave over the first half of a visit, 0 at both ends and 1 in the middle,
            // so the press joins the glide without a jolt.
            var press = local < 0.5f ? MathF.Sin(local * 2f * MathF.PI) : 0f;
            // The tip is at the top of the picture: the tool hangs below the spot it works on.
            o.LocalPosition = at + new Vector3(0, -80 + 10 * press, 0);
            // At full press the tool shrinks from 0.5 to 0.47 while its tip moves 10 units up into
            // the spot.
            var s = 0.5f * (1f - 0.06f * press);
            o.LocalScale = new Vector3(s, s, 1);
        });

    // ---- 4: nose strip ----

    private static readonly Vector2[] NoseSpotAt = { new(304, 384), new(336, 384), new(308, 408), new(332, 408) };

    private void BuildNose()
    {
        var root = ChoreRoots(4, out var face);
        var nose = Face(RigAnchors.NoseTip, 0, 4);

        // The blackheads below are its children, with offsets measured from the nose and scaled by
        // the same 0.9.
        var shine = Overlay("NoseShine", face, "spa/nose_shine", nose, 0.9f);
        var heads = new List<Image>();
        var offsets = new[] { (-16f, 6f), (14f, 10f), (-6f, -8f), (20f, -6f), (-22f, -10f), (4f, 16f) };
        foreach (var (dx, dy) in offsets)
            heads.Add(Overlay($"Blackhead_{heads.Count}", shine.gameObject, "spa/blackhead", new Vector3(dx, dy, 0)));

        var paintObject = kit.Empty("NosePaint", face, nose.X, nose.Y);
        var paint = paintObject.AddComponent<SpriteRenderer>();
        paint.Sprite = b.Use(kit.Art.Get("spa/nose_paint"));
        paint.Size = new Vector2(84, 92);
        paint.MaskInteraction = MaskInteraction.VisibleInsideMask;
        // A group of its own: the face mask's spots lie on the same face and must not uncover the
        // nose paint.
        paintObject.AddComponent<SpriteMask>().Group = "nose";

        var spotSprite = b.Use(kit.Art.Get("spa/mask_spot"));
        for (var i = 0; i < NoseSpotCount; i++)
        {
            var at = Face(NoseSpotAt[i]);
            var spot = kit.Empty($"NoseSpot_{i}", face, at.X, at.Y);
            spot.LocalScale = new Vector3(0.2f, 0.2f, 1);
            spot.Tag = SpaChore.SpotTag;
            var sm = spot.AddComponent<SpriteMask>();
            sm.Sprite = spotSprite;
            sm.Size = new Vector2(60, 60);
            sm.Group = "nose";
            sm.Enabled = false;
            spot.AddComponent<TreatableSpot>().Look = SpotLook.NosePaint;
            Box(spot, 150, 150, spotsLayer);
        }

        // The strip: shown by the stick's hand-off, peeled off by holding it.
        var strip = kit.Empty("PitchNose_Mover", face, nose.X, nose.Y + 2);
        var stripArt = strip.AddComponent<SpriteRenderer>();
        stripArt.Sprite = b.Use(kit.Art.Get("spa/nose_strip"));
        stripArt.Size = new Vector2(104, 58);
        // On the grab layer and not a trigger, since the strip is pressed by the player and not
        // touched by a tool.
        Box(strip, 110, 64, grabLayer, trigger: false);
        var peel = strip.AddComponent<Animator>();
        // At k = 0 the pose equals the strip's resting place, so the peel starts without a jump.
        // At k = 1 it is turned by 28 degrees, flattened to 0.65 of its height and moved 30 right
        // and 24 up. A new resting place must be changed here too.
        peel.AddState(new AnimationClip("Peel", 0.5f, false, (o, t) =>
        {
            var k = Math.Clamp(t / 0.5f, 0f, 1f);
            o.LocalEulerAngles = new Vector3(0, 0, -28 * k);
            o.LocalScale = new Vector3(1f + 0.1f * k, 1f - 0.35f * k, 1);
            o.LocalPosition = new Vector3(nose.X + 30 * k, nose.Y + 2 + 24 * k, 0);
        }));
        peel.DefaultState = "Peel";
        // Disabled so that the default state does not peel the strip as soon as it is shown.
        peel.Enabled = false;
        var mover = strip.AddComponent<PitchNose_Mover>();
        strip.SetActive(false);

        var bowl = kit.Picture("Bowel", root, "spa/bowl", -874, -141).gameObject;
        bowl.GetComponent<Image>()!.Sprite = b.Use(kit.Art.Tinted("spa/bowl", "nose", new Dictionary<string, string>
        {
            ["#8fdc8a"] = "#b9e4ff", ["#c7f5b6"] = "#e6f6ff",
        }));
        var stickObject = kit.Empty("Drag_Stick", bowl, 40, 26);
        kit.Picture("StickArt", stickObject, "spa/stick", -48f, 107.8f);
        var stick = stickObject.AddComponent<Drag_Stick>();
        var grab = Box(stickObject, 90, 250, grabLayer, trigger: false);
        // The same offset as the picture, which leaves the stick's working end at the object's
        // origin, where the tip is placed.
        grab.Offset = new Vector2(-48f, 107.8f);
        Kinematic(stickObject);
        var tip = kit.Empty("StickTip", stickObject);
        Box(tip, 40, 40, toolsLayer);
        var painter = tip.AddComponent<Mask_Controller>();
        painter.Paints = SpotLook.NosePaint;
        painter.Fil_Val = 1f;
        painter.Fil_time = 0.3f;

        // Placed on her face, not in the tools root, so the hint stays by the strip as she zooms;
        // it is halved to suit the small target.
        var stripHand = Hand("Hand_Strip", face, nose.X + 40, nose.Y - 60);
        stripHand.LocalScale = new Vector3(0.5f, 0.5f, 1);

        stick.Bowel = bowl;
        stick.mask = paint;
        // 8 + 8 + 4 = 20, the running total after both earlier spot chores and this one.
        stick.Count = BubbleCount + MaskSpotCount + NoseSpotCount;
        stick.Hand = Hand("Hand_4", root, -110, -60);
        var chImages = new List<Image>(heads) { shine };
        stick.Ch_Image.AddRange(chImages);
        stick.Hand_Pos = new Vector3(-20, 250, 0);
        stick.hand1 = stripHand;
        stick.mask1 = strip;

        mover.Hand = stripHand;
        mover.Drag_Stick = stick;
        mover.next_btn = NextButton("next_btn_4", () =>
        {
            // The fades below reach into the first chore's holder, which works because StartChore
            // leaves it active. They find the pictures by name, so the names in BuildLather must
            // match.
            StartChore(4);
            // The headband comes off for the trim.
            b.World.Tweens.Fade(choreFace[0].Find("Headband")!.RequireComponent<Image>(), 0f, 0.4f);
            foreach (var clip in new[] { "Clip_L", "Clip_R" })
                b.World.Tweens.Fade(choreFace[0].Find(clip)!.RequireComponent<Image>(), 0f, 0.4f);
        });
    }

    // ---- 5: hair trim ----

    private static readonly Vector2[] LockAt =
    {
        new(196, 222), new(232, 206), new(268, 196), new(304, 192),
        new(340, 192), new(376, 196), new(412, 206), new(448, 222),
    };

    private void BuildHair()
    {
        var root = ChoreRoots(5, out var face);
        var look = CharacterLooks.All[girlIndex];
        // The art is drawn in these marker colours, which are swapped for her own hair colours;
        // the locks and the snippets share the table so that they match.
        var hairColours = new Dictionary<string, string>
        {
            ["#00FFFF"] = look.Hair.Base, ["#00CCCC"] = look.Hair.Shade, ["#88FFFF"] = look.Hair.Light, ["#008888"] = look.Hair.Line,
        };

        var cape = Overlay("Cape", face, "spa/cape", Face(RigAnchors.NeckBase, 0, -190), 1f);

        var hairAt = Face(new Vector2(320, 210));
        var hair = kit.Empty("Hair_Spa", face, hairAt.X, hairAt.Y);
        // The scissors touch the hair as a whole through this box; the single locks have no
        // colliders.
        Box(hair, 360, 150, spotsLayer);
        var sway = hair.AddComponent<Animator>();
        // Tau makes one full swing in the clip's 0.5 seconds, 1.5 degrees each way, ending at the
        // angle it began with, so the loop has no visible seam.
        sway.AddState(new AnimationClip("Cut", 0.5f, true, (o, t) =>
            o.LocalEulerAngles = new Vector3(0, 0, 1.5f * MathF.Sin(t / 0.5f * MathF.Tau))));
        sway.DefaultState = "Cut";
        sway.Enabled = false;
        var trim = hair.AddComponent<Hair_Spa>();
        var lockSprite = b.Use(kit.Art.Tinted("spa/lock", look.Name, hairColours));
        var locks = new List<Image>();
        for (var i = 0; i < LockAt.Length; i++)
        {
            // The locks are children of the hair holder, so its own position is taken off again;
            // otherwise it would count twice.
            var at = Face(LockAt[i]) - hairAt;
            var lockImage = kit.Picture($"all_Hair_{i}", hair, lockSprite, at.X, at.Y - 40);
            // 3.5 is the middle of the indexes 0 to 7, so the locks fan out evenly from 21 degrees
            // to -21. A different number of locks needs a different middle.
            lockImage.gameObject.LocalEulerAngles = new Vector3(0, 0, (i - 3.5f) * -6f);
            // Every second lock is mirrored by a negative width, so one picture does not look
            // repeated along the fringe.
            lockImage.gameObject.LocalScale = new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0.8f, 1);
            lockImage.Alpha = 0;
            locks.Add(lockImage);
            // The same locks go to two scripts: the hair gets the objects here, and the scissors'
            // script gets the images, still transparent, in its list of overlays.
            trim.all_Hair.Add(lockImage.gameObject);
        }

        var snips = kit.Empty("Cut_part", hair, 0, -30).AddComponent<ParticleEffect>();
        snips.Sprite = b.Use(kit.Art.Tinted("spa/snip", look.Name, hairColours));
        snips.Looping = true;
        snips.PlayOnEnable = true;
        snips.BurstCount = 0;
        // With 0.6 to 1.1 seconds of life, this keeps about 8 to 15 snippets falling at once.
        snips.RatePerSecond = 14;
        snips.EmitRadius = 150;
        snips.Direction = -90;
        snips.Spread = 80;
        snips.SpeedMin = 60;
        snips.SpeedMax = 160;
        snips.Gravity = new Vector2(0, -400);
        snips.LifetimeMin = 0.6f;
        snips.LifetimeMax = 1.1f;
        snips.StartSize = 22;
        snips.EndSize = 16;
        snips.RotationSpeedMin = -200;
        snips.RotationSpeedMax = 200;
        snips.gameObject.SetActive(false);
        trim.part = snips;

        // The pair that cuts: it snips along the fringe from right to left.
        var open = b.Use(kit.Art.Get("spa/scissors_open"));
        var shut = b.Use(kit.Art.Get("spa/scissors_shut"));
        // Separate from the scissors the player drags: this pair sits on her face and runs by its
        // own clip.
        var cutter = kit.Picture("scisor", face, open, hairAt.X + 170, hairAt.Y - 10);
        cutter.gameObject.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var snip = cutter.gameObject.AddComponent<Animator>();
        snip.AddState(new AnimationClip("Snip", 6f, false, (o, t) =>
        {
            // The blades change every 0.15 seconds, 40 steps over the 6 second clip.
            cutter.Sprite = (int)(t / 0.15f) % 2 == 0 ? open : shut;
            var k = Math.Clamp(t / 6f, 0f, 1f);
            // Moves from 170 right of the hair's centre to 160 left of it, rising by 14 at the
            // halfway point; k = 0 gives the position the picture was created at.
            o.LocalPosition = new Vector3(hairAt.X + 170 - 330 * k, hairAt.Y - 10 + 14 * MathF.Sin(k * MathF.PI), 0);
        }));
        snip.DefaultState = "Snip";
        cutter.gameObject.SetActive(false);
        trim.scisor = cutter.gameObject;

        var scissors = kit.Picture("scissors_Controller", root, "spa/scissors_open", 800, -191).gameObject;
        scissors.Tag = "Player";
        var controller = scissors.AddComponent<scissors_Controller>();
        Box(scissors, 220, 140, toolsLayer);
        Kinematic(scissors);
        controller.Hand = Hand("Hand_5", root, 300, -150);
        controller.Hand_Pos = new Vector3(60, 600, 0);
        controller.Ch_Image.Add(cape);
        controller.Ch_Image.AddRange(locks);

        // The action is empty because the step-complete panel does not exist yet;
        // BuildStepComplete adds the listener that opens it.
        var last = NextButton("next_btn_5", () => { });
        trim.next_btn = last;
        var arrow = kit.Picture("downArrow", last, "ui/arrow_down", 0, 150).gameObject;
        // Moves between 150 and 180 without end. As a child of the button, the arrow is hidden and
        // shown with it.
        b.World.Tweens.LocalMoveY(arrow, 180, 0.5f).SetEase(Ease.InOutCirc).SetLoops(-1, LoopType.Yoyo);
    }

    // ---- the top bar and the end of the stage ----

    private void BuildTopBar()
    {
        var settingsButton = kit.Button("Seettintbn", canvas, "selection/settings_button", -440, 0, spa.CheckSetting);
        kit.Anchor(settingsButton.gameObject, Edge.Top, StageChrome.BarInset);
        spa.Seettintbn = settingsButton.gameObject;

        var bar = kit.Anchor(kit.Picture("Progress", canvas, "spa/progress_frame", 150, 0).gameObject, Edge.Top, StageChrome.BarInset);
        var fill = kit.Picture("fill_Image", bar, "spa/progress_fill", 0, 0);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        // A small part is filled from the start, so the bar does not look empty before the first
        // chore is done.
        fill.FillAmount = 0.08f;
        spa.fill_Image = fill;
        kit.Title("SpaLabel", bar, "SPA", 40, "#c2407e", 0, 2, 300);
        var tick = kit.Picture("taskTick", bar, "spa/tick", 250, 0).gameObject;
        tick.SetActive(false);
        spa.taskTick = tick;

        var (panel, cross) = SettingsPanel.Build(kit, canvas, spa.Settingcross, spa.ClickSound);
        spa.setting_panel = panel;
        spa.Cross_btn = cross;
    }

    /// <summary>Half the height of the step-complete card, its button included.</summary>
    private const float StepCardHalfHeight = 320;

    private void BuildStepComplete(GameObject loading, GameObject back)
    {
        // The last entry is the hair trim's button only because BuildHair was the last builder to
        // add one.
        var last = nextButtons[^1];
        // Keeps a double tap from playing the click and opening the loading screen twice.
        var once = false;
        // The panel rests low on the screen; on a short screen its holder lifts it clear of the bottom banner.
        var frame = kit.Empty("StepFrame", canvas);
        // SafeBottom + 320 + 20 is the lowest centre at which the card clears the bottom by 20. If
        // that is above RestY, the holder rises by exactly the difference; if not, Max keeps it at
        // 0 and the panel rests where it normally does.
        kit.OnLayout(frame, l => frame.LocalPosition = new Vector3(0, Math.Max(0, l.SafeBottom + StepCardHalfHeight + 20 - Next_Phase.RestY), 0));
        var phase = StepCompletePanel.Build(kit, frame, last, back, last.Find("downArrow")!, () =>
        {
            if (once) return;
            once = true;
            spa.ClickSound();
            loading.SetActive(true);
        }, title: "Spa done!");
        phase.Cleanin = true;
        // Runs beside the button's own callback and is not covered by its once flag; a repeated
        // tap merely activates the panel again.
        last.RequireComponent<Button>().AddListener(() => phase.gameObject.SetActive(true));
    }
}
