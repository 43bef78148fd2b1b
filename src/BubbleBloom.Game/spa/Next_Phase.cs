using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The step-complete panel that closes a stage: when its object is first switched on it drops in and
/// pulses, fills the step-complete bar with a burst of particles and the confetti sound, hides the
/// stage's next and back buttons and re-poses the chosen girl as its flags say. How the player goes on
/// from it is the scene's tap action on it.
/// </summary>
public sealed class Next_Phase : Component
{
    /// <summary>Where the panel comes to rest, in its parent's space.</summary>
    public const float RestY = -704.1f;

    public GameObject nextb = null!;
    public GameObject backb = null!;
    public GameObject Step_Complete = null!;
    public ParticleEffect Final_Part = null!;
    public bool Phase;
    public bool Phase1;
    public bool Phase2;
    public List<ParticleEffect> Part = new();
    public bool Cleanin;
    public ParticleEffect bar_part = null!;
    public GameObject? taskIcon;
    public GameObject downArrow = null!;

    /// <summary>A pose of a stage's girl: uniform scale and local Y, reached in the given seconds.</summary>
    public readonly record struct Pose(float Scale, float Y, float Duration);

    public static readonly Pose MakeupPose = new(1f, 52f, 1f);
    public static readonly Pose DressPose = new(1f, 100f, 0.5f);
    public static readonly Pose AccessoriesPose = new(1f, 100f, 0.5f);
    public static readonly Pose SpaPose = new(0.9f, 78f, 0.5f);

    // The sequence runs once per lifetime: Start runs only on the first activation.
    protected override void Start()
    {
        var self = gameObject;
        Tweens.LocalMoveY(self, RestY, 1f).SetEase(Ease.OutBounce).OnComplete(() =>
            Tweens.Scale(self, 1.07f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));

        Step_Complete.SetActive(true);
        downArrow.SetActive(false);
        if (taskIcon != null) taskIcon.SetActive(true);

        var bar = Step_Complete.RequireComponent<Image>();
        Tweens.Fill(bar, 1f, 0.3f).SetEase(Ease.Linear).OnComplete(BarFilled);

        nextb.SetActive(false);
        backb.SetActive(false);

        Final_Part.Play();
        Part[0].Play();
        Part[1].Play();
        SoundManager.Instance?.ConfetiPlay();

        if (Phase) Repose(StageCharacters.Makeup, MakeupPose);
        else if (Phase1) Repose(StageCharacters.Dress, DressPose);
        else if (Phase2) Repose(StageCharacters.Accessories, AccessoriesPose);

        if (Cleanin) Repose(Spa_Controller.instance, SpaPose);
    }

    private void BarFilled()
    {
        Step_Complete.GetChild(1).SetActive(true);
        Step_Complete.GetChild(2).SetActive(true);
        Step_Complete.RequireComponent<Animator>().Enabled = true;
        bar_part.Play();
    }

    private void Repose(IStageCharacters? stage, Pose pose)
    {
        if (stage == null) throw new InvalidOperationException("The stage whose girl this panel re-poses has not started.");
        var girl = StageCharacters.Chosen(Prefs, stage.All_Ch);
        Tweens.Scale(girl, pose.Scale, pose.Duration);
        Tweens.LocalMoveY(girl, pose.Y, pose.Duration);
    }
}
