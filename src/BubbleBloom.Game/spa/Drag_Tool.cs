using System.Collections;
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// A pimple tool: it comes in and follows the pointer; the <see cref="Pimple_Trigger"/> on its tip does
/// the work. The chore's first tool (<see cref="Tool_Change"/>) has the full introduction; the second
/// whooshes in as soon as it is switched on.
/// </summary>
public sealed class Drag_Tool : SpaTool
{
    public static readonly Vector3 Arrival = new(344, -127, 0);

    public GameObject Hand = null!;
    public List<Image> Ch_Image = new();
    public List<GameObject> part = new();
    public Vector3 Hand_Pos;
    public bool Tool_Change;

    protected override GameObject PressHand => Hand;

    protected override void Start()
    {
        if (Tool_Change) StartRoutine(LoadWait());
        else SpaChore.Arrive(gameObject, Arrival, whoosh: true, Hand, Hand_Pos);
    }

    private IEnumerator LoadWait() =>
        SpaChore.Introduction(this, Ch_Image, part, gameObject, Arrival, whoosh: true, Hand, Hand_Pos);
}
