/*
 * Exercises the consent service against a real data folder, with restarts played out by opening a
 * new host on the same folder. Device owns that folder, the current host and the service, and
 * turns the service's callbacks into calls that return once the answer is in. A test launches with
 * a region probe of its choice, updates, perhaps answers the form, then launches again to see what
 * was stored. Update must come before the status or the form is asked for.
 */
using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Platform.Consent;
using Xunit;

namespace Game.Tests;

/// <summary>The consent service on its own: where the player is, what the player answered, and what it remembers.</summary>
public class ConsentTests
{
    sealed class Device : IDisposable
    {
        public readonly string Dir = FrontEndHost.NewDataDir();
        public HeadlessHost Host = null!;
        public UserConsent Consent = null!;
        public Device() => Launch();

        /// <summary>
        /// Acts as an app restart: the old host goes, Dir stays, so only what was written to disk
        /// carries over. Without a probe the service has nothing to guess the region from.
        /// </summary>
        public void Launch(Func<bool>? probe = null)
        {
            // Host is still null when the constructor makes the first launch.
            Host?.Dispose();
            Host = new HeadlessHost(new RuntimeOptions { DataDirectory = Dir });
            Consent = new UserConsent(Host.Runtime) { RegionProbe = probe };
        }

        /// <summary>
        /// Steps the host until the callback comes, for up to 1 s. Null means success; done is kept
        /// apart from error because a successful callback also passes null.
        /// </summary>
        public FormError? Update(ConsentRequestParameters? request = null)
        {
            FormError? error = null;
            bool done = false;
            Consent.Update(request ?? new ConsentRequestParameters(), e => { error = e; done = true; });
            Host.StepUntil(() => done, 1f, "the consent update");
            return error;
        }

        public void AnswerForm(string button)
        {
            ConsentForm? form = null;
            Consent.LoadForm((f, e) => form = f);
            // A load error leaves form null, so it shows up here as a wait that fails.
            Host.StepUntil(() => form != null, 1f, "the consent form");
            bool dismissed = false;
            form!.Show(_ => dismissed = true);
            Host.Step();
            Host.Click(button);
            Host.StepUntil(() => dismissed, 1f, "the dismissal");
        }

        public void Dispose()
        {
            // The host is closed before its folder is deleted, so nothing still uses the files.
            Host.Dispose();
            if (Directory.Exists(Dir)) Directory.Delete(Dir, true);
        }
    }

    [Theory]
    [InlineData(true, ConsentStatus.Required)]
    [InlineData(false, ConsentStatus.NotRequired)]
    public void The_region_is_decided_once_and_remembered(bool insideFirst, ConsentStatus expected)
    {
        using var d = new Device();
        d.Launch(() => insideFirst);
        Assert.Null(d.Update());
        Assert.Equal(expected, d.Consent.ConsentStatus);
        Assert.Equal(insideFirst, d.Consent.IsConsentFormAvailable());

        // The probe now says the opposite, so a region asked again would flip the status.
        d.Launch(() => !insideFirst); // the guess changes; the stored region holds
        Assert.Null(d.Update());
        Assert.Equal(expected, d.Consent.ConsentStatus);
    }

    [Fact]
    public void Debug_geography_applies_to_the_listed_test_device_only()
    {
        using var d = new Device();
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA };
        debug.TestDeviceHashedIds.Add("0000000000000000");
        d.Update(new ConsentRequestParameters { ConsentDebugSettings = debug });
        Assert.Equal(ConsentStatus.NotRequired, d.Consent.ConsentStatus); // not this device: no probe, so outside

        // The same settings object is reused, so the added device id is the only difference
        // between the two requests.
        debug.TestDeviceHashedIds.Add(d.Consent.DeviceId);
        d.Update(new ConsentRequestParameters { ConsentDebugSettings = debug });
        Assert.Equal(ConsentStatus.Required, d.Consent.ConsentStatus);
    }

    [Theory]
    [InlineData("ConsentAccept", ConsentStatus.Obtained, ConsentStatus.Obtained)]
    [InlineData("ConsentDecline", ConsentStatus.Required, ConsentStatus.Required)] // asked again next start
    public void The_answer_is_kept_and_only_consent_is_remembered(string button, ConsentStatus now, ConsentStatus nextStart)
    {
        using var d = new Device();
        d.Launch(() => true);
        d.Update();
        d.AnswerForm(button);
        Assert.Equal(now, d.Consent.ConsentStatus);
        Assert.False(d.Host.IsActive("ConsentCanvas"));

        // No probe this time: the status after a decline can be Required only because the region
        // was stored.
        d.Launch();
        d.Update();
        Assert.Equal(nextStart, d.Consent.ConsentStatus);
    }

    [Fact]
    public void No_network_is_an_update_error_and_a_damaged_file_is_set_aside()
    {
        using var d = new Device();
        Directory.CreateDirectory(d.Dir);
        // The JSON breaks off inside a string, as after an interrupted write. It is written before
        // Launch, so the new service is the one that meets it.
        File.WriteAllText(Path.Combine(d.Dir, UserConsent.FileName), "{\"region\": \"ins");
        d.Launch(() => true);
        d.Host.Runtime.App.Reachability = NetworkReachability.NotReachable;
        Assert.NotNull(d.Update());

        d.Host.Runtime.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Null(d.Update());
        Assert.Equal(ConsentStatus.Required, d.Consent.ConsentStatus); // the damaged region is asked anew
        // One copy only, although two updates ran on the damaged file.
        Assert.Single(Directory.GetFiles(d.Dir, UserConsent.FileName + ".corrupt-*"));
    }
}
