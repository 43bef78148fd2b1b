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
public sealed partial class SpaScene : SceneDefinition
{
    public const int Girls = SelectionScene.Girls;
    public const string NextStage = "Makeup";
    public const int BubbleCount = 8;
    public const int MaskSpotCount = 8;
    public const int NoseSpotCount = 4;

    /// <summary>The girl's place and size before the zoom.</summary>
    public static readonly Vector3 GirlStart = new(0, -180, 0);

    private readonly GameContent content;

    public SpaScene(GameContent content) => this.content = content;

    public override string Name => "Spa";

    private SceneKit kit = null!;
    private SceneBuilder b = null!;
    private Spa_Controller spa = null!;
    private GameObject girl = null!;
    /// <summary>Where the chores' things on her face go: they breathe with her.</summary>
    private GameObject onHer = null!;
    private GameObject tools = null!;
    private GameObject canvas = null!;
    private GameObject nextArea = null!;
    private int girlIndex;
    private int toolsLayer, spotsLayer, grabLayer;
    private readonly List<GameObject> choreTools = new();
    private readonly List<GameObject> choreFace = new();
    private readonly List<GameObject> nextButtons = new();

    public override IEnumerable<float> Build(SceneBuilder builder)
    {
        b = builder;
        kit = new SceneKit(b, content);
        choreTools.Clear();
        choreFace.Clear();
        nextButtons.Clear();
        var physics = b.World.Physics;
        toolsLayer = physics.LayerNamed("SpaTools");
        spotsLayer = physics.LayerNamed("SpaSpots");
        grabLayer = physics.LayerNamed("SpaGrab");
        physics.SetLayerCollisionsOnly(toolsLayer, spotsLayer);
        physics.SetLayerCollisionsOnly(spotsLayer, toolsLayer);
        physics.SetLayerCollisionsOnly(grabLayer);

        canvas = kit.Empty("Canvas");
        kit.Cover(kit.Picture("Background", canvas, "spa/background"));
        var stage = kit.Stage("Stage", canvas, wideZoom: WideZoom, wideShift: WideShift);
        // On a landscape screen the list of chores, the tools and the next buttons are on the right, beside her.
        nextArea = kit.WorkRegion("NextArea", canvas, WideColumnDesign, WideColumnMaxScale, WideColumn);
        spa = kit.Empty("Spa_Controller", canvas).AddComponent<Spa_Controller>();
        yield return 0.1f;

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
                // The keys bring a picked-up tool to the middle of her face and step by her head's width.
                var keysOnFace = kit.Empty("KeyCarry", onHer, Face(RigAnchors.FaceCentre).X, Face(RigAnchors.FaceCentre).Y);
                keysOnFace.AddComponent<CarryArea>().Width = RigAnchors.HeadWidth;
            }
            holder.SetActive(false);
            spa.All_Ch.Add(holder);
        }
        yield return 0.4f;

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
        BuildChoreList();
        LayToolsWide();
        var loading = LoadingScreen.Build(kit, canvas, NextStage, mid: true);
        var home = LoadingScreen.Build(kit, canvas, "Selection", mid: true);
        home.Name = "Loading_Home";
        var homeButton = StageChrome.Home(kit, canvas, -275, home);
        BuildStepComplete(loading, homeButton.Home_btn);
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
        var p = RigAnchors.ToRig(canvasPoint);
        return new Vector3(p.X + dx, p.Y + dy, 0);
    }

    private Image Overlay(string name, GameObject parent, string key, Vector3 at, float scale = 1f)
    {
        var image = kit.Picture(name, parent, key, at.X, at.Y);
        image.gameObject.LocalScale = new Vector3(scale, scale, 1);
        image.Alpha = 0;
        return image;
    }

    private BoxCollider2D Box(GameObject o, float w, float h, int layer, bool trigger = true)
    {
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.Layer = layer;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Lets a press on <paramref name="rest"/> (the bowl or dish a tool rests in) take up <paramref name="tool"/>.</summary>
    private void Handle(GameObject rest, SpaTool tool)
    {
        // At least a finger's press, however flat the dish is drawn.
        var size = rest.RequireComponent<Image>().Size;
        var scale = rest.LocalScale;
        Box(rest, Math.Max(size.X, SceneKit.FingerUnits / scale.X), Math.Max(size.Y, SceneKit.FingerUnits / scale.Y), grabLayer, trigger: false);
        rest.AddComponent<ToolHandle>().Tool = tool;
    }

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
        var once = false;
        var button = kit.Button(name, nextArea, "ui/button_next", 0, 0, () =>
        {
            if (once) return;
            once = true;
            spa.ClickSound();
            onTap();
        });
        kit.Anchor(button.gameObject, Edge.Bottom, 210);
        var o = button.gameObject;
        o.SetActive(false);
        nextButtons.Add(o);
        return o;
    }

    /// <summary>The next chore: the finished one's tools go, the girl is zoomed in again and the chore's objects come on.</summary>
    private void StartChore(int index)
    {
        var tweens = b.World.Tweens;
        nextButtons[index - 1].SetActive(false);
        spa.taskTick.SetActive(false);
        choreTools[index - 1].SetActive(false);
        var her = spa.Character;
        tweens.Scale(her, Spa_Controller.ZoomScale, 0.5f);
        tweens.LocalMoveY(her, Spa_Controller.ZoomY, 0.5f);
        tweens.LocalMoveX(her, 0, 0.5f);
        choreFace[index].SetActive(true);
        choreTools[index].SetActive(true);
    }

    private GameObject ChoreRoots(int number, out GameObject onFace)
    {
        onFace = kit.Empty($"Spa_{number}", onHer);
        var root = kit.Empty($"Chore_{number}", tools);
        choreFace.Add(onFace);
        choreTools.Add(root);
        return root;
    }
}
