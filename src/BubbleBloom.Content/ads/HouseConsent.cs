using System.Numerics;
using System.Text;
using System.Text.Json;
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Ads;

/// <summary>
/// The game's own consent service. With the debug geography EEA the form is required until the player
/// has answered; the answer is kept in consent.json in the data folder and asked again only after a
/// reset (<c>--reset-consent</c>, or the file removed). The form is drawn in the window over every scene.
/// The house ads are never personalised whatever the answer, so either answer lets ads be requested;
/// closing the form without an answer leaves consent required and ads not requested from it.
/// </summary>
public sealed class HouseConsent : IConsentService
{
    public const string FileName = "consent.json";

    private readonly GameWorld world;
    private readonly string? folder;
    private string? choice;
    private bool required;
    private HouseConsentForm? form;
    private volatile bool damaged;

    /// <summary>A kept answer is a few dozen bytes; a file beyond the side files' limit is not read.</summary>
    public const long MaxFileBytes = RegularFile.SideFileLimit;

    private readonly bool waitForWorker;

    /// <param name="folder">The data folder, or null to keep the answer in memory only.</param>
    /// <param name="waitForWorker">Headless: the update is read on a worker thread but waited for, so a run plays the same every time.</param>
    public HouseConsent(GameWorld world, string? folder, bool waitForWorker = true)
    {
        this.world = world;
        this.folder = folder;
        this.waitForWorker = waitForWorker;
    }

    /// <summary>The kept answer: "agreed", "declined", or null when the player has not answered.</summary>
    public string? Choice => choice;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; private set; } = PrivacyOptionsRequirementStatus.Unknown;

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    private string? FilePath => folder == null ? null : Path.Combine(folder, FileName);

    public void Update(ConsentRequestParameters request, Action<FormError?> updated)
    {
        var geography = request.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
        // Read off the main loop, as a real service would answer; the caller brings the answer back.
        var work = Task.Run(() =>
        {
            // A kept answer that cannot be read is no answer: the form asks, and the answer replaces the file.
            var (kept, problem) = ReadChoice();
            choice = kept;
            damaged = problem != null;
            if (problem != null)
                world.Dispatcher.Enqueue(() => world.Log.Warning($"{FileName} could not be read ({problem}); the consent form asks again."));
            required = geography == DebugGeography.EEA;
            PrivacyOptionsRequirementStatus = required ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;
            ConsentStatus = !required ? ConsentStatus.NotRequired : choice != null ? ConsentStatus.Obtained : ConsentStatus.Required;
            updated(null);
        });
        if (waitForWorker) work.Wait();
    }

    /// <summary>Whether the form is on the screen now, waiting for the player's answer.</summary>
    public bool FormOpen => form != null && form.IsOpen;

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed)
    {
        if (ConsentStatus != ConsentStatus.Required)
        {
            dismissed(null);
            return;
        }
        world.Dispatcher.Enqueue(() =>
        {
            form ??= HouseConsentForm.Create(world, GameContent.For(world));
            form.Open(answer =>
            {
                if (answer == null)
                {
                    dismissed(null);
                    return;
                }
                try
                {
                    Keep(answer);
                    dismissed(null);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The answer holds for this run; it will be asked again next time.
                    choice = answer;
                    ConsentStatus = ConsentStatus.Obtained;
                    world.Log.Warning($"Your consent choice could not be kept in {FileName}: {e.Message}; it holds for this run.");
                    dismissed(null);
                }
            });
        });
    }

    public bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public void Reset()
    {
        choice = null;
        ConsentStatus = required ? ConsentStatus.Required : ConsentStatus;
        if (FilePath is { } path)
        {
            try { SafeFile.RemoveEntry(path); }
            catch (IOException e) { world.Log.Warning($"Could not forget the consent choice: {e.Message}"); }
        }
    }

    private void Keep(string answer)
    {
        if (FilePath is { } path)
        {
            if (damaged) SetAside(path);
            var json = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["choice"] = answer,
                ["date"] = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
            });
            SafeFile.Write(path, Encoding.UTF8.GetBytes(json + "\n"), root: folder);
            damaged = false;
        }
        choice = answer;
        ConsentStatus = ConsentStatus.Obtained;
    }

    // A folder or a link where the answer belongs is moved aside, as the saved game does with its file,
    // so the new answer can take its place and nothing the player put there is lost.
    private void SetAside(string path)
    {
        var isLink = SafeFile.IsLink(path);
        if (!isLink && !Directory.Exists(path)) return;
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        if (isLink) File.Move(path, aside, overwrite: true);
        else Directory.Move(path, aside);
        world.Log.Warning($"{FileName} kept aside as {Path.GetFileName(aside)}.");
    }

    /// <summary>The kept answer, or null with what is wrong with the file (null too when there is none).</summary>
    private (string? Choice, string? Problem) ReadChoice()
    {
        if (FilePath is not { } path) return (null, null);
        try
        {
            if (SafeFile.IsLink(path)) return (null, "it is a link, which the game does not follow");
            if (Directory.Exists(path)) return (null, "it is a folder");
            var info = new FileInfo(path);
            if (!info.Exists) return (null, null);
            if (info.Length > MaxFileBytes) return (null, $"{info.Length} bytes, far more than an answer");
            // Only a plain file is opened: a pipe in its place would never answer.
            var bytes = RegularFile.ReadAll(path, MaxFileBytes).AsMemory();
            // A hand edit may leave a byte-order mark in front.
            if (bytes.Span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("choice", out var c)
                && c.ValueKind == JsonValueKind.String
                && c.GetString() is "agreed" or "declined")
                return (c.GetString(), null);
            return (null, "no choice in it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (null, e.Message);
        }
    }
}

