/*
 * Covers the desktop versions of the browser, the gallery and the device identity, with the
 * outside world replaced by delegates and a temporary folder. Launched links go into a list, and
 * the gallery's completions collect in _posted until a test runs them by hand, which shows that
 * callbacks are queued and not called directly. Device ids are tested by building several
 * LocalDevice objects over the same data folder, each standing for one start of the program.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly List<Action> _posted = [];

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("https://brand.test/item?id=3", true)]
    [InlineData("http://brand.test/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("calc.exe", false)]
    [InlineData("", false)]
    public void Browser_opens_only_http_links_and_logs_the_rest(string url, bool opens)
    {
        var launched = new List<Uri>();
        new SystemBrowser(_log, launched.Add).Open(url);

        // Each link has exactly one outcome: launched with an empty log, or not launched with
        // something logged.
        Assert.Equal(opens, launched.Count == 1);
        Assert.Equal(opens, _log.Entries.Count == 0);
    }

    [Fact]
    public void Browser_that_cannot_start_logs_an_error_without_the_query()
    {
        // The launcher's exception must be caught inside Open and logged. The query is left out of
        // the message because it can carry a password, as here.
        new SystemBrowser(_log, _ => throw new System.ComponentModel.Win32Exception("no browser"))
            .Open("https://brand.test/login?pw=secret");

        var error = Assert.Single(_log.MessagesOf(LogKind.Error));
        Assert.DoesNotContain("secret", error);
    }

    [Fact]
    public void Gallery_saves_into_the_album_folder_and_completes_through_the_queue()
    {
        var gallery = new FolderGallery(_folder.Path, _posted.Add, _log);
        (bool Ok, string Path)? done = null;

        gallery.SavePng([1, 2, 3], "Kelvra Daviza", "photocard.png", (ok, path) => done = (ok, path));
        gallery.SavePng([4, 5], "Kelvra Daviza", "photocard.png", (_, _) => { });

        // Both saves have returned, yet no callback has run; it waits for the posted action below.
        Assert.Null(done);
        _posted[0]();
        var expected = Path.Combine(_folder.Path, "Kelvra Daviza", "photocard.png");
        Assert.Equal((true, expected), done);
        // Just the first completion has run, yet the file holds the second save's bytes: the
        // writing happens before the completion is run, and a second save under the same name
        // replaces the first.
        Assert.Equal([4, 5], File.ReadAllBytes(expected));
    }

    [Theory]
    [InlineData("..", "a.png")]
    [InlineData("album", "../a.png")]
    [InlineData("a/b", "a.png")]
    [InlineData("album", "")]
    [InlineData("album", "c:a.png")]
    public void Gallery_refuses_names_that_leave_its_folder(string album, string file)
    {
        var gallery = new FolderGallery(_folder.Path, _posted.Add, _log);
        Assert.Throws<ArgumentException>(() => gallery.SavePng([1], album, file, (_, _) => { }));
        // A refused name throws to the caller and queues no completion, unlike a failed save,
        // which reports through the callback.
        Assert.Empty(_posted);
    }

    [Fact]
    public void Gallery_reports_a_failed_save()
    {
        // A plain file already has the album's name, so the album directory cannot be created and
        // the save fails on disk, not on the name check.
        File.WriteAllText(_folder.File("album"), "a file where the album folder should be");
        var gallery = new FolderGallery(_folder.Path, _posted.Add, _log);
        (bool Ok, string Path)? done = null;

        gallery.SavePng([1], "album", "a.png", (ok, path) => done = (ok, path));
        // Single also proves that a failure posts exactly one completion.
        _posted.Single()();

        Assert.Equal((false, ""), done);
        Assert.Single(_log.MessagesOf(LogKind.Error));
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_across_starts()
    {
        var data = new DataFolder(_folder.Path);
        var first = new LocalDevice(data, "1.0.0", "ko-KR");
        var second = new LocalDevice(data, "1.0.1", "en-US");

        Assert.Matches("^[0-9a-f]{32}$", first.DeviceId);
        // The second object must read the id the first one stored; app version and language come
        // from its own arguments.
        Assert.Equal(first.DeviceId, second.DeviceId);
        Assert.Equal((SystemLanguage.Korean, SystemLanguage.English), (first.SystemLanguage, second.SystemLanguage));
        Assert.Equal("1.0.1", second.AppVersion);

        // A stored id need not have the 32-digit form of new ones: readable text is kept as it is,
        // so an existing install keeps its identity.
        data.WriteText(LocalDevice.IdFileName, "an-older-install-id");
        Assert.Equal("an-older-install-id", new LocalDevice(data, "1").DeviceId);
        // WriteText adds a line break, so the file exists with an empty first line; that counts as
        // no id, and one is made.
        data.WriteText(LocalDevice.IdFileName, "");
        Assert.NotEqual("", new LocalDevice(data, "1").DeviceId);
    }

    [Theory]
    [InlineData(new byte[] { 0xc3, 0x28, 0x9f, 0x80, 0x41 })]
    [InlineData(new byte[] { 0x61, 0x62, 0x00, 0x07, 0x63 })]
    public void A_damaged_device_id_is_kept_aside_and_named_before_a_new_one_is_made(byte[] damage)
    {
        var data = new DataFolder(_folder.Path);
        // Written as raw bytes because WriteText goes through text encoding and could not produce
        // arbitrary damage.
        File.WriteAllBytes(data.GetFullPath(LocalDevice.IdFileName), damage);

        var device = new LocalDevice(data, "1");

        Assert.Matches("^[0-9a-f]{32}$", device.DeviceId);
        var aside = Assert.IsType<string>(device.DamagedIdFile);
        Assert.StartsWith(LocalDevice.IdFileName + ".corrupt-", Path.GetFileName(aside), StringComparison.Ordinal);
        // The file set aside must hold the damaged bytes unchanged, so nothing is lost when the
        // new id takes its place.
        Assert.Equal(damage, File.ReadAllBytes(aside));
        // The next start reports no damage, which shows that a usable id was stored under the
        // normal name.
        Assert.Null(new LocalDevice(data, "1").DamagedIdFile);
    }
}
