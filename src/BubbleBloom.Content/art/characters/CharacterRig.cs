using BubbleBloom.Platform;

namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// One girl on screen: a root object with one child per layer (back to front), each an image of the
/// shared canvas size. Her own hair, body, outfit and face are shown from the start; item slots start
/// switched off and empty until something is worn. <see cref="CharacterLife"/> on the root keeps her
/// moving; scenes place, scale and turn the root, never the layers.
/// </summary>
public sealed class CharacterRig
{
    private readonly Dictionary<CharacterLayer, GameObject> layers = new();
    private readonly Func<Sprite, Sprite> use;
    private readonly CharacterArt art;
    private Sprite? blink, happy, smile, mouthBefore;

    private CharacterRig(GameObject root, int girl, CharacterArt art, Func<Sprite, Sprite> use)
    {
        Root = root;
        Girl = girl;
        this.art = art;
        this.use = use;
    }

    public GameObject Root { get; }
    public int Girl { get; }

    /// <summary>
    /// An empty object over all her layers that moves with her body as she breathes: things a scene lays
    /// on her (lather, a mask, a towel) go under it, placed at <see cref="RigAnchors.ToRig"/> points, so
    /// they stay on her face instead of sliding over it.
    /// </summary>
    public GameObject OnHer { get; private set; } = null!;

    /// <summary>Her idle life (blinks, breath, hair sway) and the happy face when she is picked.</summary>
    public CharacterLife Life { get; private set; } = null!;

    /// <summary>
    /// Builds the layers of <paramref name="girl"/> under <paramref name="parent"/>. <paramref name="create"/>
    /// makes an object (name, parent) and <paramref name="use"/> takes a sprite for the scene; in scene
    /// code these are the scene builder's Create and Use.
    /// </summary>
    public static CharacterRig Build(Func<string, GameObject?, GameObject> create, Func<Sprite, Sprite> use,
        GameObject parent, int girl, CharacterArt art)
    {
        var rig = new CharacterRig(create($"Character_{girl}", parent), girl, art, use);
        foreach (var layer in Enum.GetValues<CharacterLayer>())
        {
            var o = create(layer.ToString(), rig.Root);
            var image = o.AddComponent<Image>();
            image.Size = CharacterArt.CanvasSize;
            image.RaycastTarget = false;
            rig.layers[layer] = o;
            if (OwnPart(layer) is { } part) image.Sprite = use(art.Base(girl, part));
            else
            {
                if (layer == CharacterLayer.Lids)
                {
                    image.Sprite = use(art.Blink(girl));
                    rig.happy = use(art.Happy(girl));
                    rig.smile = use(art.HappyMouth(girl));
                    rig.blink = image.Sprite;
                }
                o.SetActive(false);
            }
        }
        rig.OnHer = create("OnHer", rig.Root);
        rig.Life = rig.Root.AddComponent<CharacterLife>();
        rig.Life.Attach(rig, rig.Root.World.Random.Seed);
        return rig;
    }

    public GameObject Layer(CharacterLayer layer) => layers[layer];

    /// <summary>Closes her eyes (a blink, or the happy smile with <paramref name="smiling"/>) or opens them again.</summary>
    public void CloseEyes(bool closed, bool smiling = false)
    {
        var lids = layers[CharacterLayer.Lids];
        var wasSmiling = EyesClosed.Smiling;
        if (closed) lids.RequireComponent<Image>().Sprite = smiling ? happy : blink;
        lids.SetActive(closed);
        // The smile opens her own mouth wide (whatever it shows now comes back after); worn lips stay as they are.
        var mouth = ImageOf(CharacterLayer.OwnMouth);
        var nowSmiling = closed && smiling;
        if (nowSmiling && !wasSmiling)
        {
            mouthBefore = mouth.Sprite;
            mouth.Sprite = smile;
        }
        else if (!nowSmiling && wasSmiling && ReferenceEquals(mouth.Sprite, smile)) mouth.Sprite = mouthBefore;
    }

    /// <summary>Whether her eyes are closed now, and whether in a smile.</summary>
    public (bool Closed, bool Smiling) EyesClosed
    {
        get
        {
            var lids = layers[CharacterLayer.Lids];
            return (lids.ActiveSelf, lids.ActiveSelf && ReferenceEquals(lids.RequireComponent<Image>().Sprite, happy));
        }
    }

    public Image ImageOf(CharacterLayer layer) => layers[layer].RequireComponent<Image>();

    /// <summary>The object that shows items of <paramref name="category"/> (the new front hair for hairdos).</summary>
    public GameObject Slot(ItemCategory category) => layers[SlotLayer(category)];

    public bool IsWearing(ItemCategory category) => Slot(category).ActiveSelf;

