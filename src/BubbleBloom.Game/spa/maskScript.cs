using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// On the face-mask layer: every physics step the sponge rubs it, the bar fills by 0.008 and the layer
/// fades by as much; when the bar is full the sponge is sent off and the chore ends.
/// </summary>
public sealed class maskScript : Component, ITriggerHandler
{
    public const float Step = 0.008f;
    public static readonly Vector3 SpongeExit = new(-874, -141, 0);

    public GameObject Fill_bg = null!;

    private bool full;

    public void OnTriggerStay2D(Collider2D other)
    {
        if (other.gameObject.Tag != "sponge" || full) return;
        var bar = Fill_bg.GetChild(0).RequireComponent<Image>();
        var sponge = Drag_Soap.instance ?? throw new InvalidOperationException("No sponge has started.");
        if (bar.FillAmount < 1f)
        {
            // 125 steps fill it; a float sum of 0.008s lands a hair short of 1, so the last step is rounded up.
            var next = bar.FillAmount + Step;
            bar.FillAmount = next > 1f - Step / 2f ? 1f : next;
            var c = sponge.mask.Color;
            sponge.mask.Color = new Rgba(1f, 1f, 1f, Math.Max(0f, c.A - Step));
        }
        if (bar.FillAmount < 1f) return;
        full = true;
        sponge.mask.Color = sponge.mask.Color with { A = 0f };
        gameObject.RequireComponent<Collider2D>().Enabled = false;
        other.Enabled = false;
        var spongeObject = other.gameObject;
        var soap = spongeObject.RequireComponent<Drag_Soap>();
        soap.SentAway();
        Tweens.LocalMove(spongeObject, SpongeExit, 0.5f).OnComplete(() =>
        {
            sponge.CompleteFunc();
            spongeObject.RequireComponent<SpriteRenderer>().Enabled = false;
            soap.SentAway();
        });
    }
}
