namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// The layers of a girl, from the back to the front. Each is one child object of the rig; every
/// drawing shares the same canvas, so they all sit centred on the rig's root. <see cref="CharacterLayer.Hands"/> draws
/// her hands over the clothes; <see cref="CharacterLayer.Lids"/> shows only while she blinks or smiles with closed eyes.
/// </summary>
public enum CharacterLayer
{
    Wings, HairBack, NewHairBack, Tail, Body,
    Socks, OwnShoes, Shoes, Pants, Shirt, Frock, Outfit, Hands, Bag, Necklace,
    Face, OwnEyes, Eyes, Lids, OwnBrows, Eyebrow, OwnMouth, Lips, Blush, Tattoo, Earrings,
    HairFront, NewHairFront, HairBand, Mix,
}

/// <summary>The parts of a girl's own look, each one drawing.</summary>
public enum BaseLayer { HairBack, Body, Shoes, Outfit, Hands, Face, Eyes, Brows, Mouth, HairFront }
