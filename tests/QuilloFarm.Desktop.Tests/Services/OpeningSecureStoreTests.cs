/*
 * Tests a secure store that is handed the task opening the real store, plus the names to read
 * ahead. The keyring tests count lookups in the command lines recorded by the scripted tool, which
 * shows whether an answer came from the read-ahead or from a new call. The write tests use the
 * file store instead and reopen its files to see what was saved.
 */
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Services;

[Collection(ProcessTests.Name)]
public class OpeningSecureStoreTests
{
    /// <summary>
    /// The scripted tool appends one line per call to argv, so the matching lines are the lookups
    /// so far; before its first call there is no such file and the result is empty.
    /// </summary>
    private static string[] Lookups(TempFolder dir) =>
        File.Exists(dir["argv"]) ? File.ReadAllLines(dir["argv"]).Where(l => l.StartsWith("lookup", StringComparison.Ordinal)).ToArray() : [];

    [Fact]
    public void The_start_s_secrets_are_looked_up_in_the_keyring_before_they_are_asked_for_and_answer_as_the_keyring_does()
    {
        using var dir = new TempFolder();
        var keyring = SecretToolStore.TryOpen(SecretToolStoreTests.StandIn(dir))!;
        keyring.Set("PW", "hunter2");
        // Opening the keyring store probes the tool and may already have recorded a lookup, so
        // later counts are relative to this one.
        var probed = Lookups(dir).Length;

        var store = new OpeningSecureStore(Task.FromResult<ISecureStore>(keyring), ["PW", "Resume"]);
        // The read-ahead runs in the background, so the test polls for up to ten seconds. Two more
        // lookups are expected, one per name, although "Resume" was never stored.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Lookups(dir).Length < probed + 2 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        var ahead = Lookups(dir).Length;
        Assert.Equal(probed + 2, ahead);

        Assert.Equal("hunter2", store.Get("PW"));
        Assert.Null(store.Get("Resume"));
        // Both answered from the lookups already made; a second read asks the keyring again.
        Assert.Equal(ahead, Lookups(dir).Length);
        Assert.Equal("hunter2", store.Get("PW"));
        // A value read ahead serves one read only; this second read of "PW" costs one new lookup.
        Assert.Equal(ahead + 1, Lookups(dir).Length);
    }

    [Fact]
    public void A_write_or_removal_after_the_read_ahead_is_saved_when_it_returns_and_is_what_the_next_read_sees()
    {
        using var dir = new TempFolder();
        var storeFile = dir["secrets.bin"];
        var keyFile = dir["secrets.key"];
        // Puts "old" on disk first, so the read-ahead has a stale value to find and the later
        // write has to win over it.
        new FileSecureStore(storeFile, keyFile, new RecordingLog()).Set("PW", "old");
        var store = new OpeningSecureStore(Task.Run<ISecureStore>(() => new FileSecureStore(storeFile, keyFile, new RecordingLog())), ["PW", "Resume"]);

        store.Set("PW", "new");
        store.Set("Resume", "token");
        // On disk as soon as the writes returned: a store opened afresh on the same files reads them.
        var reopened = new FileSecureStore(storeFile, keyFile, new RecordingLog());
        Assert.Equal(("new", "token"), (reopened.Get("PW"), reopened.Get("Resume")));
        Assert.Equal(("new", "token"), (store.Get("PW"), store.Get("Resume")));

        var again = new OpeningSecureStore(Task.Run<ISecureStore>(() => new FileSecureStore(storeFile, keyFile, new RecordingLog())), ["PW"]);
        again.Remove("PW");
        Assert.Null(again.Get("PW"));
        Assert.Null(new FileSecureStore(storeFile, keyFile, new RecordingLog()).Get("PW"));
    }

    [Fact]
    public void A_read_ahead_the_keyring_refused_fails_the_read_as_a_direct_read_would()
    {
        using var dir = new TempFolder();
        // The script's fifth argument is the secret's name in a lookup. The name "probe" exits
        // silently with 1, which lets the store open; other lookups fail with 2, so the read-ahead
        // of "PW" fails and Get must raise that failure.
        var flaky = SecretToolStore.TryOpen(dir.Script("secret-tool", """[ "$5" = probe ] && exit 1; echo 'locked' >&2; exit 2"""))!;
        var store = new OpeningSecureStore(Task.FromResult<ISecureStore>(flaky), ["PW"]);
        Assert.Contains("'PW'", Assert.Throws<IOException>(() => store.Get("PW")).Message);
    }
}
