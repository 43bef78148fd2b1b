using System.Collections;
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>The scissors of the hair trim: they come in and follow the pointer; <see cref="Hair_Spa"/> on the hair does the cut.</summary>
public sealed class scissors_Controller : SpaTool
{
    public static readonly Vector3 Arrival = new(285, -191, 0);

    public GameObject Hand = null!;
    public Vector3 Hand_Pos;
    public List<Image> Ch_Image = new();
    public List<GameObject> part = new();

    protected override GameObject PressHand => Hand;

    protected override void Start() => StartRoutine(LoadWait());

    private IEnumerator LoadWait() =>
        SpaChore.Introduction(this, Ch_Image, part, gameObject, Arrival, whoosh: true, Hand, Hand_Pos);
}