    /// <summary>
    /// Puts an item on. A frock takes off the shirt, the pants and her own outfit; a shirt or pants take
    /// off the frock and her own outfit; new eyes, eyebrows, lips or shoes replace her own; a hairdo (its front
    /// sprite) replaces both her hair layers.
    /// </summary>
    public void Wear(ItemCategory category, Sprite sprite)
    {
        if (category == ItemCategory.Hair)
        {
            var back = art.HairBackFor(sprite)
                ?? throw new ArgumentException("Not the front sprite of a hair item; use WearHair.", nameof(sprite));
            WearHair(sprite, back);
            return;
        }
        Show(SlotLayer(category), sprite);
        switch (category)
        {
            case ItemCategory.Frock:
                Hide(CharacterLayer.Shirt, CharacterLayer.Pants, CharacterLayer.Outfit);
                break;
            case ItemCategory.Shirt:
            case ItemCategory.Pants:
                Hide(CharacterLayer.Frock, CharacterLayer.Outfit);
                break;
            case ItemCategory.Eyes:
                Hide(CharacterLayer.OwnEyes);
                break;
            case ItemCategory.Eyebrow:
                Hide(CharacterLayer.OwnBrows);
                break;
            case ItemCategory.Lips:
                Hide(CharacterLayer.OwnMouth);
                break;
            case ItemCategory.Shoes:
                Hide(CharacterLayer.OwnShoes);
                break;
        }
    }

    /// <summary>Replaces her own two hair layers with a new front and back.</summary>
    public void WearHair(Sprite front, Sprite back)
    {
        Show(CharacterLayer.NewHairFront, front);
        Show(CharacterLayer.NewHairBack, back);
        Hide(CharacterLayer.HairFront, CharacterLayer.HairBack);
    }

    /// <summary>Takes an item off; her own outfit, eyes, eyebrows, mouth, shoes or hair come back where nothing else covers them.</summary>
    public void TakeOff(ItemCategory category)
    {
        Hide(SlotLayer(category));
        switch (category)
        {
            case ItemCategory.Frock:
            case ItemCategory.Shirt:
            case ItemCategory.Pants:
                if (!IsWearing(ItemCategory.Frock) && !IsWearing(ItemCategory.Shirt) && !IsWearing(ItemCategory.Pants))
                    layers[CharacterLayer.Outfit].SetActive(true);
                break;
            case ItemCategory.Eyes:
                layers[CharacterLayer.OwnEyes].SetActive(true);
                break;
            case ItemCategory.Eyebrow:
                layers[CharacterLayer.OwnBrows].SetActive(true);
                break;
            case ItemCategory.Lips:
                layers[CharacterLayer.OwnMouth].SetActive(true);
                break;
            case ItemCategory.Shoes:
                layers[CharacterLayer.OwnShoes].SetActive(true);
                break;
            case ItemCategory.Hair:
                Hide(CharacterLayer.NewHairBack);
                layers[CharacterLayer.HairFront].SetActive(true);
                layers[CharacterLayer.HairBack].SetActive(true);
                break;
        }
    }

    /// <summary>The layer's drawing of the girl's own look, for layers that have one.</summary>
    public static BaseLayer? OwnPart(CharacterLayer layer) => layer switch
    {
        CharacterLayer.HairBack => BaseLayer.HairBack,
        CharacterLayer.Body => BaseLayer.Body,
        CharacterLayer.OwnShoes => BaseLayer.Shoes,
        CharacterLayer.Outfit => BaseLayer.Outfit,
        CharacterLayer.Hands => BaseLayer.Hands,
        CharacterLayer.Face => BaseLayer.Face,
        CharacterLayer.OwnEyes => BaseLayer.Eyes,
        CharacterLayer.OwnBrows => BaseLayer.Brows,
        CharacterLayer.OwnMouth => BaseLayer.Mouth,
        CharacterLayer.HairFront => BaseLayer.HairFront,
        _ => null,
    };

    public static CharacterLayer SlotLayer(ItemCategory category) => category switch
    {
        ItemCategory.Blush => CharacterLayer.Blush,
        ItemCategory.Eyebrow => CharacterLayer.Eyebrow,
        ItemCategory.Lips => CharacterLayer.Lips,
        ItemCategory.Tattoo => CharacterLayer.Tattoo,
        ItemCategory.Necklace => CharacterLayer.Necklace,
        ItemCategory.Eyes => CharacterLayer.Eyes,
        ItemCategory.Frock => CharacterLayer.Frock,
        ItemCategory.Shirt => CharacterLayer.Shirt,
        ItemCategory.Pants => CharacterLayer.Pants,
        ItemCategory.Bag => CharacterLayer.Bag,
        ItemCategory.HairBand => CharacterLayer.HairBand,
        ItemCategory.Earrings => CharacterLayer.Earrings,
        ItemCategory.Socks => CharacterLayer.Socks,
        ItemCategory.Shoes => CharacterLayer.Shoes,
        ItemCategory.Tail => CharacterLayer.Tail,
        ItemCategory.Wings => CharacterLayer.Wings,
        ItemCategory.Mix => CharacterLayer.Mix,
        ItemCategory.Hair => CharacterLayer.NewHairFront,
        _ => throw new ArgumentOutOfRangeException(nameof(category)),
    };

    private void Show(CharacterLayer layer, Sprite sprite)
    {
        var o = layers[layer];
        o.RequireComponent<Image>().Sprite = use(sprite);
        o.SetActive(true);
    }

    private void Hide(params CharacterLayer[] hide)
    {
        foreach (var l in hide) layers[l].SetActive(false);
    }
}
