/*
 * Checks when the game may start ads, given what a consent service answers and what answer is
 * already kept on disk. The scripted service drives the table of service answers through Start,
 * which loads a world with the ad manager and the consent step on one object. The other tests run
 * HouseConsent against a temporary folder, with Plant laying down the file it will find. In each
 * case the world is advanced past the consent step's delay, then the log, the fake network's
 * counters and the folder are compared with the expected outcome.
 */
using BubbleBloom.Content.Ads;
using BubbleBloom.Game.Ads;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Game;

namespace BubbleBloom.Tests.Ads;

public class ConsentTests
{
    /// <summary>
    /// A consent service that answers as a row of the table says, from a worker thread. As a real one, it
    /// lets ads be requested only once it knows: not required, obtained, or allowed by the form's answer.
    /// </summary>
    private sealed class ScriptedConsent : IConsentService
    {
        /// <summary>
        /// Both are set by the calls themselves: known after an update without error, answered
        /// after a form that closed without error. CanRequestAds stays false until known is true,
        /// whatever the row's other values say.
        /// </summary>
        private bool known, answered;
        public string? UpdateError;
        public bool Required;
        public bool Obtained;
        public string? FormError;
        public bool CanRequest;
        /// <summary>
        /// Call counts, so a row can prove that a step was skipped and not merely that it had no
        /// effect.
        /// </summary>
        public int Updates, Forms;
        /// <summary>
        /// Stays null when Update is never called, as in the offline row, where the request checks
        /// are then skipped.
        /// </summary>
        public ConsentRequestParameters? Request;

        public void Update(ConsentRequestParameters request, Action<FormError?> updated)
        {
            Updates++;
            Request = request;
            // Set before the callback runs, because the callback may ask CanRequestAds and must
            // see the state that belongs to this answer.
            known = UpdateError == null;
            // OnWorker joins its thread, so the callback has finished when Update returns, and an
            // exception thrown in it surfaces here.
            FakeAdNetwork.OnWorker(() => updated(UpdateError == null ? null : new FormError(UpdateError)));
        }

        /// <summary>
        /// Stays Required even when consent was already obtained, so the row with both set shows
        /// that the form is skipped because of the obtained status.
        /// </summary>
        public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
            Required ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;

        /// <summary>
        /// Obtained is tested first and wins over Required: a row with both true reports Obtained.
        /// </summary>
        public ConsentStatus ConsentStatus => Obtained ? ConsentStatus.Obtained : Required ? ConsentStatus.Required : ConsentStatus.NotRequired;

        public void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed)
        {
            Forms++;
            // A form that fails does not count as answered. In the "form broke" row CanRequest is
            // true, yet Required without Obtained or an answer makes CanRequestAds false, so no
            // ads start.
            answered = FormError == null;
            FakeAdNetwork.OnWorker(() => dismissed(FormError == null ? null : new FormError(FormError)));
        }

