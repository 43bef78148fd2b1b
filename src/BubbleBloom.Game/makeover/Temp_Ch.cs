using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>Dresses a rival girl with a random item: a picture on this object's image, or one of a set of objects.</summary>
public sealed class Temp_Ch : Component
{
    public List<Sprite> Temp_Sp = new();
    public List<GameObject> Mix_item = new();
    public bool Mix_Done;

    protected override void Start()
    {
        if (Mix_Done)
        {
            if (Mix_item.Count > 0) Mix_item[World.Random.Range(0, Mix_item.Count)].SetActive(true);
            return;
        }
        if (Temp_Sp.Count > 0) gameObject.RequireComponent<Image>().Sprite = Temp_Sp[World.Random.Range(0, Temp_Sp.Count)];
    }
}
