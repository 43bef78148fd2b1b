using System.Numerics;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

public sealed partial class SpaScene
{
    // ---- the wide arrangement ----
    //
    // On a landscape screen the girl stands on the left, her face large, and the right of the screen is a
    // column: the card of the day's chores on top, under it the shelf where each chore's tools wait, and
    // the next button at the bottom. The tools' holder is moved onto the shelf as a whole, so every tool
    // arrives, waits and leaves as it does on a portrait screen, only further off; what in it points at
    // her face (the hand hints' swings, the shower over her head) is moved back by as much.

    /// <summary>The column's size as built, in its own units: the card on top, the shelf, the next button.</summary>
    private static readonly Vector2 WideColumnDesign = new(720, 1500);
    private const float WideColumnMaxScale = 1.15f;
    /// <summary>The card's height in the column, and the shelf's, in the column's units.</summary>
    private const float ChoreListY = 340, ShelfY = -300;
    /// <summary>The middle of where the tools wait beside her on a portrait screen, under the tools' holder.</summary>
    private static readonly Vector2 ToolsRest = new(0, -120);

    /// <summary>On a landscape screen her face is a little larger, and she stands a little nearer the middle.</summary>
    private const float WideZoom = 1.1f, WideShift = 0.08f;

    /// <summary>Where the stage stands on a landscape screen, and its scale.</summary>
    private static float WideStageX(ScreenLayout l) => SceneKit.StageX(l) + WideShift * l.ContentWidth;
    private static float WideStageScale(ScreenLayout l) => l.StageScale * WideZoom;

    private const float PortraitExitX = 1500f, ExitMargin = 300f;

    /// <summary>The column on the right of a landscape screen.</summary>
    private static Area WideColumn(ScreenLayout l)
    {
        var work = l.WorkArea;
        return Area.FromEdges(work.Left + 0.2f * work.Width, work.Right, l.SafeBottom + 40, work.Top);
    }

    /// <summary>How far the tools' holder is moved, in the stage's units: nothing on a portrait screen.</summary>
    private static Vector3 ToolsOffset(ScreenLayout l)
    {
        if (!l.Landscape) return Vector3.Zero;
        var column = WideColumn(l);
        var scale = Math.Min(WideColumnMaxScale, Math.Min(column.Width / WideColumnDesign.X, column.Height / WideColumnDesign.Y));
        var shelf = new Vector2(column.X, column.Y + ShelfY * scale);
        var s = WideStageScale(l);
        var stage = new Vector2(WideStageX(l), l.FigureArea.Y);
        return new Vector3((shelf.X - stage.X) / s - ToolsRest.X, (shelf.Y - stage.Y) / s - ToolsRest.Y, 0);
    }

    private void LayToolsWide()
    {
        // What points at her face, as built: set back by the holder's move at every shape.
        var onFace = new List<(Vector3 Built, Action<Vector3> Set)>();
        var soaps = new List<DragObject>();
        var bowls = new List<Action<Vector3>>();
        foreach (var o in tools.SelfAndDescendants())
        {
            if (o.Name == "ShowerRig") { var rig = o; onFace.Add((rig.LocalPosition, v => rig.LocalPosition = v)); }
            if (o.GetComponent<DragObject>() is { } soap)
            {
                onFace.Add((soap.HandTarget, v => soap.HandTarget = v));
                soaps.Add(soap);
            }
            if (o.GetComponent<Drag_Brush>() is { } brush)
            {
                onFace.Add((brush.Hand_Pos, v => brush.Hand_Pos = v));
                bowls.Add(v => brush.BowlAway = v);
            }
            if (o.GetComponent<Drag_Stick>() is { } stick)
            {
                onFace.Add((stick.Hand_Pos, v => stick.Hand_Pos = v));
                bowls.Add(v => stick.BowlAway = v);
            }
            if (o.GetComponent<Drag_Tool>() is { } tool) onFace.Add((tool.Hand_Pos, v => tool.Hand_Pos = v));
            if (o.GetComponent<scissors_Controller>() is { } scissors) onFace.Add((scissors.Hand_Pos, v => scissors.Hand_Pos = v));
        }
        var trims = new List<Hair_Spa>();
        foreach (var o in onHer.SelfAndDescendants())
            if (o.GetComponent<Hair_Spa>() is { } trim) trims.Add(trim);
        kit.OnLayout(tools, l =>
        {
            var offset = ToolsOffset(l);
            tools.LocalPosition = offset;
            foreach (var (built, set) in onFace) set(built - offset);
            // What leaves to the side leaves the screen, however far it is from the shelf to the edge.
            var edge = (l.Right + ExitMargin - (l.Landscape ? WideStageX(l) : 0f)) / (l.Landscape ? WideStageScale(l) : l.StageScale) - offset.X;
            foreach (var soap in soaps) soap.ExitX = Math.Max(PortraitExitX, edge);
            // A done bowl leaves as the soap does, off the nearer side: the left on a portrait screen, past the shelf on a wide one.
            var bowlAway = l.Landscape ? Drag_Brush.BowlOut with { X = Math.Max(PortraitExitX, edge) } : Drag_Brush.BowlOut;
            foreach (var set in bowls) set(bowlAway);
            foreach (var trim in trims) trim.ScissorsExitX = l.Landscape ? Math.Max(PortraitExitX, edge) : -PortraitExitX;
        });
    }
}
