/*
 * Runs DataFolder against a real temporary directory and checks both its answers and the files
 * left on disk. xUnit builds a new instance of the class for each test case, so each starts with
 * its own folder and data object, and Dispose gives the folder up afterwards. The cases cover
 * which names are accepted, the exact bytes written, first-line reading, and what a failed write
 * or a missing file leads to.
 */
using System.Text;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DataFolder _data;

    public DataFolderTests()
    {
        _data = new DataFolder(_folder.Path);
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../outside.b")]
    [InlineData("cache/../../outside.b")]
    [InlineData("cache/..")]
    [InlineData("..\\outside.b")]
    [InlineData("/etc/passwd")]
    [InlineData("\\rooted.b")]
    [InlineData("C:\\x.b")]
    [InlineData("C:x.b")]
    [InlineData("./KTF.b")]
    [InlineData("cache//a.b")]
    [InlineData("cache/")]
    [InlineData("a\0b")]
    public void Names_that_could_leave_the_folder_are_rejected_by_every_operation(string name)
    {
        // The name has to be checked before the disk is touched: otherwise Exists could just
        // answer false and a read could fail with FileNotFoundException instead.
        Assert.Throws<ArgumentException>(() => _data.WriteText(name, "x"));
        Assert.Throws<ArgumentException>(() => _data.Exists(name));
        Assert.Throws<ArgumentException>(() => _data.ReadText(name));
        Assert.Throws<ArgumentException>(() => _data.ReadFirstLine(name));
        Assert.Throws<ArgumentException>(() => _data.Delete(name));
        Assert.Empty(_folder.Files());
        // A name such as "../outside.b" would land beside the folder, so the parent directory is
        // checked as well.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_folder.Path)!, "outside.b")));
    }

    [Theory]
    [InlineData("KTF.b")]
    [InlineData("cache/KFF_Table_Flower.b")]
    [InlineData("a..b")]
    public void Plain_relative_names_are_written_inside_the_folder(string name)
    {
        _data.WriteText(name, "line");

        Assert.True(_data.Exists(name));
        var full = _data.GetFullPath(name);
        // The separator belongs to the prefix, or a sibling folder whose name merely begins the
        // same way would pass.
        Assert.StartsWith(_folder.Path + Path.DirectorySeparatorChar, full);
        Assert.True(File.Exists(full));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_bom_plus_one_line_break_and_replaces_longer_content()
    {
        _data.WriteText("KTF.b", "a much longer first content that must disappear");
        _data.WriteText("KTF.b", "랭킹 1");

        // Comparing raw bytes catches a byte order mark, a "\r\n" ending or a leftover tail of the
        // longer first text.
        Assert.Equal(Encoding.UTF8.GetBytes("랭킹 1\n"), File.ReadAllBytes(_data.GetFullPath("KTF.b")));
        Assert.Equal("랭킹 1\n", _data.ReadText("KTF.b"));
        Assert.Equal("랭킹 1", _data.ReadFirstLine("KTF.b"));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("one", "one")]
    [InlineData("one\r\ntwo\r\n", "one")]
    [InlineData("\uFEFFone\ntwo", "one")]
    [InlineData("\nsecond", "")]
    public void First_line_is_read_without_its_line_break(string content, string firstLine)
    {
        File.WriteAllText(_data.GetFullPath("f.b"), content, new UTF8Encoding(false));
        Assert.Equal(firstLine, _data.ReadFirstLine("f.b"));
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file()
    {
        _data.WriteText("KTF.b", "good");
        // Lets 2 bytes through and then fails; written straight over the old file, they would
        // leave "re" in place of "good".
        _data.WrapWriteStream = file => new CrashingStream(file, 2);

        Assert.Throws<IOException>(() => _data.WriteText("KTF.b", "replacement"));

        Assert.Equal("good", _data.ReadFirstLine("KTF.b"));
        // The old file must also be the sole one left, so a partly written file may not stay
        // behind.
        Assert.Equal([_data.GetFullPath("KTF.b")], _folder.Files());
    }

    [Fact]
    public void Missing_files_do_not_exist_and_cannot_be_read()
    {
        Assert.False(_data.Exists("none.b"));
        Assert.Throws<FileNotFoundException>(() => _data.ReadFirstLine("none.b"));
        // Deleting a missing file has to pass quietly; an exception here would fail the test.
        _data.Delete("none.b");

        _data.WriteText("some.b", "x");
        _data.Delete("some.b");
        Assert.False(_data.Exists("some.b"));
    }
}
