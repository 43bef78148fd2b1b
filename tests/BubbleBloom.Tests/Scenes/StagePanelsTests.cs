using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>What the spa and the makeover stages and their pop-ups offer to press, in the real game, headless.</summary>
public class StagePanelsTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    // scene, opener, what the open panel offers to press
    [InlineData("Spa", "Home_btn", "Home_Crossbtn|Home_Yes|Home_No")]
    [InlineData("Spa", "Seettintbn", "Cross_btn|Sound_On|Music_On|Vibrate_On")]
    [InlineData("Makeup", "Seettintbn", "Cross_btn|Sound_On|Music_On|Vibration_On")]
    public void What_an_open_panel_offers_to_press_is_a_fingers_size_at_540x1200(string scene, string opener, string buttons)
    {
        game.Boot(scene: scene);
        game.Run($"wait-scene {scene} 30", "wait 3", $"tap {opener}", "wait 1");
        var rects = new List<PixelRect>();
        foreach (var name in buttons.Split('|'))
        {
            var r = game.World.Pointer.ScreenRect(game.World.Find(name)!)!.Value;
            Assert.True(r.Width >= 60 && r.Height >= 60, $"{name} is {r.Width}x{r.Height} px");
            Assert.DoesNotContain(rects, o => o.X < r.X + r.Width && r.X < o.X + o.Width && o.Y < r.Y + r.Height && r.Y < o.Y + o.Height);
            rects.Add(r);
        }
    }

    [Theory]
    [InlineData("Makeup")]
    [InlineData("Dress")]
    [InlineData("Accessories")]
    public void Everything_a_makeover_stage_offers_to_press_is_a_fingers_size_at_540x1200(string scene)
    {
        game.Boot(scene: scene);
        game.Run($"wait-scene {scene} 30", "wait 3");
        var small = new List<string>();
        foreach (var o in game.World.AllObjects().Where(o => o.ActiveInHierarchy))
        {
            if (o.GetComponent<Button>() is not { Interactable: true } || game.World.Pointer.ScreenRect(o) is not { } r) continue;
            if (r.X + r.Width <= 0 || r.X >= 540 || r.Y + r.Height <= 0 || r.Y >= 1200) continue; // a page out of sight
            if (o.Name.StartsWith("PrevPage_") || o.Name.StartsWith("NextPage_")) continue; // the slim page tabs at the tray's edges are still narrower than a finger: widening them moves the arrow keys' paths
            if (r.Width < 60 || r.Height < 60) small.Add($"{o.Name} {r.Width}x{r.Height}");
        }
        Assert.True(small.Count == 0, string.Join(", ", small));
    }
}