        /// <summary>
        /// An update error alone is enough to refuse: in the "update broke" row consent is not
        /// required, but known is false and the result is false.
        /// </summary>
        public bool CanRequestAds() => known && (!Required || Obtained || (answered && CanRequest));
        public void Reset() { }
    }

    /// <summary>
    /// The services and the reachability flag are set before the load, so the components find them
    /// from their first frame. The world is returned undisposed and the caller must dispose it.
    /// </summary>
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

    /// <summary>
    /// The log also holds other lines, such as the one about ads waiting, so the test filters by
    /// these exact texts. A message reworded in the game has to be changed here and in the table
    /// too.
    /// </summary>
    private static readonly string[] ConsentLines =
    {
        "Consent is not required or already obtained.", "Showing Consent Form...", "Consent obtained, ads can be requested.",
    };

    /// <summary>
    /// What the service answers, how many times the ads start (never before the consent step has settled
    /// it, and never without the service's leave), the consent lines logged (info) and the error line, if any.
    /// </summary>
    [Theory]
    [InlineData("offline", false, false, null, false, 0, "", null)]
    [InlineData("update broke", false, false, null, false, 0, "", "Consent update error: update broke")]
    [InlineData(null, false, false, null, false, 1, "Consent is not required or already obtained.", null)]
    [InlineData(null, true, true, null, false, 1, "Consent is not required or already obtained.", null)]
    [InlineData(null, true, false, null, true, 1, "Showing Consent Form...|Consent obtained, ads can be requested.", null)]
    [InlineData(null, true, false, null, false, 0, "Showing Consent Form...", null)]
    [InlineData(null, true, false, "form broke", true, 0, "Showing Consent Form...", "Form error: form broke")]
    public void The_consent_step_follows_what_the_service_answers(string? updateError, bool required, bool obtained, string? formError,
        bool canRequest, int starts, string lines, string? errorLine)
    {
        // "offline" in the error column is a switch, not an error text: it cuts the network in
        // Start and leaves the service itself without an error.
        var consent = new ScriptedConsent
        {
            UpdateError = updateError == "offline" ? null : updateError,
            Required = required, Obtained = obtained, FormError = formError, CanRequest = canRequest,
        };
        var (t, net) = Start(consent, online: updateError != "offline");
        using (t)
        {
            Assert.Equal(0, net.Initialized); // the ad manager's own start waits for the answer
            Assert.Contains("Ads wait for the player's consent.", t.Log.History.Select(e => e.Text));
            // The consent step waits about a second. At 0.9 seconds nothing may have been asked
            // yet; the further 0.3 brings the total past the delay.
            t.Seconds(0.9);
            Assert.Equal(0, consent.Updates);
            Assert.Empty(net.Loads);
            t.Seconds(0.3);

            // Without a network the service is not asked at all, so the offline row logs neither a
            // consent line nor an error.
            Assert.Equal(updateError == "offline" ? 0 : 1, consent.Updates);
            Assert.Equal(starts, net.Initialized);
            Assert.Equal(starts > 0, net.Loads.Count > 0);
            // The comparison keeps the order, so "Showing" must come before "obtained" in the row
            // that has both.
            Assert.Equal(lines == "" ? Array.Empty<string>() : lines.Split('|'),
                t.Log.History.Where(e => ConsentLines.Contains(e.Text)).Select(e => e.Text));
            // Takes in every error in the log, so an unexpected error from elsewhere fails the row
            // as well.
            Assert.Equal(errorLine == null ? Array.Empty<string>() : new[] { errorLine },
                t.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
            // A form that breaks was still asked for, so the "form broke" row also counts one.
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
                // The folder does not exist yet and the test does not create it, so keeping the
                // answer must work from a bare path.
                var consent = new HouseConsent(first.World, folder);
                var (t, net) = (first, new FakeAdNetwork());
                t.World.Services.Set<IAdNetwork>(net);
                t.World.Services.Set<IConsentService>(consent);
                t.Load(b => { var o = b.Create("adsmaner"); o.AddComponent<AdsManager>(); o.AddComponent<Consent_Form>(); });
                t.Seconds(1.2);
                Assert.Contains("Showing Consent Form...", t.Log.History.Select(e => e.Text));
                var agree = t.World.Find("Consent_Agree");
                Assert.NotNull(agree);
                Assert.Equal(0, net.Initialized);
                agree!.GetComponent<Button>()!.Click();
                t.Frames(2);
                Assert.Null(t.World.Find("Consent_Agree"));
                Assert.Equal(1, net.Initialized);
                Assert.Contains("Consent obtained, ads can be requested.", t.Log.History.Select(e => e.Text));
                Assert.Equal("agreed", consent.Choice);
            }

            // The next run reads the kept answer: no form.
            using (var second = new GameTestWorld())
            {
                // A new world and a new service share only the folder with the first run, so the
                // answer can come from nowhere but the disk.
                var consent = new HouseConsent(second.World, folder);
                second.World.Services.Set<IConsentService>(consent);
                second.Load(b => { var o = b.Create("adsmaner"); o.AddComponent<AdsManager>(); o.AddComponent<Consent_Form>(); });
                second.Seconds(1.2);
                Assert.Contains("Consent is not required or already obtained.", second.Log.History.Select(e => e.Text));
                Assert.Null(second.World.Find("Consent_Agree"));

                // After a reset the form asks again, and closing it without an answer starts nothing.
                consent.Reset();
                // A fresh instance has no memory of the earlier choice, which shows that Reset
                // cleared what is kept in the folder and not just the old object's state.
                var c2 = new HouseConsent(second.World, folder);
                var answers = new List<FormError?>();
                c2.Update(new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA } }, _ => { });
                Assert.Equal(ConsentStatus.Required, c2.ConsentStatus);
                c2.LoadAndShowConsentFormIfRequired(answers.Add);
                second.Frames(1);
                second.World.Find("Consent_Close")!.GetComponent<Button>()!.Click();
                second.Frames(1);
                // Closing the form reports back exactly once and without an error, so a caller
                // must ask CanRequestAds to learn that there was no answer.
                Assert.Equal(new FormError?[] { null }, answers);
                Assert.False(c2.CanRequestAds());
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch { }
        }
    }

    /// <summary>What lies where the answer is kept, in a data folder of its own.</summary>
    private static void Plant(string folder, string state)
    {
        var path = Path.Combine(folder, HouseConsent.FileName);
        switch (state)
        {
            case "missing": break;
            case "garbage": File.WriteAllBytes(path, new byte[] { 0x00, 0xff, 0x13, 0x7b, 0xfe, 0x22, 0x9c }); break;
            case "link":
                File.WriteAllText(Path.Combine(folder, "elsewhere.json"), "{\"choice\":\"agreed\"}");
                File.CreateSymbolicLink(path, Path.Combine(folder, "elsewhere.json"));
                break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "no choice": File.WriteAllText(path, "{\"date\":\"2026-01-02\"}"); break;
            case "huge":
                // SetLength gives the file its size, 104,857,600 bytes, without writing any
                // content from here.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(100L * 1024 * 1024);
                break;
            case "bom agreed": File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{\"choice\":\"agreed\"}")).ToArray()); break;
            // Any other state is written as the choice itself, so "declined" gives a file whose
            // choice is "declined". A misspelt state name would land here too.
            default: File.WriteAllText(path, $"{{\"choice\":\"{state}\",\"date\":\"2026-01-02\"}}"); break;
        }
    }

    /// <summary>
    /// The kept answer as the player's folder may hold it, then what the player does with the form if it
    /// comes: the form asks whenever there is no answer that can be read, and before the answer no ad is
    /// asked for and no event is sent. An answer replaces what lay there (a folder or a link is set aside
    /// first, what it held or pointed to untouched); Esc is the form's cross: no answer, nothing kept, no ads.
    /// </summary>
    [Theory]
    [InlineData("missing", true, "agree")]
    [InlineData("garbage", true, "decline")]
    [InlineData("link", true, "agree")]
    [InlineData("folder", true, "agree")]
    [InlineData("no choice", true, "decline")]
    [InlineData("huge", true, "agree")]
    [InlineData("garbage", true, "esc")]
    [InlineData("missing", true, "esc")]
    [InlineData("agreed", false, "")]
    [InlineData("declined", false, "")]
    [InlineData("bom agreed", false, "")]
    public void Every_state_of_the_kept_answer_asks_or_not_and_nothing_is_asked_of_the_ads_before_the_answer(string state, bool asks, string answer)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bb-consent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Plant(folder, state);
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder it works in.
            using var t = new GameTestWorld();
            var net = new FakeAdNetwork();
            var consent = new HouseConsent(t.World, folder);
            t.World.Services.Set<IAdNetwork>(net);
            t.World.Services.Set<IConsentService>(consent);
            t.World.Services.Set<IAnalyticsClient>(new BubbleBloom.Hosting.LocalAnalytics(folder, t.Log));
            t.Load(b =>
            {
                var o = b.Create("adsmaner");
                o.AddComponent<AdsManager>().adsType = AdsType.LiveAds;
                o.AddComponent<Consent_Form>();
            });
            t.Seconds(1.3);
            var ads = AdsManager.instance!;
            var events = Path.Combine(folder, BubbleBloom.Hosting.LocalAnalytics.EventsFile);
            // Counts the lines afresh at each call; a file not yet created counts as zero events.
            int Events() => File.Exists(events) ? File.ReadAllLines(events).Length : 0;

            Assert.Equal(asks, t.World.Find("Consent_Agree") != null);
            Assert.Equal(0, t.World.FailureCount);
            if (!asks)
            {
                // Holds for "declined" as well as "agreed": a kept answer of either kind lets the
                // ads start.
                Assert.Equal(1, net.Initialized);
                Assert.NotEmpty(net.Loads);
                return;
            }
            // A missing file is an ordinary first run and logs no warning. The "link" row does
            // warn, although the file it points to holds a readable answer: a link is not
            // followed.
            Assert.Equal(state != "missing", t.Log.History.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("consent.json could not be read (", StringComparison.Ordinal)));
            // The form is up: nothing is asked of the network and nothing is sent, whatever the screens ask.
            ads.ShowBannerTop();
            ads.ShowMediumBanner(BannerPosition.Center);
            ads.ShowRewardedAD(() => { });
            ads.ShowAdmobInterstitial();
            ads.LogEvent("too early");
            ads.LogAnalyticsEvent("too_early", "girl", "Mei");
            // Gives anything put off by the calls above time to show up before the counts are
            // checked.
            t.Seconds(1);
            Assert.Equal(0, net.Initialized);
            Assert.Empty(net.Loads);
            Assert.Empty(net.Banners);
            Assert.Equal(0, Events());

            var path = Path.Combine(folder, HouseConsent.FileName);
            if (answer == "esc") EscapeKey.Press(t.World);
            else t.World.Find(answer == "agree" ? "Consent_Agree" : "Consent_Decline")!.GetComponent<Button>()!.Click();
            t.Frames(3);
            Assert.Null(t.World.Find("Consent_Agree"));
            if (answer == "esc")
            {
                Assert.Equal(0, net.Initialized);
                Assert.Empty(net.Loads);
                // With nothing planted there is still no file; in the "garbage" row the planted
                // file is still there, since Esc writes and removes nothing.
                Assert.Equal(state == "missing", !File.Exists(path));
                return;
            }
            Assert.Equal(1, net.Initialized);
            Assert.NotEmpty(net.Loads);
            ads.LogEvent("after answer");
            // Exactly one: the two events logged while the form was up were dropped, not held back
            // and sent after the answer, which would make three.
            Assert.Equal(1, Events());
            // The answer is a real file now, and what lay there before is kept aside untouched.
            Assert.False(SafeFile.IsLink(path));
            using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
                Assert.Equal(answer == "agree" ? "agreed" : "declined", doc.RootElement.GetProperty("choice").GetString());
            var aside = Directory.GetFileSystemEntries(folder, HouseConsent.FileName + ".corrupt-*");
            // Only a folder or a link leaves an entry set aside; the "garbage", "no choice" and
            // "huge" files are replaced and leave none.
            Assert.Equal(state is "folder" or "link" ? 1 : 0, aside.Length);
            if (state == "folder") Assert.True(Directory.Exists(Path.Combine(aside[0], "inside")));
            if (state == "link") Assert.Contains("agreed", File.ReadAllText(Path.Combine(folder, "elsewhere.json")));
        }
        finally
        {
            // A failed clean-up is swallowed so that it cannot hide the test's own result.
            try { Directory.Delete(folder, true); } catch { }
        }
    }
}
