/*
 * Tests the store that keeps secrets in the desktop keyring by running secret-tool. Shell scripts
 * play the tool: one keeps secrets in files, others fail in chosen ways. TryOpen probes the tool
 * and returns null when the keyring cannot be used, while failures after that surface as an
 * IOException.
 */
using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop.Tests.Services;

[Collection(ProcessTests.Name)]
public class SecretToolStoreTests
{
    // A stand-in for secret-tool that keeps each secret in a file named by its attributes and records its command
    // lines, so the test can see the secret never appears on one.
    internal static string StandIn(TempFolder dir) => dir.Script("secret-tool", $$"""
        dir='{{dir.Path}}'
        echo "$@" >> "$dir/argv"
        key=$(echo "$@" | sed 's/.*application QuilloFarm name //')
        case "$1" in
          store) cat > "$dir/secret.$key" ;;
          lookup) [ -f "$dir/secret.$key" ] || exit 1; cat "$dir/secret.$key" ;;
          clear) [ -f "$dir/secret.$key" ] || exit 1; rm "$dir/secret.$key" ;;
        esac
        """);

    [Fact]
    public void Secrets_round_trip_through_the_keyring_tool_on_its_standard_input()
    {
        using var dir = new TempFolder();
        var store = SecretToolStore.TryOpen(StandIn(dir));
        Assert.NotNull(store);

        // The script exits silently with 1 when it has no such secret, which the store turns into
        // null.
        Assert.Null(store.Get("PW"));
        store.Set("PW", "hunter2 with spaces\nand a second line");
        Assert.Equal("hunter2 with spaces\nand a second line", store.Get("PW"));
        store.Remove("PW");
        Assert.Null(store.Get("PW"));
        store.Remove("PW"); // removing what is not there is fine

        Assert.DoesNotContain("hunter2", File.ReadAllText(dir["argv"]));
    }

    [Fact]
    public void No_tool_or_no_keyring_means_no_keyring_store()
    {
        using var dir = new TempFolder();
        Assert.Null(SecretToolStore.TryOpen(dir["missing-tool"]));
        // A lookup that finds nothing also exits with 1, but silently; the message on standard
        // error is what marks this keyring as unusable.
        var broken = dir.Script("secret-tool", "echo 'Cannot autolaunch D-Bus without X11 $DISPLAY' >&2; exit 1");
        Assert.Null(SecretToolStore.TryOpen(broken));
    }

    [Fact]
    public void A_keyring_that_fails_later_is_an_error_naming_the_secret()
    {
        using var dir = new TempFolder();
        // Only the probe gets the silent exit that lets the store open; the calls after it fail
        // with 2.
        var flaky = dir.Script("secret-tool", """[ "$5" = probe ] && exit 1; echo 'locked' >&2; exit 2""");
        var store = SecretToolStore.TryOpen(flaky)!;
        Assert.Contains("'PW'", Assert.Throws<IOException>(() => store.Set("PW", "x")).Message);
        Assert.Throws<IOException>(() => store.Get("PW"));
    }
}
