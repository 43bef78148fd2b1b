using BubbleBloom.Platform;
using BubbleBloom.Tests.Game;

namespace BubbleBloom.Tests.Interaction;

/// <summary>The Escape key presses the close button of the topmost open panel, and nothing else.</summary>
public class EscapeKeyTests
{
    /// <summary>Panels A and B (B drawn over A), each with a shade that blocks presses and a close button; a loading cover over both.</summary>
    private static GameTestWorld Scene(bool aOpen, bool bOpen, bool coverUp, List<string> closed)
    {
        var t = new GameTestWorld();
        t.Load(b =>
        {
            foreach (var name in new[] { "A", "B" })
            {
                var panel = b.Create(name);
                panel.AddComponent<PointerBlocker>();
                var cross = b.Create(name + "_cross", b.Create("Card", panel));
                cross.AddComponent<Button>().AddListener(() => closed.Add(name));
                cross.AddComponent<CloseOnEscape>();
            }
            b.Create("Cover").AddComponent<PointerBlocker>();
        });
        t.Find("A").SetActive(aOpen);
        t.Find("B").SetActive(bOpen);
        t.Find("Cover").SetActive(coverUp);
        t.Frames(1);
        return t;
    }

    [Theory]
    [InlineData(false, false, false, "")]
    [InlineData(true, false, false, "A")]
    [InlineData(false, true, false, "B")]
    [InlineData(true, true, false, "B")]   // the one on top
    [InlineData(true, true, true, "")]     // a loading screen over them: nothing
    public void Escape_closes_only_the_topmost_open_panel(bool aOpen, bool bOpen, bool coverUp, string expected)
    {
        var closed = new List<string>();
        using var t = Scene(aOpen, bOpen, coverUp, closed);
        EscapeKey.Queue(t.World);
        Assert.Empty(closed); // a key press is handled in the frame, not in the host's poll
        t.Frames(1);
        Assert.Equal(expected, string.Concat(closed));
        Assert.Equal(0, t.World.FailureCount);
    }

    [Fact]
    public void A_close_button_that_does_not_answer_is_not_pressed()
    {
        var closed = new List<string>();
        using var t = Scene(true, false, false, closed);
        t.Find("A_cross").GetComponent<Button>()!.Interactable = false;
        Assert.Null(EscapeKey.Press(t.World));
        Assert.Empty(closed);
    }
    [Theory]
    [InlineData(1080f, 150f, "B")]  // a banner at the top edge, drawn over the panels: the panel still closes
    [InlineData(1080f, 2400f, "")]  // a full-screen ad over them: nothing under it
    public void Only_a_blocker_over_the_whole_screen_hides_the_panels_from_the_key(float w, float h, string expected)
    {
        var closed = new List<string>();
        using var t = Scene(true, true, true, closed);
        var cover = t.Find("Cover");
        cover.GetComponent<PointerBlocker>()!.Size = new System.Numerics.Vector2(w, h);
        cover.LocalPosition = new System.Numerics.Vector3(0, (t.World.Screen.UnitsHeight - h) / 2, 0);
        EscapeKey.Queue(t.World);
        t.Frames(1);
        Assert.Equal(expected, string.Concat(closed));
    }
}
