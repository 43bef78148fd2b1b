using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// On the tip of a pimple tool. The first tool (the one with a <see cref="next_Tool"/>) touching the
/// face hides itself, plays "Tool1" on the face and 2 s later brings the second tool in and retags the
/// face "Finish"; the second tool touching the retagged face plays "Tool2", pops the three pimples and
/// plays the chore finale. Each tip reacts only to its own target, the face <see cref="tag_obj"/>.
/// </summary>
public sealed class Pimple_Trigger : Component, ITriggerHandler
{
    public Animator Tool = null!;
    public GameObject? next_Tool;
    public GameObject? tag_obj;
    public List<GameObject> Last = new();
    public List<Image> dot = new();
    public GameObject next_btn = null!;

    public const string FaceTag = "Player";
    public const string DoneTag = "Finish";

    private bool IsFirstTool => next_Tool != null;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var target = other.gameObject;
        if (tag_obj != null && target != tag_obj) return;
        if (IsFirstTool && target.Tag == FaceTag)
        {
            HideTool();
            Tool.SetTrigger("Tool1");
            Log.Info("Trigger 11");
            StartRoutine(LoadWaitWait());
        }
        else if (!IsFirstTool && target.Tag == DoneTag)
        {
            HideTool();
            Tool.SetTrigger("Tool2");
            StartRoutine(Loadwait2());
        }
        else return;
        StartRoutine(soundplay());
    }

    private void HideTool()
    {
        var tool = gameObject.Parent!;
        tool.GetComponent<SpaTool>()?.SendAway();
        tool.RequireComponent<BoxCollider2D>().Enabled = false;
        tool.RequireComponent<Image>().Enabled = false;
        gameObject.RequireComponent<BoxCollider2D>().Enabled = false;
        Tweens.LocalMoveX(tool, 1500f, 0.2f);
    }

    private IEnumerator LoadWaitWait()
    {
        yield return Wait.Seconds(2);
        next_Tool!.SetActive(true);
        tag_obj!.Tag = DoneTag;
    }

    private IEnumerator Loadwait2()
    {
        yield return Wait.Seconds(0.6);
        for (var i = 0; i < 3; i++)
        {
            Pop(Last[i], i);
            Tweens.Fade(dot[i], 0f, 1.5f);
            Tweens.Fade(dot[i].gameObject.Parent!.RequireComponent<Image>(), 0f, 1.5f);
            if (i < 2) yield return Wait.Seconds(0.6);
        }
        StartRoutine(LoadwaiFinal());
    }

    /// <summary>The pimple comes off: it falls under gravity, flicked a little up and to the side.</summary>
    private static void Pop(GameObject bit, int i)
    {
        bit.SetActive(true);
        var body = bit.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(i == 1 ? 160f : -160f, 100f);
        body.AngularVelocity = i == 1 ? -240f : 240f;
    }

    private IEnumerator LoadwaiFinal()
    {
        yield return Wait.Seconds(1);
        SpaChore.FinaleSteps();
        yield return Wait.Seconds(1);
        next_btn.SetActive(true);
    }

    /// <summary>Seconds between the three squeezes of a pimple (its squish must be over by the next).</summary>
    public const float SqueezeGap = 0.3f;

    private IEnumerator soundplay()
    {
        for (var i = 0; i < 3; i++)
        {
            SoundManager.Instance?.Filer_Play();
            yield return Wait.Seconds(SqueezeGap);
        }
    }
}