/// <summary>The consent form: a card over everything with the two answers and a close button.</summary>
public sealed class HouseConsentForm : Component
{
    private GameContent content = null!;
    private OverlayKit? kit;
    private OverlayKit Kit => kit ??= new OverlayKit(World, content, "consent");
    private GameObject? card;
    private Action<string?>? answered;
    private Vector2 builtFor = new(float.NaN);

    internal static HouseConsentForm Create(GameWorld world, GameContent content)
    {
        var o = world.CreateObject("ConsentForm");
        o.DontDestroyOnLoad();
        // Over the whole game and over the ads, never in a photo.
        o.AddComponent<ScreenOverlay>();
        var form = o.AddComponent<HouseConsentForm>();
        form.content = content;
        return form;
    }

    /// <summary>Whether the form is on the screen, waiting for an answer.</summary>
    public bool IsOpen => card != null && gameObject.ActiveSelf;

    internal void Open(Action<string?> onAnswer)
    {
        answered = onAnswer;
        gameObject.SetActive(true);
        gameObject.SetAsLastSibling();
        Build();
    }

    protected override void Update()
    {
        if (card != null && World.Screen.Units != builtFor) Build();
        // Always on top: nothing made after it (an ad view) covers the question.
        if (card != null && !IsLastRoot()) gameObject.SetAsLastSibling();
    }

    private bool IsLastRoot() => gameObject.Scene?.Roots is not { Count: > 0 } roots || roots[^1] == gameObject;

    private void Answer(string? choice)
    {
        var then = answered;
        answered = null;
        card?.Destroy();
        card = null;
        gameObject.SetActive(false);
        then?.Invoke(choice);
    }

    private void Build()
    {
        card?.Destroy();
        var h = World.Screen.UnitsHeight;
        builtFor = World.Screen.Units;
        card = World.CreateObject("ConsentCard", gameObject);
        var shade = Kit.Box("Shade", card, new Vector2(World.Screen.UnitsWidth + 200, h + 200), "#3d1f4d", null, 0, 0, 0);
        shade.Color = Rgba.White.WithAlpha(0.7f);
        card.AddComponent<PointerBlocker>().Size = new Vector2(World.Screen.UnitsWidth + 200, h + 200);

        Kit.Box("Card", card, new Vector2(940, 1280), "#fff3f9", "#f08cbd", 0, 0, 60);
        var ribbon = Kit.Box("Ribbon", card, new Vector2(700, 130), "#f06aa8", "#d6458a", 0, 560, 65);
        Kit.Label("Title", ribbon.gameObject, "Your privacy", 68, "#ffffff", 0, 0, 680, outline: "#d6458a");
        var portrait = content.Characters.Portrait(2);
        var ph = 400f;
        Kit.Picture("Girl", card, portrait, portrait.Size.Y > 0 ? new Vector2(portrait.Size.X * ph / portrait.Size.Y, ph) : new Vector2(0.41f * ph, ph), 0, 290);
        var lines = new[]
        {
            "Bubble & Bloom shows ads for itself:",
            "its girls, its spa and its looks.",
            "They are never personalised, and",
            "nothing you do leaves this computer.",
            "May we remember that you agree?",
        };
        for (var i = 0; i < lines.Length; i++)
            Kit.Label("Text_" + i, card, lines[i], 42, "#6c4a8c", 0, 20 - i * 62, 860, bold: i == lines.Length - 1);
        Button("Consent_Agree", card, "AGREE", "#5fcf6a", "#3ea84b", 0, -380, () => Answer("agreed"));
        Button("Consent_Decline", card, "NO, THANKS", "#b9a3cc", "#8c72a6", 0, -530, () => Answer("declined"));
        var close = Kit.Picture("Consent_Close", card, content.Art.Get("ui/button_close"), null, 400, 560);
        close.RaycastTarget = true;
        close.gameObject.AddComponent<Button>().AddListener(() => Answer(null));
        // Esc answers as the cross does, as on every other panel.
        close.gameObject.AddComponent<CloseOnEscape>();
    }

    private void Button(string name, GameObject parent, string text, string fill, string stroke, float x, float y, Action onClick)
    {
        var box = Kit.Box(name, parent, new Vector2(560, 120), fill, stroke, x, y, 60);
        box.RaycastTarget = true;
        box.gameObject.AddComponent<Button>().AddListener(onClick);
        Kit.Label(name + "_Text", box.gameObject, text, 50, "#ffffff", 0, 0, 540, outline: stroke);
    }

}
