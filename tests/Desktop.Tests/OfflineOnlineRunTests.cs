/*
 * Plays a whole session inside the test process through DesktopApp.Run, then judges it from the
 * log.txt left in the data folder. The order of events is read from line positions: a smaller
 * index means the event was logged earlier.
 */
using DressUp.Desktop;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>The executable's own run of content/scripts/offline_then_online.txt: a first start without a network that comes back.</summary>
public class OfflineOnlineRunTests
{
    [Fact]
    public void Offline_at_start_then_online_the_networks_start_and_the_consent_update_is_retried()
    {
        var dir = Directory.CreateTempSubdirectory("dressup-offline-online-").FullName;
        try
        {
            var repo = Path.GetDirectoryName(ContentLocator.Find())!;
            // Collects the program's error text so that a non-zero exit code shows its reason in
            // the test result.
            var err = new StringWriter();
            int code = DesktopApp.Run(new[]
            {
                "--headless", "--offline", "--data-dir", dir,
                "--sim", Path.Combine(repo, "sdks", "examples", "consent-offline.yaml"),
                "--script", Path.Combine(repo, "content", "scripts", "offline_then_online.txt"),
            }, new StringWriter(), err);
            Assert.True(code == 0, err.ToString());
            var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
            // Gives the index of the first line containing the text and fails the test when there
            // is none. Without that check a missing line would give -1 and pass as earlier than
            // everything else.
            int At(string text)
            {
                int i = Array.FindIndex(log, l => l.Contains(text, StringComparison.Ordinal));
                Assert.True(i >= 0, "no log line with " + text);
                return i;
            }
            int failed = At("AdmobConsentManager - OnConsentInfoUpdated - error: '2 - Network error");
            int online = At("Script: network on");
            // Proves that the first consent update failed while the network was still off.
            Assert.True(failed < online);
            // nothing of any network before the network came back
            Assert.True(At("VideoAdsImplementation Init") > online);
            Assert.True(At("KidozImplementation Init") > online);
            // the retried update, 15 s after the failed one, brings the form; the answer starts AdMob
            int updated = At("OnConsentInfoUpdated - available: True, status: Required.");
            // Two calls are the failed update and one retry. A third would mean that retrying went
            // on after the success.
            Assert.Equal(2, log.Count(l => l.Contains("AdmobConsentManager - UpdateConsentInfo", StringComparison.Ordinal)));
            Assert.True(At("AdmobImplementation Init") > updated);
            // The request itself must carry the declined answer, not just follow it in the log.
            Assert.Contains(log, l => l.Contains("[AdMob stand-in] Interstitial request: child-directed · non-personalised · consent declined", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
