using BubbleBloom.Content.Ads;
using BubbleBloom.Game.Ads;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Game;

namespace BubbleBloom.Tests.Ads;

public class ConsentTests
{
    /// <summary>A consent service that answers as a row of the table says, from a worker thread.</summary>
    private sealed class ScriptedConsent : IConsentService
    {
        public string? UpdateError;
        public bool Required;
        public bool Obtained;
        public string? FormError;
        public bool CanRequest;
        public int Updates, Forms;
        public ConsentRequestParameters? Request;

        public void Update(ConsentRequestParameters request, Action<FormError?> updated)
        {
            Updates++;
            Request = request;
            FakeAdNetwork.OnWorker(() => updated(UpdateError == null ? null : new FormError(UpdateError)));
        }

        public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
            Required ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;

        public ConsentStatus ConsentStatus => Obtained ? ConsentStatus.Obtained : Required ? ConsentStatus.Required : ConsentStatus.NotRequired;

        public void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed)
        {
            Forms++;
            FakeAdNetwork.OnWorker(() => dismissed(FormError == null ? null : new FormError(FormError)));
        }

        public bool CanRequestAds() => CanRequest;
        public void Reset() { }
    }

    private static (GameTestWorld T, FakeAdNetwork Net) Start(IConsentService consent, bool online = true)
    {
        var t = new GameTestWorld();
        t.Host.NetworkReachable = online;
        var net = new FakeAdNetwork();
        t.World.Services.Set<IAdNetwork>(net);
        t.World.Services.Set(consent);
        t.Load(b =>
        {
            var o = b.Create("adsmaner");
            o.AddComponent<AdsManager>();
            o.AddComponent<Consent_Form>();
        });
        t.Frames(1);
        return (t, net);
    }

    private static readonly string[] ConsentLines =
    {
        "Consent is not required or already obtained.", "Showing Consent Form...", "Consent obtained, ads can be requested.",
    };

    /// <summary>
    /// What the service answers, how many more times the ads are started from the consent step, and the
    /// consent lines logged (info) and the error line, if any.
    /// </summary>
    [Theory]
    [InlineData("offline", false, false, null, false, 0, "", null)]
    [InlineData("update broke", false, false, null, false, 1, "", "Consent update error: update broke")]
    [InlineData(null, false, false, null, false, 1, "Consent is not required or already obtained.", null)]
    [InlineData(null, true, true, null, false, 1, "Consent is not required or already obtained.", null)]
    [InlineData(null, true, false, null, true, 1, "Showing Consent Form...|Consent obtained, ads can be requested.", null)]
    [InlineData(null, true, false, null, false, 0, "Showing Consent Form...", null)]
    [InlineData(null, true, false, "form broke", true, 0, "Showing Consent Form...", "Form error: form broke")]
    public void The_consent_step_follows_what_the_service_answers(string? updateError, bool required, bool obtained, string? formError,
        bool canRequest, int moreStarts, string lines, string? errorLine)
    {
        var consent = new ScriptedConsent
        {
            UpdateError = updateError == "offline" ? null : updateError,
            Required = required, Obtained = obtained, FormError = formError, CanRequest = canRequest,
        };
        var (t, net) = Start(consent, online: updateError != "offline");
        using (t)
        {
            Assert.Equal(1, net.Initialized); // the ad manager's own start
            t.Seconds(0.9);
            Assert.Equal(0, consent.Updates);
            t.Seconds(0.3);

            Assert.Equal(updateError == "offline" ? 0 : 1, consent.Updates);
            Assert.Equal(1 + moreStarts, net.Initialized);
            Assert.Equal(lines == "" ? Array.Empty<string>() : lines.Split('|'),
                t.Log.History.Where(e => ConsentLines.Contains(e.Text)).Select(e => e.Text));
            Assert.Equal(errorLine == null ? Array.Empty<string>() : new[] { errorLine },
                t.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
            Assert.Equal(lines.Contains("Showing") ? 1 : 0, consent.Forms);
            if (consent.Request is { } request)
            {
                Assert.False(request.TagForUnderAgeOfConsent);
                Assert.Equal(DebugGeography.EEA, request.ConsentDebugSettings!.DebugGeography);
                Assert.Equal(new[] { "" }, request.ConsentDebugSettings.TestDeviceHashedIds);
            }
        }
    }

    [Fact]
    public void The_form_of_our_own_asks_on_the_first_run_keeps_the_answer_and_asks_again_only_after_a_reset()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bb-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // First run: required, the form comes up over the screen; the player agrees.
            using (var first = new GameTestWorld())
            {
                var consent = new HouseConsent(first.World, folder);
                var (t, net) = (first, new FakeAdNetwork());
                t.World.Services.Set<IAdNetwork>(net);
                t.World.Services.Set<IConsentService>(consent);
                t.Load(b => { var o = b.Create("adsmaner"); o.AddComponent<AdsManager>(); o.AddComponent<Consent_Form>(); });
                t.Seconds(1.2);
                Assert.Contains("Showing Consent Form...", t.Log.History.Select(e => e.Text));
                var agree = t.World.Find("Consent_Agree");
                Assert.NotNull(agree);
                Assert.Equal(1, net.Initialized);
                agree!.GetComponent<Button>()!.Click();
                t.Frames(2);
                Assert.Null(t.World.Find("Consent_Agree"));
                Assert.Equal(2, net.Initialized);
                Assert.Contains("Consent obtained, ads can be requested.", t.Log.History.Select(e => e.Text));
                Assert.Equal("agreed", consent.Choice);
            }

            // The next run reads the kept answer: no form.
            using (var second = new GameTestWorld())
            {
                var consent = new HouseConsent(second.World, folder);
                second.World.Services.Set<IConsentService>(consent);
                second.Load(b => { var o = b.Create("adsmaner"); o.AddComponent<AdsManager>(); o.AddComponent<Consent_Form>(); });
                second.Seconds(1.2);
                Assert.Contains("Consent is not required or already obtained.", second.Log.History.Select(e => e.Text));
                Assert.Null(second.World.Find("Consent_Agree"));

                // After a reset the form asks again, and closing it without an answer starts nothing.
                consent.Reset();
                var c2 = new HouseConsent(second.World, folder);
                var answers = new List<FormError?>();
                c2.Update(new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA } }, _ => { });
                Assert.Equal(ConsentStatus.Required, c2.ConsentStatus);
                c2.LoadAndShowConsentFormIfRequired(answers.Add);
                second.Frames(1);
                second.World.Find("Consent_Close")!.GetComponent<Button>()!.Click();
                second.Frames(1);
                Assert.Equal(new FormError?[] { null }, answers);
                Assert.False(c2.CanRequestAds());
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch { }
        }
    }

    [Theory]
    [InlineData("{ \"choice\": \"declined\" }", ConsentStatus.Obtained, false)]
    [InlineData("{ not json", ConsentStatus.Required, true)]
    [InlineData("{ \"choice\": 3 }", ConsentStatus.Required, true)]
    public void A_kept_answer_is_read_and_a_damaged_one_is_an_update_error_that_asks_again(string kept, ConsentStatus status, bool error)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bb-consent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, HouseConsent.FileName), kept);
            using var t = new GameTestWorld();
            var consent = new HouseConsent(t.World, folder);
            FormError? got = null;
            consent.Update(new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA } }, e => got = e);
            Assert.Equal(status, consent.ConsentStatus);
            Assert.Equal(error, got != null);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch { }
        }
    }
}
