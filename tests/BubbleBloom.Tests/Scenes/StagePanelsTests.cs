using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>The pop-ups the spa and the makeover stages open over the play, in the real game, headless.</summary>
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
}
